namespace Client.Scripts.Korvath.Components;

/// <summary>Marker: the next hit kills.</summary>
public struct KillImmediatelyComponent
{
}

/// <summary>Cheat request: a baffer.</summary>
public struct BafferCheatComponent
{
}

/// <summary>Cheat request: change a building's level.</summary>
public struct ChangeBuildingLevelCheatComponent
{
}

/// <summary>Marker of a chest made by the cheats.</summary>
public struct CheatChestMarker
{
}

/// <summary>Cheat request: collect every card.</summary>
public struct CollectAllCardsCheatCompnent
{
}

/// <summary>Cheat switch: damage panels off.</summary>
public struct DisableDamageUiComponent
{
}

/// <summary>Cheat switch: debug world panels on.</summary>
public struct EnableDebugUiComponent
{
}

/// <summary>Cheat request: own every building of the stage.</summary>
public struct GetAllBuildingsOnStageCheatComponent
{
}

/// <summary>Cheat request: faster building production.</summary>
public struct IncreaseBuildingProduceSpeedCheatComponent
{
}

/// <summary>Cheat switch: one-hit kills.</summary>
public struct KillImmediatelyCheatComponent
{
}

/// <summary>Cheat request: remove the next stages.</summary>
public struct RemoveNextStagesCheatComponent
{
}

/// <summary>Cheat request: unlock the next level.</summary>
public struct UnlockNextLevelCheatComponent
{
}

/// <summary>Cheat request: unlock the next stage.</summary>
public struct UnlockNextStageCheatComponent
{
}
