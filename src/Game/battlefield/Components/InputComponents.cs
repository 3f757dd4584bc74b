using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>The entity is being dragged.</summary>
public struct DragStartComponent
{
    /// <summary>The tile where the drag began.</summary>
    public Vector2Int Position;
}

/// <summary>The finger that dragged the entity was lifted.</summary>
public struct DragEndComponent
{
    /// <summary>The tile under the finger at the release.</summary>
    public Vector2Int Position;
}

/// <summary>One-frame marker: the drag began in this frame.</summary>
public struct DragJustStartedComponent
{
}

/// <summary>
/// One-frame input entity: the finger moved (or was held) over the field, and once more when it was lifted. The world
/// points are zero when the finger was off the screen.
/// </summary>
public struct DragTouchComponent
{
    /// <summary>The tile under the finger.</summary>
    public Vector2Int TilePosition;

    /// <summary>Where the touch first met the field (below the touched object while the finger stays near its start).</summary>
    public Vector3 WorldPosFirstCollision;

    /// <summary>Where the finger's ray met the field's surface.</summary>
    public Vector3 WorldPosLastCollision;

    /// <summary>Where the finger's ray crosses the ground plane y = 0.</summary>
    public Vector3 WorldPosBaseLevel;

    /// <summary>The finger's screen position in pixels (z 0).</summary>
    public Vector3 ScreenPosition;
}

/// <summary>One-frame marker: the entity's drag was finished in this frame.</summary>
public struct JustPlacedOnFieldComponent
{
}

/// <summary>One-frame input entity: a tap passed over this tile (one entity per distinct tile under the tap).</summary>
public struct TileClickComponent
{
    public Vector2Int TilePosition;
}

/// <summary>One-frame input entity: a touch began (<see cref="TouchStarted"/>) or ended over the field.</summary>
public struct TileTouchComponent
{
    /// <summary>The tile under the finger.</summary>
    public Vector2Int TilePosition;

    /// <summary>Where the touch first met the field (straight below the touched object, when it touched one).</summary>
    public Vector3 WorldPositionFirstCollision;

    /// <summary>The farthest collision of the touch's ray.</summary>
    public Vector3 WorldPositionLastCollision;

    /// <summary>Where the touch's ray crosses the ground plane y = 0.</summary>
    public Vector3 WorldPosBaseLevel;

    /// <summary>The finger's screen position in pixels (z 0).</summary>
    public Vector3 ScreenPosition;

    /// <summary>True for the touch's begin, false for its end.</summary>
    public bool TouchStarted;

    /// <summary>At the end only: the finger was lifted on the tile it began on, at most 0.15 s after the begin.</summary>
    public bool IsClick;
}
