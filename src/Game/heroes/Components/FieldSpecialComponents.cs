namespace Client.Scripts.Korvath.Components;

/// <summary>A baffer on the field; its record comes with the baffer rules.</summary>
public struct BafferComponent
{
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

/// <summary>A generator on the field; the rest of its record comes with the generator rules.</summary>
public struct GeneratorComponent
{
    /// <summary>The set of pieces the generator dispenses now; the first set is 0.</summary>
    public int CurrentSetIndex;
}

/// <summary>A generator's custom set; its record comes with the generator rules.</summary>
public struct GeneratorCustomSetComponent
{
}

/// <summary>Slot for a generator's world panel.</summary>
public struct GeneratorUIComponent
{
}

/// <summary>A request to the generator; its record comes with the generator rules.</summary>
public struct GenerateRequestComponent
{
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

/// <summary>A reward piece; its record comes with the reward-piece rules.</summary>
public struct RewardPieceComponent
{
}

/// <summary>A reward piece in a bubble.</summary>
public struct RewardPieceBubbleComponent
{
}

/// <summary>The level's reward-piece bubble state.</summary>
public struct LevelRewardPieceBubbleComponent
{
}

/// <summary>One-frame marker: the reward piece has just changed.</summary>
public struct RewardPieceJustUpdatedComponent
{
}

/// <summary>Slot for a reward piece's world panel.</summary>
public struct RewardPieceUiComponent
{
}

/// <summary>The portal; its record comes with the portal rules.</summary>
public struct PortalComponent
{
}

/// <summary>A portal reward box; its record comes with the portal rules.</summary>
public struct PortalRewardBoxComponent
{
}

/// <summary>Marker: the box opens by itself.</summary>
public struct AutoOpenEntity
{
}

/// <summary>The stagecoach; its record comes with the stagecoach rules.</summary>
public struct StagecoachComponent
{
}

/// <summary>A stagecoach reward box; its record comes with the stagecoach rules.</summary>
public struct StagecoachRewardComponent
{
}

/// <summary>How a linked effect moves its particles toward its points.</summary>
public enum UpdateStrategyType
{
    Linear = 0,
    Sphere = 1,
    Toward = 2,
}
