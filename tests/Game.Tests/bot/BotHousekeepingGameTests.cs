#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The bot's taps on the booted first level, through the battle's rows and the panels' own buttons; its warriors stand still.</summary>
[Collection("Runtime")]
public class BotHousekeepingGameTests
{
    private static StartupWorld Boot(out DefaultBattleController battle, out BotData bot)
    {
        StartupWorld world = BootedGame.Boot(out _, out battle, currentLevel: 1, developmentTools: true, tutorials: TutorialsAtBoot.Off);
        bot = Data.Bot!;
        Assert.NotNull(bot);
        BotTestSettings.FieldPlayOnly(bot);

        // An unknown strategy moves nobody, so only the taps under test happen.
        bot.MoveStrategy.Value = (WarriorMoveStrategy)9;
        bot.EnableBot.Value = true;
        return world;
    }

    [Fact]
    public void TheCameraIsTheBotsExactlyWhileARunHasTheSettingOnAlsoUnderAPanel()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out BotData bot);
        EcsFilter blocks = battle.World!.Filter<DisableCameraDragComponent>().End();
        world.RunFrames(1);
        Assert.Equal(1, blocks.Count);

        Service.UiManager!.Show<ConfirmationPopup>(ConfirmationPopup.Name);
        bot.CameraAutoDrag.Value = false;
        world.RunFrames(1);
        Assert.Equal(0, blocks.Count);
        bot.CameraAutoDrag.Value = true;
        world.RunFrames(1);
        Assert.Equal(1, blocks.Count);

        // Off the run, the player keeps the camera whatever the stored setting says.
        bot.EnableBot.Value = false;
        world.RunFrames(1);
        Assert.Equal(0, blocks.Count);
        Assert.True(bot.CameraAutoDrag.Value);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    [Fact]
    public void ACapturedBuildingsRewardIsClaimedItsLevelBoughtUntilItIsTooDearAndTheGatesClaimWaitsForTheStrategy()
    {
        using StartupWorld world = Boot(out DefaultBattleController battle, out BotData bot);
        EcsWorld w = battle.World!;
        Pools pools = Data.Battle.Pools;
        bot.CameraAutoDrag.Value = false;
        int house = DevelopmentBattleTools.CaptureBuildingNearestTent(w);
        Assert.True(house >= 0);
        Assert.True(world.RunUntil(() => pools.BuildingUIPool.Get(house).OwnedBuildingUi?.ProduceSubpanel != null, 200), "the capture reward was never claimed: " + world.ErrorText);
        Assert.False(pools.FieldRewardPool.Has(house));

        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e12);
        int level = pools.BuildingPool.Get(house).LocalLevel!.Value;
        Assert.True(world.RunUntil(() => pools.BuildingPool.Get(house).LocalLevel!.Value > level, 200), "the building was never levelled up");

        BotBuyOrUpgradeSystem buyer = battle.AddedSystems.OfType<BotBuyOrUpgradeSystem>().Single();
        bot.UpgradeBuildingCostThreshold.Value = 1e-9f;
        world.RunFrames(2);
        Assert.Contains(house, buyer.FinishedBuildings);
        level = pools.BuildingPool.Get(house).LocalLevel!.Value;
        bot.UpgradeBuildingCostThreshold.Value = 1e9f;
        world.RunFrames(20);
        Assert.Equal(level, pools.BuildingPool.Get(house).LocalLevel!.Value);

        // A beaten gate's reward waits while the strategy holds claims back, and is claimed once it allows them.
        int gate = DevelopmentBattleTools.DefeatNearestGate(w);
        Assert.True(gate >= 0);
        bot.AllowClaimGatesReward = false;
        ClaimGatesRewardSubpanel? claim = null;
        Assert.True(world.RunUntil(() => (claim = pools.GatesUIPool.Get(gate).UI?.RewardSubpanel) is { ClaimRewardButton.IsVisible: true }, 200), "the gate shows no claim button");
        world.RunFrames(10);
        Assert.True(claim!.ClaimRewardButton.IsVisible);
        bot.AllowClaimGatesReward = true;
        Assert.True(world.RunUntil(() => !w.IsEntityAlive(gate) || pools.GatesUIPool.Get(gate).UI?.RewardSubpanel is not { ClaimRewardButton.IsVisible: true }, 200), "the gate reward was never claimed");
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
#endif
