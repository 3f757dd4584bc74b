using Tutorials = Client.Scripts.Korvath.Tutorial;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>Whether a level names a tutorial in its file, or every level runs it.</summary>
public enum TutorialListing
{
    ByLevel = 0,
    Always = 1,
}

/// <summary>
/// One row of the tutorial registry: its place, the tutorial id, whether levels list it, and how the tutorial system
/// builds it (from its id and the analytics id). A row without a builder is a tutorial that is not in the game yet:
/// a level that lists its id skips it silently.
/// </summary>
public sealed record TutorialRegistryRow(int Number, string Id, TutorialListing Listing, Func<string, string, BaseTutorial>? Create)
{
    public bool IsPresent => Create != null;
}

public sealed partial class TutorialSystem
{
    public const string BuyUnitTutorial = "BuyUnitTutorial";
    public const string MoveUnitTutorial = "MoveUnitTutorial";
    public const string CollectGoldTutorial = "CollectGoldTutorial";
    public const string BuySecondUnitTutorial = "BuySecondUnitTutorial";
    public const string MergeTutorial = "MergeTutorial";
    public const string UpgradeTentTutorial = "UpgradeTentTutorial";
    public const string NextChunkTutorial = "NextChunkTutorial";
    public const string PortalTutorial = "PortalTutorial";
    public const string ActivateBuildingTutorial = "ActivateBuildingTutorial";
    public const string AutomateBuildingTutorial = "AutomateBuildingTutorial";
    public const string AutomateBuildingTutorialGoblin = "AutomateBuildingTutorialGoblin";
    public const string TowerTutorial = "TowerTutorial";
    public const string MageTutorial = "MageTutorial";
    public const string LibraryUpgradeTutorial = "LibraryUpgradeTutorial";
    public const string CollectBuildingGoldTutorial = "CollectBuildingGoldTutorial";
    public const string MinionsTutorial = "MinionsTutorial";
    public const string MinionsTutorialKill = "MinionsTutorialKill";
    public const string MergeRewardPieces = "MergeRewardPieces";
    public const string RewardPiecesInfo = "RewardPiecesInfo";
    public const string BafferAppearTutorial = "BafferAppearTutorial";
    public const string BafferUseTutorial = "BafferUseTutorial";
    public const string HeroAppearTutorial = "HeroAppearTutorial";
    public const string HeroUseTutorial = "HeroUseTutorial";
    public const string GeneratorAppearTutorial = "GeneratorAppearTutorial";
    public const string GeneratorCaptureTutorial = "GeneratorCaptureTutorial";
    public const string CloudSaveLoginTutorial = "CloudSaveLoginTutorial";
    public const string UnbubbleRewardPiece = "UnbubbleRewardPiece";

    private const string _knightActiveAbilityTutorial = "KnightActiveAbilityTutorial";
    private const string _mageActiveAbilityTutorial = "MageActiveAbilityTutorial";

    /// <summary>
    /// The 29 tutorials in registration order: the 25 a level can list, then the 4 of every level. Each is built with
    /// its id and <see cref="AnalyticsId"/>; a battle builds them all anew. A tutorial joins the game by giving its row
    /// a builder, for instance <c>static (id, analytics) => new Tutorials.BuyUnitTutorial(id, analytics)</c> under
    /// <c>using Tutorials = Client.Scripts.Korvath.Tutorial;</c> (inside this class the bare name is the id constant).
    /// </summary>
    public static IReadOnlyList<TutorialRegistryRow> Registry { get; } =
    [
        new(1, BuyUnitTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.BuyUnitTutorial(id, a)),
        new(2, MoveUnitTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.MoveUnitTutorial(id, a)),
        new(3, CollectGoldTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.CollectGoldTutorial(id, a)),
        new(4, BuySecondUnitTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.BuySecondUnitTutorial(id, a)),
        new(5, MergeTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.MergeTutorial(id, a)),
        new(6, UpgradeTentTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.UpgradeTentTutorial(id, a)),
        new(7, NextChunkTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.NextChunkTutorial(id, a)),
        new(8, PortalTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.PortalTutorial(id, a)),
        new(9, ActivateBuildingTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.ActivateBuildingTutorial(id, a)),
        new(10, AutomateBuildingTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.AutomateBuildingTutorial(id, Tutorials.AutomateBuildingTutorial.HouseId, a)),
        new(11, AutomateBuildingTutorialGoblin, TutorialListing.ByLevel, static (id, a) => new Tutorials.AutomateBuildingTutorial(id, Tutorials.AutomateBuildingTutorial.HouseId, a)),
        new(12, TowerTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.TowerTutorial(id, a)),
        new(13, MageTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.MageTutorial(id, a)),
        new(14, LibraryUpgradeTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.LibraryUpgradeTutorial(id, a)),
        new(15, CollectBuildingGoldTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.CollectBuildingGoldTutorial(id, a)),
        new(16, MinionsTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.MinionsTutorial(id, a)),
        new(17, MinionsTutorialKill, TutorialListing.ByLevel, static (id, a) => new Tutorials.MinionsTutorialKill(id, a)),
        new(18, MergeRewardPieces, TutorialListing.ByLevel, static (id, a) => new Tutorials.MergeRewardPiecesTutorial(id, a)),
        new(19, RewardPiecesInfo, TutorialListing.ByLevel, static (id, a) => new Tutorials.RewardPiecesInfoTutorial(id, a)),
        new(20, BafferAppearTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.BafferAppearTutorial(id, a)),
        new(21, BafferUseTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.BafferUseTutorial(id, a)),
        new(22, HeroAppearTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.HeroAppearTutorial(id, a)),
        new(23, HeroUseTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.HeroUseTutorial(id, a)),
        new(24, GeneratorAppearTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.GeneratorAppearTutorial(id, a)),
        new(25, GeneratorCaptureTutorial, TutorialListing.ByLevel, static (id, a) => new Tutorials.GeneratorCaptureTutorial(id, a)),
        new(26, CloudSaveLoginTutorial, TutorialListing.Always, static (id, a) => new Tutorials.CloudSaveTutorial(id, a)),
        new(27, _knightActiveAbilityTutorial, TutorialListing.Always, static (id, a) => new Tutorials.KnightActiveAbilityTutorial(id, a)),
        new(28, _mageActiveAbilityTutorial, TutorialListing.Always, static (id, a) => new Tutorials.MageActiveAbilityTutorial(id, a)),
        new(29, UnbubbleRewardPiece, TutorialListing.Always, static (id, a) => new Tutorials.UnbubbleRewardPieceTutorial(id, a)),
    ];
}
