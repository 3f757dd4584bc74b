using Client.Scripts.DataStorage;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// A world-space canvas over the field: as big as the screen in canvas units, scaled from canvas units to world units,
/// turned like the field camera, and drawn on the world-panel layer.
/// </summary>
public sealed class WorldUIElement : Behaviour
{
    /// <summary>The render layer the camera of world-space panels draws.</summary>
    public const int WorldUiLayer = 6;

    [Serialized] private float _canvasUnitsInWorldUnit = 100f;
    private RectTransform? _canvasTransform;

    public float CanvasUnitsInWorldUnit
    {
        get => _canvasUnitsInWorldUnit;
        set => _canvasUnitsInWorldUnit = value;
    }

    protected override void Start()
    {
        _canvasTransform = Transform as RectTransform;
        _canvasTransform?.SetSize(new Vector2(Screen.Width, Screen.Height));
        float scale = _canvasUnitsInWorldUnit != 0f ? 1f / _canvasUnitsInWorldUnit : 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        Vector3? rotation = Data.IsCreated ? Data.Configs.SceneConfig?.CameraRotation : null;
        if (rotation != null)
        {
            Transform.EulerAngles = rotation.Value;
        }

        Transform.SetLayer(WorldUiLayer);
    }
}
