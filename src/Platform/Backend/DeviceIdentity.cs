namespace Halvorn.Platform.Backend;

/// <summary>The platform's device identifier.</summary>
public interface IDeviceIdentity
{
    /// <summary>The platform's unique device id; "n/a" when the platform has none.</summary>
    string GetPlatformDeviceId();
}

/// <summary>
/// The desktop has no platform device id (reading hardware serials would be neither stable nor private), so the game
/// makes and keeps its own id.
/// </summary>
public sealed class DesktopDeviceIdentity : IDeviceIdentity
{
    public const string NotAvailable = "n/a";

    public string GetPlatformDeviceId() => NotAvailable;
}
