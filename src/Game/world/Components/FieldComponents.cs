using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>The tile an entity stands on; for an object larger than one tile, its origin tile.</summary>
public struct PositionComponent
{
    public Vector2Int Position;
}

/// <summary>The configuration or kind id of the entity ("warrior", "tower", "tent", an enemy, building or gate id).</summary>
public struct IdComponent
{
    public string? Id;
}

/// <summary>Marker: the entity is removed at the end of this frame by the destroyed-entity clean-up.</summary>
public struct DestroyedComponent
{
}

/// <summary>One-frame marker: the entity was created this frame.</summary>
public struct JustSpawnedComponent
{
}

/// <summary>Destroys the entity when <see cref="TimeLeft"/> has run out.</summary>
public struct DelayedDestroyComponent
{
    public TimeSpan TimeLeft;
    public TimeSpan InitialValue;
    /// <summary>Keeps counting while time is being skipped.</summary>
    public bool OfflineUpdate;
}

/// <summary>A countdown (an active ability's reload), counted down by the countdown system.</summary>
public struct CountdownTimerComponent
{
    public TimeSpan InitialValue;
    public TimeSpan CurrentValue;
    /// <summary>Keeps counting while time is being skipped.</summary>
    public bool UpdateOffline;
}

/// <summary>Height above the tile at which a tile-highlight marker is shown.</summary>
public struct HeightComponent
{
    public float Height;
}

/// <summary>A tile highlight on the entity's tile and the pooled marker that shows it.</summary>
public struct HighlightTileComponent
{
    public HighlightType HighlightType;
    public IPoolItem? HighlightInstance;
    public Vector3 Offset;
    public float Scale;
}

/// <summary>A unit pushed aside from the tile under a drag, and the tile it came from.</summary>
public struct TemporaryMovedComponent
{
    public Vector2Int TemporaryPosition;
    public Vector2Int MovedFrom;
}

/// <summary>Tiles, relative to the entity's tile, that the entity affects.</summary>
public struct EffectAreaComponent
{
    public Vector2Int[]? AreaMask;
}

/// <summary>Marker: the player may drag the object.</summary>
public struct DraggableComponent
{
}

/// <summary>Marker of the player's tent building.</summary>
public struct TentComponent
{
}

/// <summary>The kinds of tile highlight.</summary>
public enum HighlightType
{
    UnitPlace = 0,
    ArcherPlace = 1,
    PossibleMerge = 2,
    BombPlace = 3,
    TutorialHighlight = 4,
    BafferHighlight = 5,
    KnightActiveAbility = 6,
    MageActiveAbility = 7,
}

/// <summary>The stages of a gate's unlock. The stored numbers are not in declaration order.</summary>
public enum GatesUnlockStage
{
    Locked = 0,
    RewardGiven = 1,
    UnlockAnimationStart = 2,
    UnlockAnimationInProgress = 3,
    RewardPopup = 4,
    RewardWillBeClaimed = 6,
    RewardClaimed = 5,
}
