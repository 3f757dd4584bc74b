using Client.Scripts.Korvath.DebugMenu;
using Halvorn.Platform.Sensors;

namespace Halvorn.Game.Tests.Debug.Overlays;

/// <summary>A temporary folder laid out like the kernel's /sys, and readers over it; deleted on dispose.</summary>
internal sealed class SensorTree : IDisposable
{
    public SensorTree() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "halvorn-sensors-" + Guid.NewGuid().ToString("N"));

    /// <summary>Writes <paramref name="text"/> to the file at <paramref name="relative"/> under the root.</summary>
    public void Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Root, relative));

    /// <summary>An initialised reader over the tree with <paramref name="source"/> (none: the desktop's null source).</summary>
    public AndroidTemperatureInfo Reader(IDeviceTemperatureSource? source = null)
    {
        var info = new AndroidTemperatureInfo(Root, () => source ?? new NullDeviceTemperatureSource());
        info.Init();
        return info;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>A device source whose reading the test sets, counting its start and release.</summary>
internal sealed class FakeTemperatureSource : IDeviceTemperatureSource
{
    public string? Name { get; set; }

    public float Value { get; set; }

    public int Inits { get; private set; }

    public int Destroys { get; private set; }

    public void Init() => Inits++;

    public float GetTemperature() => Value;

    public string? GetTemperatureSource() => Name;

    public void Destroy() => Destroys++;
}
