#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Debug;

/// <summary>The "Bot" page of the debug menu on the booted first level: its entries, what they store, and start and stop.</summary>
[Collection("Runtime")]
public class BotPageGameTests
{
    private static DDMMain OpenBot(StartupWorld world) => DebugPageKit.Open(world, BotSubmenu.Title);

    private static List<string> Labels(DDMMain menu)
    {
        var labels = new List<TextGraphic>();
        menu.CurrentPage!.ContentParent.SceneObject.GetComponentsInChildren(labels);
        return labels.Select(l => l.Text).ToList();
    }

    private static T Element<T>(DDMMain menu, string label)
        where T : Component
    {
        var found = new List<T>();
        DebugPageKit.Row(menu, label).SceneObject.GetComponentsInChildren(found);
        return found[0];
    }

    [Fact]
    public void TheSettingsEntriesStoreWhatTheyParseAndKeepTheRestAsItWas()
    {
        using StartupWorld world = BootedGame.Boot(out _, out _, developmentTools: true);
        BotData bot = Data.Bot!;
        bot.Timescale.Value = 2.7f;
        bot.StartLevel.Value = 1;
        PlayerPrefsStoreInt(bot, "Bot.WarriorMoveStrategy", 9);
        DDMMain menu = OpenBot(world);

        List<string> labels = Labels(menu);
        Assert.Equal("Start bot", labels[0]);
        Assert.True(labels.IndexOf("Camera auto drag") < labels.IndexOf("Include Performance"));

        // The time scale slider opens truncated and stores whole numbers.
        DDMSlider timescale = Element<DDMSlider>(menu, "Time scale");
        Assert.Equal(2, timescale.IntValue);
        timescale.FloatValue = 3f;
        Assert.Equal(3f, bot.Timescale.Value);

        InputField start = Element<InputField>(menu, "Start level");
        start.Text = "1";
        start.Text = "12";
        Assert.Equal(12, bot.StartLevel.Value);
        start.Text = string.Empty;
        start.Text = "twelve";
        Assert.Equal(12, bot.StartLevel.Value);

        // The threshold takes finite numbers with a decimal point only (the field itself lets no exponent be typed).
        Element<InputField>(menu, "Upgrade cost to income threshold").Text = "2.5";
        Assert.Equal(2.5f, bot.UpgradeBuildingCostThreshold.Value);
        foreach ((string text, float stored) in new[] { ("1e2", 100f), ("2,5", 100f), ("Infinity", 100f), ("NaN", 100f), ("1e40", 100f), ("-0.5", -0.5f) })
        {
            BotSubmenu.ParseFloatPref(text, bot.UpgradeBuildingCostThreshold);
            Assert.Equal(stored, bot.UpgradeBuildingCostThreshold.Value);
        }

        // A stored strategy outside the list shows the first option and is left alone until one is chosen.
        Dropdown strategy = Element<Dropdown>(menu, "Warrior Move Strategy");
        Assert.Equal(["Default", "KillAll", "ShortPath"], strategy.Options);
        Assert.Equal(0, strategy.Value);
        Assert.Equal(9, (int)bot.MoveStrategy.Value);
        strategy.Value = 2;
        Assert.Equal(WarriorMoveStrategy.ShortPath, bot.MoveStrategy.Value);
        Assert.Equal(["FreeOrAds", "Crystals"], Element<Dropdown>(menu, "Heroes summon Strategy").Options);

        // Probabilities cannot go below 1 from the page.
        DDMSlider warrior = Element<DDMSlider>(menu, "Warrior Probability");
        warrior.FloatValue = 0f;
        Assert.Equal(1f, bot.WatchRewardedWarriorProbability.Value);

        Toggle automate = Element<Toggle>(menu, "Automate buildings");
        automate.IsOn = false;
        Assert.False(bot.IsUpgradeBuildingAutomation.Value);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void StartClosesTheMenuAndRunsTheBotAndStopLeavesThePageAsItWas()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController level, out _, developmentTools: true);
        BotService.AutoPublishReport = false;
        BotData bot = Data.Bot!;
        bot.StartLevel.Value = 1;
        bot.EndLevel.Value = 3;
        DDMMain menu = OpenBot(world);
        Element<Button>(menu, "Start bot").InvokeClick();
        world.RunFrames(1);
        Assert.Null(Service.TryGet<DebugService>()?.Menu);
        Assert.True(bot.EnableBot.Value);
        BootedGame.WaitForBattle(world, level);

        DDMMain running = OpenBot(world);
        List<string> labels = Labels(running);
        Assert.Equal("Stop bot", labels[0]);
        Assert.DoesNotContain("Clear progress", labels);
        Element<Button>(running, "Stop bot").InvokeClick();
        world.RunFrames(1);
        Assert.False(bot.EnableBot.Value);
        Assert.Same(running, Service.TryGet<DebugService>()!.Menu);
        Assert.Equal("Stop bot", Labels(running)[0]);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static void PlayerPrefsStoreInt(BotData bot, string key, int value)
    {
        Client.Scripts.Tools.PlayerPrefsWrapper.PlayerPrefs.SetInt(key, value);
        bot.MoveStrategy.Refresh();
    }
}
#endif
