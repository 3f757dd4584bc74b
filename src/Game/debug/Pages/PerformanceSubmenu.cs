using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Performance": the frame-rate and temperature overlays' settings, the interface and 3D-interface
/// cameras, shadows, the 30 frames-per-second limit, the (unread) system-skip switch and the removal of the objects
/// of the stages ahead. The cameras stay as switched until the game scene loads again.
/// </summary>
public static class PerformanceSubmenu
{
    public const string Title = "Performance";

    /// <summary>The engine's shadow quality without shadows.</summary>
    public const int ShadowsDisabled = 0;

    /// <summary>The engine's shadow quality with hard shadows only.</summary>
    public const int HardShadowsOnly = 1;

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        Camera? interfaceCamera = Service.Require<UiManager>(nameof(PerformanceSubmenu)).Camera;
        Camera? ui3dCamera = Get3dUICamera();
        Settings settings = Data.Settings;
        DDMCheckbox.Create(context, "Fps On/Off", settings.FpsCounterEnabled.Value, value => settings.FpsCounterEnabled.Value = value);
        DDMCheckbox.Create(context, "Main ui on/off", interfaceCamera?.Enabled == true, value => SwitchCamera(interfaceCamera, value));
        DDMCheckbox.Create(context, "3d ui on/off", ui3dCamera?.Enabled == true, value => SwitchCamera(ui3dCamera, value));
        DDMCheckbox.Create(context, "Shadows on/off", Application.ShadowQuality != ShadowsDisabled, value => Application.ShadowQuality = value ? HardShadowsOnly : ShadowsDisabled);
        DDMCheckbox.Create(context, "Limit FPS to 30", !settings.FPS60Enabled.Value, LimitFrameRate);
        DDMCheckbox.Create(context, "Temperature On/Off", settings.TemperatureSensorEnabled.Value, value => settings.TemperatureSensorEnabled.Value = value);
        DDMCheckbox.Create(context, "Skip Update ECS systems", Data.Debug.SkipUpdateSystems, value => Data.Debug.SkipUpdateSystems = value);
        DDMButton.Create(context, "Remove objects on next stages", RemoveNextStagesObjects);
    }

    /// <summary>The first camera in the battle's camera container, its active descendants included, that is not the field's main camera.</summary>
    public static Camera? Get3dUICamera()
    {
        if (Data.Battle.Empty.CameraContainer is not { } container || !container.IsAlive())
        {
            return null;
        }

        var cameras = new List<Camera>();
        container.GetComponentsInChildren(cameras);
        return cameras.FirstOrDefault(c => !ReferenceEquals(c, Data.Battle.Empty.MainCamera));
    }

    /// <summary>On: 30 frames per second and the 60 setting off; off: 60 and the setting on.</summary>
    public static void LimitFrameRate(bool limit)
    {
        Data.Settings.FPS60Enabled.Value = !limit;
        Application.TargetFrameRate = limit ? 30 : 60;
    }

    public static void RemoveNextStagesObjects() => DebugRequests.New(Data.Battle.Pools.RemoveNextStagesCheatPool);

    private static void SwitchCamera(Camera? camera, bool enabled)
    {
        if (camera != null && camera.IsAlive())
        {
            camera.Enabled = enabled;
        }
    }
}
