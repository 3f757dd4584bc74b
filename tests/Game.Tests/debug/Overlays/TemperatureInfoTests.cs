/*
 * Feeds small text files to a temperature reader and checks which become readings, under what
 * names, in what order and with what values. Each test writes its files first, then collects,
 * because a collection reads the files as they stand at that moment. Most tests go through
 * Collect, which has no device source; the one about the device source passes a fake to the tree's
 * Reader and collects by itself.
 */
using Client.Scripts.Korvath.DebugMenu;

namespace Halvorn.Game.Tests.Debug.Overlays;

/// <summary>The kernel sensor reader on a tree of its own, laid out like the machine's /sys.</summary>
public sealed class TemperatureInfoTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder of its own,
    /// removed again by Dispose.
    /// </summary>
    private readonly SensorTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// The text is trimmed, and a number up to 300 is taken as degrees while a larger one is
    /// divided by 1000: 300 stays 300, but 301 becomes 0.301.
    /// </summary>
    [Theory]
    [InlineData("42000\n", 42.0)]
    [InlineData("42", 42.0)]
    [InlineData("  300 \n", 300.0)]
    [InlineData("301", 0.301)]
    [InlineData("-30", -30.0)]
    [InlineData("36.5\n", 36.5)]
    public void AZoneValueIsReadInDegreesOrThousandths(string text, double degrees)
    {
        _tree.Write("sys/class/thermal/thermal_zone0/temp", text);
        AndroidTemperatureInfo info = Collect();
        Assert.Equal(degrees, Assert.Single(info.Readings).Value, 6);
    }

    /// <summary>
    /// The lowest value accepted is -30, so -31 is dropped. -31000 is dropped as well, whether or
    /// not it is scaled.
    /// </summary>
    [Theory]
    [InlineData("-31")]
    [InlineData("-31000")]
    [InlineData("hot")]
    [InlineData("")]
    public void AnUnusableValueIsSkipped(string text)
    {
        _tree.Write("sys/class/thermal/thermal_zone0/temp", text);
        // A good second sensor shows that a bad value skips only its own row and does not end the
        // collection.
        _tree.Write("sys/class/hwmon/hwmon0/temp1_input", "40000");
        AndroidTemperatureInfo info = Collect();
        Assert.Equal("hwmon0", Assert.Single(info.Readings).Key);
    }

    [Fact]
    public void NamesComeFromTypeFilesAndANameMetTwiceKeepsItsFirstPlace()
    {
        _tree.Write("sys/class/thermal/thermal_zone0/type", "x86_pkg_temp\n");
        _tree.Write("sys/class/thermal/thermal_zone0/temp", "50000");
        _tree.Write("sys/class/thermal/thermal_zone1/type", "acpitz\n");
        _tree.Write("sys/class/thermal/thermal_zone1/temp", "30000");
        // The same name as zone 0: the later 55 replaces the 50, but the entry keeps its place
        // ahead of acpitz.
        _tree.Write("sys/class/thermal/thermal_zone2/type", "x86_pkg_temp");
        _tree.Write("sys/class/thermal/thermal_zone2/temp", "55000");
        // A zone without a type file goes under its key, the type file's path.
        _tree.Write("sys/class/thermal/thermal_zone5/temp", "20000");
        // A plain key is the name unless a file of that name lies at the root.
        _tree.Write("sys/devices/system/cpu/cpu0/cpufreq/cpu_temp", "45");
        _tree.Write("cpu_temp", " big core \n");
        _tree.Write("sys/htc/cpu_temp", "44");

        AndroidTemperatureInfo info = Collect();
        Assert.Equal(
            ["big core", "x86_pkg_temp", "acpitz", "/sys/class/thermal/thermal_zone5/type", "htc:cpu_temp"],
            info.Readings.Keys);
        Assert.Equal(55.0, info.Readings["x86_pkg_temp"]);
        Assert.Equal(
            "big core:\t\t45.0\nx86_pkg_temp:\t\t55.0\nacpitz:\t\t30.0\n/sys/class/thermal/thermal_zone5/type:\t\t20.0\nhtc:cpu_temp:\t\t44.0",
            info.GetResultString());
        // The short text is the value of the first reading alone, here that of big core, so the
        // order of the sensor table decides it.
        Assert.Equal("45.0", info.GetShortResultString());
    }

    [Fact]
    public void ACollectionReplacesTheReadingsAndAnEmptyTreeGivesEmptyTexts()
    {
        _tree.Write("sys/class/hwmon/hwmon0/temp1_input", "40000");
        AndroidTemperatureInfo info = Collect();
        Assert.Single(info.Readings);

        _tree.Delete("sys/class/hwmon/hwmon0/temp1_input");
        // Collecting again with the same reader shows that old readings are cleared and not merely
        // overwritten.
        info.CollectTemperatureInfo();
        Assert.Empty(info.Readings);
        Assert.Equal(string.Empty, info.GetResultString());
        Assert.Equal(string.Empty, info.GetShortResultString());
    }

    [Fact]
    public void TheDeviceSourceComesFirstAndIsReleasedAtDispose()
    {
        _tree.Write("sys/class/hwmon/hwmon0/temp1_input", "40000");
        var source = new FakeTemperatureSource { Name = "battery", Value = 31.4f };
        AndroidTemperatureInfo info = _tree.Reader(source);
        info.CollectTemperatureInfo();
        Assert.Equal(["battery", "hwmon0"], info.Readings.Keys);
        Assert.Equal("31.4", info.GetShortResultString());

        // A source that names no reading adds none.
        source.Name = null;
        info.CollectTemperatureInfo();
        Assert.Equal(["hwmon0"], info.Readings.Keys);

        // Reader starts the source once, and the two collections above do not start it again.
        Assert.Equal(1, source.Inits);
        info.Dispose();
        Assert.Equal(1, source.Destroys);
    }

    [Fact]
    public void TheSensorTableHoldsItsFortyThreeRowsInOrder()
    {
        // Row order is behaviour: it sets the order of the readings and, through the first one,
        // the short text.
        IReadOnlyList<(string Key, string ValueFile)> table = AndroidTemperatureInfo.Sensors;
        Assert.Equal(43, table.Count);
        Assert.Equal(("cpu_temp", "/sys/devices/system/cpu/cpu0/cpufreq/cpu_temp"), table[0]);
        Assert.Equal(("/sys/class/thermal/thermal_zone22/type", "/sys/class/thermal/thermal_zone22/temp"), table[24]);
        Assert.Equal("i2c-adapter", table[25].Key);
        // The part before the file name is the zone's folder, so thermal_zone0/temp gives 0; the
        // four rows from index 34 go from zone 1 straight to zone 3.
        Assert.Equal(
            ["0", "1", "3", "4"],
            table.Skip(34).Take(4).Select(row => row.ValueFile.Split('/')[^2].Replace("thermal_zone", string.Empty)));
        Assert.Equal(("htc:cpu_temp", "/sys/htc/cpu_temp"), table[42]);
    }

    /// <summary>
    /// Files must be written before this call. With no source given, readings come only from the
    /// tree.
    /// </summary>
    private AndroidTemperatureInfo Collect()
    {
        AndroidTemperatureInfo info = _tree.Reader();
        info.CollectTemperatureInfo();
        return info;
    }
}
