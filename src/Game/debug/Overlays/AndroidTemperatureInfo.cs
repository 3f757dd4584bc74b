using System.Globalization;
using System.Text;
using Halvorn.Platform.Sensors;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// Reads the device's temperatures: the device source's own reading first (when it names one), then every sensor file
/// of the kernel's tree that exists, in the table's order. The file names are the usual places of Linux kernels on
/// phones and desktops; a machine has a few of them or none. Paths are taken under <see cref="RootFolder"/> (the file
/// system's root unless a test gives a tree of its own).
/// </summary>
public sealed class AndroidTemperatureInfo : ITemperatureInfo
{
    /// <summary>Readings below this are taken for an absent sensor.</summary>
    public const double MinValidTemperature = -30d;

    /// <summary>Readings above this are thousandths of a degree.</summary>
    public const double MaxWholeDegrees = 300d;

    /// <summary>
    /// Sensor key and value file. A key that is itself a path names a file whose trimmed text is the sensor's name; any
    /// other key is the name, unless a file of that name lies at the root.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string ValueFile)> Sensors = BuildSensorTable();

    private readonly OrderedDictionary<string, double> _sensorValues = new(StringComparer.Ordinal);
    private readonly (string Key, string NamePath, string ValuePath)[] _pathes;
    private readonly Func<IDeviceTemperatureSource> _createSource;
    private IDeviceTemperatureSource? _source;

    public AndroidTemperatureInfo()
        : this("/", static () => new NullDeviceTemperatureSource())
    {
    }

    public AndroidTemperatureInfo(string rootFolder, Func<IDeviceTemperatureSource> createSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        RootFolder = rootFolder;
        _createSource = createSource ?? throw new ArgumentNullException(nameof(createSource));
        _pathes = new (string, string, string)[Sensors.Count];
        for (int i = 0; i < _pathes.Length; i++)
        {
            (string key, string valueFile) = Sensors[i];
            _pathes[i] = (key, UnderRoot(key), UnderRoot(valueFile));
        }
    }

    public string RootFolder { get; }

    /// <summary>The last collection's readings by sensor name, in the order they were first met.</summary>
    public IReadOnlyDictionary<string, double> Readings => _sensorValues;

    public void Init()
    {
        _source = _createSource();
        _source.Init();
    }

    public float GetTemperature() => _source?.GetTemperature() ?? 0f;

    public string? GetTemperatureSource() => _source?.GetTemperatureSource();

    public void CollectTemperatureInfo()
    {
        _sensorValues.Clear();
        if (GetTemperatureSource() is { } source)
        {
            _sensorValues[source] = GetTemperature();
        }

        foreach ((string key, string namePath, string valuePath) in _pathes)
        {
            try
            {
                CollectRow(key, namePath, valuePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A sensor file that vanishes or cannot be read is as good as absent.
            }
        }
    }

    public string GetResultString()
    {
        if (_sensorValues.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach ((string name, double value) in _sensorValues)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(name).Append(":\t\t").Append(value.ToString("F1", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    public string GetShortResultString() =>
        _sensorValues.Count == 0 ? string.Empty : _sensorValues.GetAt(0).Value.ToString("F1", CultureInfo.InvariantCulture);

    public void Dispose() => _source?.Destroy();

    /// <summary>The whole file, every line followed by a line break.</summary>
    public static string ReadTextFile(string path)
    {
        var text = new StringBuilder();
        using var reader = new StreamReader(path);
        while (reader.ReadLine() is { } line)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    private void CollectRow(string key, string namePath, string valuePath)
    {
        if (!File.Exists(valuePath))
        {
            return;
        }

        // The kernel writes plain numbers whatever the user's locale is.
        if (!double.TryParse(ReadTextFile(valuePath), NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value < MinValidTemperature)
        {
            return;
        }

        if (value > MaxWholeDegrees)
        {
            value /= 1000d;
        }

        string name = File.Exists(namePath) ? ReadTextFile(namePath).Trim() : key;
        _sensorValues[name] = value;
    }

    private string UnderRoot(string path) => Path.Combine(RootFolder, path.TrimStart('/'));

    private static (string Key, string ValueFile)[] BuildSensorTable()
    {
        var table = new List<(string, string)>
        {
            ("cpu_temp", "/sys/devices/system/cpu/cpu0/cpufreq/cpu_temp"),
            ("FakeShmoo_cpu_temp", "/sys/devices/system/cpu/cpu0/cpufreq/FakeShmoo_cpu_temp"),
        };
        for (int zone = 0; zone <= 22; zone++)
        {
            table.Add(("/sys/class/thermal/thermal_zone" + zone + "/type", "/sys/class/thermal/thermal_zone" + zone + "/temp"));
        }

        table.AddRange(
        [
            ("i2c-adapter", "/sys/class/i2c-adapter/i2c-4/4-004c/temperature"),
            ("tegra-i2c.3", "/sys/devices/platform/tegra-i2c.3/i2c-4/4-004c/temperature"),
            ("omap_temp_sensor.0", "/sys/devices/platform/omap/omap_temp_sensor.0/temperature"),
            ("tegra-i2c.3:ext", "/sys/devices/platform/tegra-i2c.3/i2c-4/4-004c/ext_temperature"),
            ("tegra_tmon", "/sys/devices/platform/tegra_tmon/temp1_input"),
            ("tegra_thermal", "/sys/kernel/debug/tegra_thermal/temp_tj"),
            ("tegra-tsensor", "/sys/devices/platform/tegra-tsensor/tsensor_temperature"),
            ("s5p-tmu", "/sys/devices/platform/s5p-tmu/temperature"),
            ("s5p-tmu:current", "/sys/devices/platform/s5p-tmu/curr_temp"),
        ]);
        foreach (int zone in new[] { 0, 1, 3, 4 })
        {
            table.Add(("/sys/devices/virtual/thermal/thermal_zone" + zone + "/type", "/sys/devices/virtual/thermal/thermal_zone" + zone + "/temp"));
        }

        table.AddRange(
        [
            ("hwmon0", "/sys/class/hwmon/hwmon0/temp1_input"),
            ("device:hwmon0", "/sys/class/hwmon/hwmon0/device/temp1_input"),
            ("hwmonX", "/sys/class/hwmon/hwmonX/temp1_input"),
            ("hwmon1", "/sys/devices/virtual/hwmon/hwmon1/temp1_input"),
            ("htc:cpu_temp", "/sys/htc/cpu_temp"),
        ]);
        return table.ToArray();
    }
}
