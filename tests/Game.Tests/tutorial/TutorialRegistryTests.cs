/*
 * Checks the static registry of TutorialSystem against tables written out here, so a row that is
 * renamed, moved, added or relisted fails a test. Order gives the expected ids by position and
 * Present the numbers of the rows that must be able to build a tutorial; both are compared whole.
 * The last test reads the level JSON files from the content folder and looks their tutorial ids up
 * among the ByLevel rows. No battle or world is needed.
 */
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>The tutorial registry: its 29 rows in order, the rows that are in the game, and the ids the shipped levels name.</summary>
public sealed class TutorialRegistryTests
{
    /// <summary>Every tutorial in registration order: 25 a level lists, then the 4 of every level.</summary>
    public static readonly string[] Order =
    [
        "BuyUnitTutorial", "MoveUnitTutorial", "CollectGoldTutorial", "BuySecondUnitTutorial", "MergeTutorial",
        "UpgradeTentTutorial", "NextChunkTutorial", "PortalTutorial", "ActivateBuildingTutorial", "AutomateBuildingTutorial",
        "AutomateBuildingTutorialGoblin", "TowerTutorial", "MageTutorial", "LibraryUpgradeTutorial",
        "CollectBuildingGoldTutorial", "MinionsTutorial", "MinionsTutorialKill", "MergeRewardPieces", "RewardPiecesInfo",
        "BafferAppearTutorial", "BafferUseTutorial", "HeroAppearTutorial", "HeroUseTutorial", "GeneratorAppearTutorial",
        "GeneratorCaptureTutorial",
        "CloudSaveLoginTutorial", "KnightActiveAbilityTutorial", "MageActiveAbilityTutorial", "UnbubbleRewardPiece",
    ];

    /// <summary>The rows whose tutorial is in the game, by number; a row joins here when its tutorial lands.</summary>
    public static readonly int[] Present = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29];

    [Fact]
    public void TheRegistryKeepsEveryTutorialInOrderWithTheEveryLevelOnesLast()
    {
        IReadOnlyList<TutorialRegistryRow> rows = TutorialSystem.Registry;

        Assert.Equal(Order, rows.Select(r => r.Id));
        Assert.Equal(Enumerable.Range(1, Order.Length), rows.Select(r => r.Number));
        // Rows 1 to 25 must be ByLevel and 26 to 29 Always, so a row moved across that border
        // fails here even when Order is edited to match.
        Assert.Equal(Enumerable.Repeat(TutorialListing.ByLevel, 25).Concat(Enumerable.Repeat(TutorialListing.Always, 4)), rows.Select(r => r.Listing));
        Assert.Equal("ftue", TutorialSystem.AnalyticsId);
    }

    [Fact]
    public void ThePresentRowsBuildTheirTutorialUnderTheRowsIdReportingUnderFtue()
    {
        Assert.Equal(Present, TutorialSystem.Registry.Where(r => r.IsPresent).Select(r => r.Number));
        foreach (TutorialRegistryRow row in TutorialSystem.Registry.Where(r => r.IsPresent))
        {
            BaseTutorial tutorial = row.Create!(row.Id, TutorialSystem.AnalyticsId);
            Assert.Equal((row.Id, "ftue"), (tutorial.Id, tutorial.AnalyticsId));
            // Setup has not been called, so a tutorial that adds steps while it is being created
            // fails here.
            Assert.Empty(tutorial.TutorialSteps);
        }
    }

    [Fact]
    public void EveryIdTheShippedLevelsListIsATutorialOfTheRegistryThatALevelMayList()
    {
        // Always rows are left out: a level naming "CloudSaveLoginTutorial" fails, although the
        // registry has that id.
        string[] listable = TutorialSystem.Registry.Where(r => r.Listing == TutorialListing.ByLevel).Select(r => r.Id).ToArray();
        string folder = Path.Combine(TestRuntime.DefaultContentPath, "Storage", "Levels", "Source");
        var listed = new List<string>();
        foreach (string file in Directory.GetFiles(folder, "Level_*.json"))
        {
            // A level without a "tutorials" array does not match the pattern and adds nothing.
            if (JObject.Parse(File.ReadAllText(file))["tutorials"] is JArray ids)
            {
                listed.AddRange(ids.Select(id => (string)id!));
            }
        }

        // Assert.All passes on an empty list, so without this check a search that found no ids
        // would go unnoticed.
        Assert.NotEmpty(listed);
        Assert.All(listed, id => Assert.Contains(id, listable));
    }
}
