/*
 * Checks when a debug panel is visible and what its texts say, against player data, remote flags,
 * config rows and a bonus entity put together by hand. Each test boots a level, sets up state,
 * calls Make to instantiate the panel and switch it on, and then reads its text properties. The
 * panel takes up a change when a frame runs, so each later change is followed by RunFrames(1)
 * before the next assertion. Reward cuts one reward's lines out of the long description, and Row
 * reaches the config entry behind them. Data, Service and the remote config are static, so the
 * class sits in the Runtime collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using System.Text.RegularExpressions;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Debug.Overlays;

/// <summary>The HUD-bonus panel's template made over the booted first level, with the shipped HUD bonus tables.</summary>
[Collection("Runtime")]
public class HudBonusDebugPanelTests
{
    /// <summary>
    /// Needs a booted world. The switch is set before the frame runs, so the returned panel is
    /// already shown and its texts are filled from the state the test prepared beforehand.
    /// </summary>
    private static HudBonusDebugPanelUi Make(StartupWorld world)
    {
        Template template = Resources.Load<Template>("Templates/Debug/HudBonusDebugPanel")!;
        HudBonusDebugPanelUi panel = template.Instantiate(null).GetComponent<HudBonusDebugPanelUi>()!;
        Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = true;
        world.RunFrames(1);
        return panel;
    }

    /// <summary>The lines of one reward in the description, from its colour tag to its closing tag on a line of its own.</summary>
    private static string Reward(HudBonusDebugPanelUi panel, string id)
    {
        // Singleline lets the lazy part cross line breaks, and it stops at the first closing tag
        // that has a line to itself. The gold block's inner closing tag follows text on its line,
        // so it does not end the match early. The space after the id keeps out rewards whose ids
        // merely begin with it.
        Match match = Regex.Match(panel.DescriptionText, "<color=#[0-9A-F]{6}>" + Regex.Escape(id) + " .*?\n</color>\n", RegexOptions.Singleline);
        Assert.True(match.Success, "no reward " + id + " in:\n" + panel.DescriptionText);
        return match.Value;
    }

    /// <summary>
    /// Tests write to the returned row to change what the panel shows, so it has to be the table's
    /// own object. An unknown id gives null, which fails at the first use.
    /// </summary>
    private static HudBonusRewardConfig Row(string id) => Data.Configs.HudBonusConfig!.TryGetRewardConfig(id)!;

    [Fact]
    public void ItShowsOnlyWhileTheBonusIsOnRemotelyAndItsSwitchIsOn()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController _);
        HudBonusDebugPanelUi panel = Make(world);
        Assert.True(panel.IsShown);
        Assert.Matches(@"^Seconds left until the bonus: <b>\d+\.\d{3}</b> sec (\(started\))?$", panel.NextBonusCooldownText);
        Assert.Equal("Bonus seconds left: <b>-</b> sec", panel.BonusDurationText);
        // The three spaces are the places of the delayed, popup and ad flags: each flag brings its
        // own leading space, and that space stays when the flag is absent.
        Assert.Equal("Current bonus entity: <b>-   </b>", panel.CurrentBonusEntityText);
        Assert.StartsWith("<b>Chunk number</b>:1\n<b>Queue</b>:", panel.DescriptionText, StringComparison.Ordinal);

        Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = false;
        world.RunFrames(1);
        Assert.False(panel.IsShown);

        Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = true;
        // With both remote flags at 0 the panel hides although its own switch is on; the portal
        // flag alone, set to 1 below, brings it back.
        RemoteConfigWrapper.RemoteConfig!.HudBonusActive = 0;
        RemoteConfigWrapper.RemoteConfig.HudBonusForPortal = 0;
        world.RunFrames(1);
        Assert.False(panel.IsShown);
        RemoteConfigWrapper.RemoteConfig.HudBonusForPortal = 1;
        world.RunFrames(1);
        Assert.True(panel.IsShown);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ADelayedBonusShowsNoTimeAndOnlyItsDelayFlagWhileARunningOneShowsItsTimeAndFlags()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController battle);
        HudBonusDebugPanelUi panel = Make(world);
        HudBonusService bonus = Service.TryGet<HudBonusService>()!;
        EcsWorld w = battle.World!;
        DateTime now = Service.TryGet<TimestampService>()!.GetSimulationTimestamp();
        int entity = bonus.CreateHudBonusRewardEntity(w, "warrior_ads");
        // Held by ref, so the assignments below write into the component stored in the pool and
        // not into a local copy.
        ref HudBonusRewardComponent reward = ref w.GetPool<HudBonusRewardComponent>().Add(entity);
        reward.Id = "warrior_ads";
        reward.FinishBonusDateTime = now.AddSeconds(20);
        reward.PopupOpened = true;
        reward.AdsStarted = true;
        // This marker outranks the other fields: while it is present the finish time shows as a
        // dash and the popup and ad flags, though set, are left out.
        w.GetPool<DelayedComponent>().Add(entity);

        world.RunFrames(1);
        Assert.Equal("Bonus seconds left: <b>-</b> sec", panel.BonusDurationText);
        Assert.Equal("Current bonus entity: <b>" + entity + " (delayed)  </b>", panel.CurrentBonusEntityText);

        w.GetPool<DelayedComponent>().Del(entity);
        world.RunFrames(1);
        Match left = Regex.Match(panel.BonusDurationText, @"^Bonus seconds left: <b>(\d+\.\d{3})</b> sec$");
        Assert.True(left.Success, panel.BonusDurationText);
        // The clock was read before the frames ran, so slightly less than the full 20 seconds
        // remains; the range allows for up to one second gone.
        Assert.InRange(double.Parse(left.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 19d, 20d);
        Assert.Equal("Current bonus entity: <b>" + entity + "  (show popup) (show ad)</b>", panel.CurrentBonusEntityText);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void EachRewardIsGreenOnlyWhenNoCooldownBagOrLevelHoldsItBack()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController _);
        // The first level's first chunk, counted as level 2 (the shipped rewards start there); chunk 1 is current.
        Data.Meta.CurrentLevel.Value = 2;
        HudBonusMeta meta = Data.Meta.HudBonusMeta;
        DateTime now = Service.TryGet<TimestampService>()!.GetSimulationTimestamp();
        // Remaining time is shown in whole seconds: 0.5 s reads as 0 and leaves the reward green,
        // while 90 s reads as 89 or 90, depending on how far the clock has moved, and turns the
        // next one red.
        meta.RewardsCooldown.Add("warrior_ads", now.AddSeconds(0.5));
        meta.RewardsCooldown.Add("gold_free", now.AddSeconds(90));
        // An id remembered for the Free source takes that reward out of the bag and puts it on the
        // description's Free ignore line.
        meta.SourceTypesPrevId.AddRewardId(SourceType.Free, "baffer_free");
        Row("gold_not_enough_ads").ChunkRequired = 2;
        HudBonusDebugPanelUi panel = Make(world);

        // Less than a second of cooldown counts as none.
        Assert.StartsWith("<color=#00FF00>warrior_ads   \n", Reward(panel, "warrior_ads"), StringComparison.Ordinal);
        Assert.Contains("<b>cooldown:</b> 0 sec\n<b>level required:</b> 2 <b>and chunk</b> 1\n", Reward(panel, "warrior_ads"), StringComparison.Ordinal);
        // The header has three places after the id, in the order bag, cooldown, level. An absent
        // reason leaves one space, hence two spaces before the cooldown here and one after it.
        string cooling = Reward(panel, "gold_free");
        Assert.StartsWith("<color=#FF0000>gold_free  (cooldown) \n", cooling, StringComparison.Ordinal);
        Assert.Matches(@"<b>cooldown:</b> (89|90) sec", cooling);
        // Two reasons can hold at once: this reward is out of the bag and also locked by level or
        // chunk, with the empty cooldown place between them.
        Assert.StartsWith("<color=#FF0000>baffer_free (not in the bag)  (level and/or chunk)\n", Reward(panel, "baffer_free"), StringComparison.Ordinal);
        Assert.Contains("<b>Free ignore:</b> baffer_free\n", panel.DescriptionText, StringComparison.Ordinal);

        // The current level with a later chunk locks; the current level and chunk do not.
        Assert.StartsWith("<color=#FF0000>gold_not_enough_ads   (level and/or chunk)\n", Reward(panel, "gold_not_enough_ads"), StringComparison.Ordinal);
        Assert.Contains("<b>price:</b> Ads 0\n", Reward(panel, "gold_not_enough_ads"), StringComparison.Ordinal);
        Assert.Contains("<b>price:</b> HardCurrency\n", Reward(panel, "warrior_crystals"), StringComparison.Ordinal);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void TheGoldBlockPricesTheNextWarriorsAndAZeroWarriorCountPricesOne()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController _, out DefaultBattleController _, tutorials: TutorialsAtBoot.Off);
        Data.Meta.CurrentLevel.Value = 3;
        // With no gold in hand the whole price of the warriors counts as missing, and that amount
        // is what the block compares with its range.
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        HudBonusDebugPanelUi panel = Make(world);
        WarriorPriceService prices = Service.TryGet<WarriorPriceService>()!;
        string first = Data.Battle.Empty.WarriorCost.ToStringFormatted(3);
        // The second warrior is priced as if one more had already been bought, so the expected
        // list follows the price as it rises with each purchase.
        string second = prices.CalculateWarriorCostWithDiscounts(Data.Battle.Empty.WarriorsBought.Value + 1).ToStringFormatted(3);

        // Two warriors for the first shop level, against three to six minutes of the owned buildings' income: red.
        HudBonusRewardConfig row = Row("gold_for_warriors");
        // The income is taken from the logic object that serves this row, so the expected range
        // rests on the same calculation; the cast throws if the row's option is served by another
        // class.
        var logic = (SoftNotEnoughMoneyForSomeWarriorsOptionLogic)Service.TryGet<HudBonusService>()!.RewardSelector!.Logic.FindOptionItem(row.RewardType, row.Option)!.Logic;
        // 180 seconds of income is the three-minute lower bound; doubled below, it gives the
        // six-minute upper one.
        LargeNumber income = logic.CalculateSumIncomePerSecond() * 180;
        string block = Reward(panel, "gold_for_warriors");
        Assert.Contains("<color=#FF0000><b>-=Additional description=-:</b>\n<b>Costs:</b> " + first + ", " + second + "\n", block, StringComparison.Ordinal);
        // The inner tag closes on the Min-Max line and the outer one on its own line, the layout
        // Reward depends on to find the end.
        Assert.True(block.EndsWith("<b>Min-Max:</b> " + income.ToStringFormatted(3) + " - " + (income * 2d).ToStringFormatted(3) + "</color>\n</color>\n", StringComparison.Ordinal), block);

        // With no lower bound the missing gold lies inside the range: green.
        ((MinMaxSoftRewardParameters)row.Parameters!).MinFactor = 0f;
        world.RunFrames(1);
        Assert.Contains("<color=#00FF00><b>-=Additional description=-:</b>", Reward(panel, "gold_for_warriors"), StringComparison.Ordinal);
        // A reward with another option gets no such block, so the block belongs to the option and
        // not to gold rewards in general.
        Assert.DoesNotContain("Additional description", Reward(panel, "gold_for_warrior_free"), StringComparison.Ordinal);

        // A count of 0 is priced as 1: one cost is listed, and as no gold is owned the bonus
        // equals that cost. The zero MinFactor set above still applies.
        Data.Configs.HudBonusConfig!.ConfigData!.GoldWarriorsCountArray = [new WarriorCountFactor { WarriorLevel = 1, Count = 0 }];
        world.RunFrames(1);
        Assert.Contains("<b>Costs:</b> " + first + "\n<b>Bonus:</b> " + first + " gold\n", Reward(panel, "gold_for_warriors"), StringComparison.Ordinal);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
