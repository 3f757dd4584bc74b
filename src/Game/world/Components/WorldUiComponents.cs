using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;

namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>The world panel over a baffer or hero.</summary>
public struct UnitUiComponent
{
    public BaseUnitUi? Ui;

    /// <summary>How the panel was last turned toward the camera.</summary>
    public UprightFacing Facing;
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
