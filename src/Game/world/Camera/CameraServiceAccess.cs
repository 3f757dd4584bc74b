namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the camera service (null while no locator exists).</summary>
public static class CameraServiceAccess
{
    extension(Service)
    {
        public static CameraService? CameraService => Service.Get<CameraService>();
    }
}
