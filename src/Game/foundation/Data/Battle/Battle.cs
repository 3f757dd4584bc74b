using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Tools.PlayerPrefsWrapper;

namespace Client.Scripts.DataStorage;

/// <summary>
/// Everything that belongs to the battle on the field: the per-battle record, the tutorial's lock of the HUD buttons,
/// the active perks, the game clock's record, the loaded level's facts, a few persistent values of the running level,
/// the component pools of the current entity world and the change stamps of its entities' health and level. The
/// object lives for the whole process; its per-battle parts are renewed at every level start by
/// <see cref="StartNewBattle"/>.
/// </summary>
public sealed class Battle
{
    /// <summary>The per-battle record, renewed at every level start.</summary>
    public EmptyBattle Empty;

    /// <summary>The component pools of the current world, bound by the battle controller for each battle.</summary>
    public readonly Pools Pools;

    /// <summary>
    /// Writes to the health or level of the field's entities: every writer of a health or level component notes its
    /// entity here (damage, a plant's fall lowering its boss, a load, the development tools), so that the health
    /// panels read them again only when they changed.
    /// </summary>
    public readonly EntityChangeStamps HealthAndLevelChanges = new();

    /// <summary>
    /// Of the writes noted in <see cref="HealthAndLevelChanges"/>, the hits that left their target's health on the same
    /// side of zero and of the largest value: the attacks' reach reads a health only by those sides (above zero to be
    /// hit, below the largest value to be a least-health choice), so it follows the noted writes less these.
    /// </summary>
    public int HitsKeepingReach;

    /// <summary>
    /// Writes in place to what the fight's per-frame sums and the attacks' starts are worked out from (an attacker's
    /// level, tile, knight area, form, reach and drag priority, a link to an attacker, an entity's id, a target's
    /// maximum health, an occupied tile moved): every writer that changes such a value on an entity that already
    /// carries the component notes it here, and a load notes every component it puts back. Adding or removing those
    /// components shows in their pools' versions instead. A hit is not noted here: what reads current health compares
    /// <see cref="HealthAndLevelChanges"/>.
    /// </summary>
    public readonly EntityChangeStamps FightChanges = new();

    /// <summary>
    /// Grows by one as the battle's systems start a run and by one as they end it (odd while they run): what is worked
    /// out from the field once for a frame outside the run is worked out again after it.
    /// </summary>
    public int SystemsRuns;

    /// <summary>The tutorial's lock of the HUD buttons; null before the first level start.</summary>
    public UiButtonsData? UiButtons;

    /// <summary>The last refill of the portal reward pools; no date after a won level.</summary>
    public readonly PlayerPrefsDateTime LastPortalPoolUpdate;

    /// <summary>The game time at which the current level started; no date until then.</summary>
    public readonly PlayerPrefsDateTime StartLevelDateTime;

    /// <summary>The simulation time at which the current stage started.</summary>
    public readonly PlayerPrefsDateTime StartChunkDateTime;

    /// <summary>The highest warrior level a merge reached in this level.</summary>
    public readonly PlayerPrefsInt LastMaxMergeLevel;
    public readonly PlayerPrefsDateTime LastMaxMergeTimestamp;

    /// <summary>The limited portal reward pool for rewards paid with ads.</summary>
    public readonly PlayerPrefsPortalPool LimitedPortalPoolAds;

    /// <summary>The limited portal reward pool for the other rewards.</summary>
    public readonly PlayerPrefsPortalPool LimitedPortalPoolNoAds;

    /// <summary>The gold of a return popup waiting to be paid, in the stored text form of an amount; empty when none.</summary>
    public readonly PlayerPrefsString AwaitingOfflineIncome;

    /// <summary>The gold-income analytics sum not yet sent.</summary>
    public readonly PlayerPrefsString GoldIncomeAnalyticsData;

    /// <summary>The perks active in this battle, renewed at every level start.</summary>
    public PerkContainer PerkContainer;

    /// <summary>The game clock's record.</summary>
    public readonly TimeData Time;

    /// <summary>The name of the level file loaded for this battle.</summary>
    public string? LoadedLevelName;
    public int LoadedLevelVersion;

    /// <summary>The number of enemies in the loaded level object.</summary>
    public int EnemyCount;

    /// <summary>The rows of the stage borders, ascending: 0, then each gate's row.</summary>
    public List<int>? GatesPos;

    /// <summary>The last row the player may use: the row of the first closed gate.</summary>
    public int ClosedGatesRow;

    /// <summary>The floor count per stage, filled by the height map.</summary>
    public readonly List<int> FloorsByChunk;
    public int CameraHeightTilesOffset;
    public float CameraTileWidth;
    public int CameraMaxGatesRow;

    public Battle()
    {
        Empty = new EmptyBattle();
        Pools = new Pools();
        LastPortalPoolUpdate = new PlayerPrefsDateTime("Battle.LastPortalPoolUpdate_1.2.0");
        StartLevelDateTime = new PlayerPrefsDateTime("Battle.StartLevelDateTime");
        StartChunkDateTime = new PlayerPrefsDateTime("Battle.StartChunkDateTime");
        LastMaxMergeLevel = new PlayerPrefsInt("Battle.LastMaxMergeLevel", 0);
        LastMaxMergeTimestamp = new PlayerPrefsDateTime("Battle.LastMaxMergeTimestamp");
        LimitedPortalPoolAds = new PlayerPrefsPortalPool("Battle.LimitedPortalPoolAds");
        LimitedPortalPoolNoAds = new PlayerPrefsPortalPool("Battle.LimitedPortalPoolNoAds");
        AwaitingOfflineIncome = new PlayerPrefsString("Battle.AwaitingOfflineIncome", string.Empty);
        GoldIncomeAnalyticsData = new PlayerPrefsString("Battle.GoldIncomeAnalyticsData", string.Empty);
        PerkContainer = new PerkContainer();
        Time = new TimeData();
        FloorsByChunk = new List<int>();
    }

    /// <summary>
    /// Renews the per-battle parts at a level start: a new per-battle record and HUD-button lock, the limited portal
    /// pools re-read for the current level and a new empty perk list (listeners of the old one are not carried over).
    /// The clock record, the pools, the persistent values and the level facts are left as they are. Then
    /// <see cref="NewBattleStarted"/> tells the level's services (the tutorial forgets its finger hints).
    /// </summary>
    public void StartNewBattle()
    {
        Empty = new EmptyBattle();
        UiButtons = new UiButtonsData();
        int level = Data.Meta.CurrentLevel.Value;
        LimitedPortalPoolAds.InitWithLevel(level);
        LimitedPortalPoolNoAds.InitWithLevel(level);
        PerkContainer = new PerkContainer();
        NewBattleStarted?.Invoke();
    }

    /// <summary>Raised at the end of every <see cref="StartNewBattle"/>.</summary>
    public event Action? NewBattleStarted;
}
