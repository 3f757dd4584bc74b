namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the camera service.</summary>
public static class CameraServiceAccess
{
    extension(Service)
    {
        public static CameraService CameraService => Service.Get<CameraService>();
    }
}
