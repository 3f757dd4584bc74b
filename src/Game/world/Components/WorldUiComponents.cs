using Halvorn.Engine;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>The world panel over a baffer or hero.</summary>
public struct UnitUiComponent
{
    public BaseUnitUi? Ui;

    /// <summary>How the panel was last turned toward the camera.</summary>
    public UprightFacing Facing;

    /// <summary>What the panel was last placed from: the same again gives the same place and facing.</summary>
    public UnitPanelPlacement Placed;
}

/// <summary>
/// What a unit's world panel was last placed from (the panel, its unit's place and content depth, the camera
/// container's place, the panel's parent and its version) and the local place that gave it.
/// </summary>
public struct UnitPanelPlacement
{
    public Transform? Panel;
    public Transform? Parent;
    public Vector3 From;
    public float Depth;
    public bool HasCamera;
    public Vector3 Camera;
    public int ParentVersion;
    public Vector3 Local;

    /// <summary>The facing the placing turned the panel to; zero when it turned it to none.</summary>
    public Vector3 Forward;

    /// <summary>The same panel, unit place, depth and camera, under its unmoved parent, standing where it was put.</summary>
    public readonly bool Holds(Transform panel, Vector3 from, float depth, Transform? camera) =>
        ReferenceEquals(panel, Panel) && from == From && depth == Depth && (camera != null) == HasCamera
        && (camera == null || camera.Position == Camera) && ReferenceEquals(panel.Parent, Parent) && (panel.Parent?.Version ?? -1) == ParentVersion
        && panel.LocalPosition == Local;
}

/// <summary>Offset of the object's world panel.</summary>
public struct UiOffsetComponent
{
    public Vector2 Offset;
}

/// <summary>Marker asking the world-panel system to create the health panel.</summary>
public struct DestroyableUiCreatedComponent
{
}

/// <summary>Marker: the entity's world panel is hidden for now.</summary>
public struct TemporaryHideUiComponent
{
}

/// <summary>Slot for the world panel over a warrior or dynamite.</summary>
public struct WarriorUIComponent
{
    public WarriorUI? WarriorUI;
}
