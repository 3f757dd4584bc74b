using Halvorn.Engine;

namespace Client.Scripts.Korvath.Components;

/// <summary>Effect marker: while the kill-immediately switch is on, an attacker's hit deals the largest damage there is.</summary>
public struct KillImmediatelyComponent
{
}

/// <summary>Request: every baffer on the field takes this cell mask (the array itself, not a copy).</summary>
public struct BafferCheatComponent
{
    public Vector2Int[]? BaffMask;
}

/// <summary>Request: every building that can produce income gets this local level (only when <see cref="Local"/>).</summary>
public struct ChangeBuildingLevelCheatComponent
{
    public int Level;
    public bool Local;
}

/// <summary>Effect marker of a chest field reward that a cheat claimed: it opens no chest popup.</summary>
public struct CheatChestMarker
{
}

/// <summary>Request: collect the chest and enemy rewards of the levels <see cref="CurrentLevel"/> up to, not including, <see cref="TargetCollectLevel"/>, one level a frame.</summary>
public struct CollectAllCardsCheatCompnent
{
    public int CurrentLevel;
    public int TargetCollectLevel;
}

/// <summary>Request: show (true) or hide (false) the health, warrior, gate and owned-building panels.</summary>
public struct DisableDamageUiComponent
{
    public bool Enable;
}

/// <summary>Request: switch the debug world widgets on or off.</summary>
public struct EnableDebugUiComponent
{
    public bool Enable;
}

/// <summary>Request: own every building before the nearest standing gate.</summary>
public struct GetAllBuildingsOnStageCheatComponent
{
}

/// <summary>Request: every producing building's period is divided by <see cref="Speed"/> (0 changes nothing).</summary>
public struct IncreaseBuildingProduceSpeedCheatComponent
{
    public float Speed;
}

/// <summary>The kill-immediately switch of one battle: made at the cheats' start, rewritten by the menu, never deleted.</summary>
public struct KillImmediatelyCheatComponent
{
    public bool Enabled;
}

/// <summary>Request: delete every object beyond the nearest gate; one request is handled a frame.</summary>
public struct RemoveNextStagesCheatComponent
{
}

/// <summary>The steps of the "Complete level" request, one a frame.</summary>
public enum UnlockLevelCheatSteps
{
    DestroyGatesUi = 0,
    DestroyGateBuildings = 1,
    CollectRewardFromGate = 2,
    MoveToNextGate = 3,
}

/// <summary>Request: open gate after gate until the last one is beaten.</summary>
public struct UnlockNextLevelCheatComponent
{
    public UnlockLevelCheatSteps Step;
}

/// <summary>The steps of the "Complete stage" request.</summary>
public enum UnlockNextStageSteps
{
    DestroyEverythnig = 0,
    CollectReward = 1,
}

/// <summary>Request: beat the nearest gate and everything before it, then claim the rewards.</summary>
public struct UnlockNextStageCheatComponent
{
    public UnlockNextStageSteps Step;
}
