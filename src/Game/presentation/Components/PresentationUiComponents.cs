using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components.Ui;

/// <summary>The gate's world panel.</summary>
public struct GatesUIComponent
{
    public GatesUI? UI;
}

/// <summary>A destroyable object's health panel and its offset from the entity's scene object.</summary>
public struct DestroyableUiComponent
{
    public DestroyableObjectUI? Ui;

    /// <summary>Kept with the record; nothing reads it.</summary>
    public Vector2Int UiOffset;

    public Vector3 ZeroLocalPosition;

    /// <summary>What the move system last placed the panel from: the panel, the strip's version and the entity's position.</summary>
    public DestroyableObjectUI? PlacedUi;
    public int PlacedStrip;
    public Vector3 PlacedFrom;
}

/// <summary>One-frame marker: the entity's world panel was created in this frame.</summary>
public struct JustCreatedUiComponent
{
}

/// <summary>The target-selection panel; its record comes with the world panels.</summary>
public struct SelectTargetUiComponent
{
}

/// <summary>Marker asking for the entity's world panel to follow a move.</summary>
public struct UiUpdatePositionRequestComponent
{
}
