using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The hints that introduce field objects, played in a 540 × 960 window: the cage of level 5 and the tower swipe of
/// level 4, each with its message in the top box and the finger where it points, and the field free after it.
/// </summary>
public sealed class FieldObjectHintWindowTests
{
    [WindowFact(Development = true)]
    public void LevelFivesCageHintPointsAtTheCageUntilATapOnTheField()
    {
        using var data = new GameDataFolder("halvorn-cage-hint-");
        string pointing = Path.Combine(data.Path, "cage-hint.png");
        string after = Path.Combine(data.Path, "cage-after.png");
        string script = Path.Combine(data.Path, "cage.script");
        File.WriteAllText(script, $"at 140 screenshot {pointing}\nat 145 tap tile 3 3\nat 160 screenshot {after}\nat 161 quit\n");

        data.PlayCleanly(5, script, TimeSpan.FromMinutes(3));

        // The cage stands on row 12, column 0, which the camera glides to the middle of the field's view: the finger
        // hangs from its tile.
        PngImage hint = PngImage.Load(pointing);
        Assert.True(FirstBattleHints.MessageShown(hint, top: true), "the cage's message is not in the top box");
        int finger = hint.Count(110, 380, 230, 480, FirstBattleHints.Finger);
        Assert.True(finger >= FirstBattleHints.HandShown, $"finger pixels over the cage: {finger}");

        PngImage free = PngImage.Load(after);
        Assert.False(FirstBattleHints.MessageShown(free, top: true), "the message stays after the tap");
        Assert.True(FirstBattleHints.NoHandShown(free), "a finger stays after the tap");
        using var store = new Halvorn.Engine.SqliteKeyValueStore(data.Path);
        Assert.Contains("BafferAppearTutorial", (store.GetString("Meta.CompetedTutorials") ?? string.Empty).Split(','));
    }

    [WindowFact(Development = true)]
    public void LevelFoursTowerHintSwipesTheFirstWarriorOntoTheTowerAndADragThereEndsIt()
    {
        using var data = new GameDataFolder("halvorn-tower-hint-");
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(data.Path))
        {
            // The tower hint follows the library and automation tutorials; the cage hint is done.
            store.SetString("Meta.CompetedTutorials", "LibraryUpgradeTutorial,AutomateBuildingTutorial,HeroAppearTutorial");
            store.Flush();
        }

        string swipe = Path.Combine(data.Path, "tower-hint.png");
        string after = Path.Combine(data.Path, "tower-after.png");
        string script = Path.Combine(data.Path, "tower.script");

        // The first warrior lands on tile (1, 0); the player's tower stands on (1, 5).
        File.WriteAllText(
            script,
            $"at 260 click button BuyButton\nat 330 screenshot {swipe}\n"
            + "at 340 press tile 1 0\nat 344 move tile 1 2\nat 348 move tile 1 4\nat 352 move tile 1 5\nat 356 release\n"
            + $"at 380 screenshot {after}\nat 381 quit\n");

        data.PlayCleanly(4, script, TimeSpan.FromMinutes(3));

        PngImage hint = PngImage.Load(swipe);
        Assert.True(FirstBattleHints.MessageShown(hint, top: true), "the tower's message is not in the top box");
        int finger = hint.Count(90, 640, 470, 820, FirstBattleHints.Finger);
        Assert.True(finger >= FirstBattleHints.HandShown, $"finger pixels along the warrior's row: {finger}");

        PngImage free = PngImage.Load(after);
        Assert.False(FirstBattleHints.MessageShown(free, top: true), "the message stays after the drag");
        Assert.True(FirstBattleHints.NoHandShown(free), "a finger stays after the drag");

        // Only a warrior on a tower tile ends it.
        using var played = new Halvorn.Engine.SqliteKeyValueStore(data.Path);
        Assert.Contains("TowerTutorial", (played.GetString("Meta.CompetedTutorials") ?? string.Empty).Split(','));
    }
}
