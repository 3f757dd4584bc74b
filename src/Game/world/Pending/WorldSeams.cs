namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the init sequence needs of the camera service: becomes <c>Service.CameraService.SetupCamerasForLevel()</c>.
/// Until the camera service exists the cameras keep the scene's placement.
/// </summary>
public static class CameraSeam
{
    public static Action SetupCamerasForLevel { get; set; } = DefaultSetupCamerasForLevel;

    public static void Reset() => SetupCamerasForLevel = DefaultSetupCamerasForLevel;

    private static void DefaultSetupCamerasForLevel()
    {
    }
}
