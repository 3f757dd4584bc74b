using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>A baffer on the field (saved with the battle): the cells it raises and how much of its lifetime is used.</summary>
public struct BafferComponent
{
    /// <summary>The covered cells as (row, column) offsets from the baffer's tile, in a fixed order.</summary>
    public Vector2Int[]? BaffMask;

    /// <summary>The whole lifetime.</summary>
    public TimeSpan TimeUntil;

    /// <summary>The lifetime used so far; zero at the start.</summary>
    public TimeSpan CurrentTime;
}

/// <summary>A warrior raised by a baffer.</summary>
public struct BaffedEntityComponent
{
    /// <summary>The warrior's level without the baffer's raise.</summary>
    public int RealLevel;
}

/// <summary>Marker: a baffer is requested.</summary>
public struct BafferRequestFlag
{
}

/// <summary>One-frame marker: the entity was buffed in this frame.</summary>
public struct JustBuffedComponent
{
}

/// <summary>
/// A generator on the field. The battle save keeps the version, the state, the cooldown, the set index, the refills
/// bought and the usage; <see cref="Id"/> comes from the level object again and the rest is rebuilt at level start.
/// </summary>
public struct GeneratorComponent
{
    /// <summary>The generator's place, from 1, in the loaded level's generator list.</summary>
    public int Id;

    /// <summary>The configuration version stored when the generator started its first set.</summary>
    public int ConfigVersion;

    public GeneratorState State;

    /// <summary>The rest left in <see cref="GeneratorState.Cooldown"/>.</summary>
    public TimeSpan Cooldown;

    /// <summary>Refills bought in <see cref="GeneratorState.ReadyToSkip"/>; indexes the refill prices.</summary>
    public int SkipsForCrystals;

    /// <summary>The set on offer, from 0; grows past the configured sets when they repeat.</summary>
    public int CurrentSetIndex;

    /// <summary>Pieces still to dispense per entry of the set on offer.</summary>
    public int[]? EntriesUsage;

    /// <summary>Per entry, whether it already came out in the current round.</summary>
    public bool[]? EntriesUsedLastRound;

    /// <summary>Pieces in the set on offer.</summary>
    public int TotalCount;

    /// <summary>Pieces dispensed so far from the set on offer.</summary>
    public int GenerationIndex;
}

/// <summary>The states of a generator; stored as their numbers.</summary>
public enum GeneratorState
{
    Unknown = 0,
    UnderProtection = 1,
    NotProtected = 2,
    ReadyToGenerate = 3,
    Cooldown = 4,
    Drained = 5,
    ReadyToSkip = 6,
}

/// <summary>
/// A generator's final set made of the pieces still missing on the field. Added without entries when it is decided;
/// the entries come when the following rest ends. While present it replaces the configured set.
/// </summary>
public struct GeneratorCustomSetComponent
{
    public GenerationEntryData[]? Entries;
}

/// <summary>Slot for a generator's world panel.</summary>
public struct GeneratorUIComponent
{
    public Client.Scripts.Ui.Controllers.GeneratorUi? OwnedGeneratorUi;
}

/// <summary>A request for one piece, on the generator entity (at most one).</summary>
public struct GenerateRequestComponent
{
    /// <summary>The tile of the new piece.</summary>
    public Vector2Int Position;

    public string? PieceId;
    public int Level;

    /// <summary>The piece is made inside a bubble.</summary>
    public bool InBubble;

    /// <summary>The piece is taken from entry <see cref="EntryIndex"/> of the set on offer.</summary>
    public bool FromEntry;

    public int EntryIndex;
}

/// <summary>One-frame marker: the generator has just gone away.</summary>
public struct JustGoneAwayGeneratorComponent
{
}

/// <summary>One-frame marker: the generator has just become ready.</summary>
public struct JustGotReadyToGenerateComponent
{
}

/// <summary>One-frame marker: a spawn has just started.</summary>
public struct JustStartedSpawnComponent
{
}

/// <summary>One-frame marker: a reward piece has just left its bubble.</summary>
public struct JustUnbubbledComponent
{
}

/// <summary>Marks a reward piece.</summary>
public struct RewardPieceComponent
{
    /// <summary>The model of the piece's current level; none until the first update.</summary>
    public SceneObject? PieceVisual;
}

/// <summary>A reward piece inside a bubble. The battle save keeps <see cref="TimeLeft"/> only.</summary>
public struct RewardPieceBubbleComponent
{
    /// <summary>The bubble's remaining lifetime.</summary>
    public TimeSpan TimeLeft;

    /// <summary>A rewarded ad to open the bubble is running; the lifetime stands still meanwhile.</summary>
    public bool WaitingForRewarded;
}

/// <summary>
/// The level's bubble state, on one entity. The battle save keeps the cooldown and the count; the two flags are worked
/// out again after a restore.
/// </summary>
public struct LevelRewardPieceBubbleComponent
{
    /// <summary>The cooldown before the next bubble may spawn; zero at the start of a level.</summary>
    public TimeSpan TimeToNextBubble;

    /// <summary>Bubbles spawned in this level.</summary>
    public int BubblesDropped;

    /// <summary>The cooldown has run out and the level's bubble limit is not reached.</summary>
    public bool ReadyToSpawnBubble;

    /// <summary>Bubble spawning has started in this level.</summary>
    public bool IsActive;
}

/// <summary>Request: bring the reward piece's look, map place or final reward up to date in the next sync.</summary>
public struct RewardPieceJustUpdatedComponent
{
}

/// <summary>Slot for a reward piece's world panel; filled only while the piece is in a bubble.</summary>
public struct RewardPieceUiComponent
{
    public Client.Scripts.Ui.Controllers.RewardPieceUi? RewardPieceUi;
}

/// <summary>The portal (not saved): its delivery timer and the boxes waiting to be spawned.</summary>
public struct PortalComponent
{
    /// <summary>Boxes to spawn in this frame's portal animation; 0 at set-up.</summary>
    public int BoxToGenerate;

    /// <summary>The current interval between deliveries.</summary>
    public TimeSpan NextRewardTimeout;

    /// <summary>The time gathered toward the interval.</summary>
    public TimeSpan RewardTimer;
}

/// <summary>A portal reward box (not saved).</summary>
public struct PortalRewardBoxComponent
{
    /// <summary>The reward group chosen for the box; empty until the box is opened.</summary>
    public PortalRewardsGroup? RewardGroupData;

    /// <summary>The box's reward may be handed out.</summary>
    public bool Opened;

    /// <summary>The chosen reward in the group's rewards; 0 unless a popup chose another.</summary>
    public int RewardIndex;
}

/// <summary>Marker: the box opens by itself.</summary>
public struct AutoOpenEntity
{
}

/// <summary>The tent's warrior delivery (saved with the tent).</summary>
public struct StagecoachComponent
{
    /// <summary>The delivery interval; zero until the first frame of delivery.</summary>
    public TimeSpan NextRewardTimeout;

    /// <summary>The time gathered toward the interval.</summary>
    public TimeSpan RewardTimer;

    /// <summary>Kept with the tent's save; the boxes still to come are counted by the delivery system.</summary>
    public int BoxesToGenerate;
}

/// <summary>A stagecoach reward box (not saved).</summary>
public struct StagecoachRewardComponent
{
    /// <summary>The level of the warrior inside.</summary>
    public int Level;

    /// <summary>The player has tapped the box.</summary>
    public bool Opened;
}

/// <summary>How a linked effect moves its particles toward its points.</summary>
public enum UpdateStrategyType
{
    Linear = 0,
    Sphere = 1,
    Toward = 2,
}
