namespace Halvorn.Platform.Sensors;

/// <summary>
/// The device's own temperature reading, which a phone's runtime offers through a plug-in (its battery sensor). The
/// owner makes one, calls <see cref="Init"/> before asking and <see cref="Destroy"/> when done.
/// </summary>
public interface IDeviceTemperatureSource
{
    void Init();

    /// <summary>Degrees Celsius of the reading named by <see cref="GetTemperatureSource"/>.</summary>
    float GetTemperature();

    /// <summary>The reading's name, or null when the device offers none.</summary>
    string? GetTemperatureSource();

    void Destroy();
}

/// <summary>The desktop's source: no reading, so only the kernel's sensor files are read.</summary>
public sealed class NullDeviceTemperatureSource : IDeviceTemperatureSource
{
    public void Init()
    {
    }

    public float GetTemperature() => 0f;

    public string? GetTemperatureSource() => null;

    public void Destroy()
    {
    }
}
