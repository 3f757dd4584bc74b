using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// Level 2's library tutorial in the window, for a player who has won level 1 with its hammers: once the first
/// building is captured and produces, the finger points at the library button, then at the tent card, then at its
/// upgrade button; the upgrade raises the tent card to level 2.
/// </summary>
public sealed class LibraryTutorialWindowTests
{
    [WindowFact(Development = true)]
    public void TheLibraryTutorialLeadsFromTheLibraryButtonToTheTentCardAndItsUpgrade()
    {
        using var data = new GameDataFolder("halvorn-library-tutorial-");
        using (var store = new Halvorn.Engine.SqliteKeyValueStore(data.Path))
        {
            // What winning level 1 leaves in the player's store: the completed chain and the last chest's hammers.
            store.SetString("Meta.CompetedTutorials", string.Join(",", FirstBattleHints.Chain));
            store.SetString("Meta.HammersCount", "100");
            store.Flush();
        }

        string Shot(string name) => System.IO.Path.Combine(data.Path, name);
        string script = Shot("library.script");

        // C captures the building nearest the tent; its production subpanel brings the tutorial's second step.
        File.WriteAllText(script, $"""
            at 190 screenshot {Shot("0-start.png")}
            at 191 click button CloseButton
            at 200 key C
            at 260 screenshot {Shot("1-button.png")}
            at 261 click button UpgradeBuildingsButton/Button
            at 300 screenshot {Shot("2-card.png")}
            at 301 tap 80 335
            at 340 screenshot {Shot("3-upgrade.png")}
            at 341 click button UpdateButton
            at 400 screenshot {Shot("4-upgraded.png")}
            at 401 quit
            """);

        data.PlayCleanly(2, script, TimeSpan.FromMinutes(3));

        // The finger over the library button under the centred message, then over the tent card (the first of the
        // common shelf) with the message 200 units lower, then over the card popup's upgrade button.
        PngImage button = PngImage.Load(Shot("1-button.png"));
        Assert.True(button.Count(95, 830, 185, 955, FirstBattleHints.Finger) > FirstBattleHints.HandShown, "no finger over the library button");
        Assert.True(FirstBattleHints.MessageShown(button, top: false), "the library's message is not in the centre box");
        PngImage card = PngImage.Load(Shot("2-card.png"));
        Assert.True(card.Count(25, 300, 135, 420, FirstBattleHints.Finger) > FirstBattleHints.HandShown, "no finger over the tent card");
        Assert.True(card.Count(60, 480, 480, 560, FirstBattleHints.Parchment) > 15_000, "the tent card's message is not below the centre");
        PngImage upgrade = PngImage.Load(Shot("3-upgrade.png"));
        Assert.True(upgrade.Count(230, 615, 310, 725, FirstBattleHints.Finger) > FirstBattleHints.HandShown, "no finger over the upgrade button");
        PngImage upgraded = PngImage.Load(Shot("4-upgraded.png"));
        Assert.True(FirstBattleHints.NoHandShown(upgraded), "a finger is left after the upgrade");

        using var stored = new Halvorn.Engine.SqliteKeyValueStore(data.Path);
        Assert.Contains("tent:2", stored.GetString("Meta.BuildingsGlobalLevels", string.Empty).Split(';'));
        Assert.Equal("50", stored.GetString("Meta.HammersCount", string.Empty));
    }
}
