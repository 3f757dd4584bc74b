#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The bot's field play on the booted first level, through the battle's real rows and the player's own buttons.</summary>
[Collection("Runtime")]
public class BotFieldPlayGameTests
{
    [Fact]
    public void TheBotBuysMergesAndWalksItsWarriorsBeyondTheTentsRows()
    {
        using StartupWorld world = BootedGame.Boot(out DefaultGameLevelController level, out _, currentLevel: 1, developmentTools: true);
        BotService.AutoPublishReport = false;
        var bot = new BotData();
        Data.Bot = bot;
        BotTestSettings.FieldPlayOnly(bot);
        bot.StartLevel.Value = 1;
        bot.EndLevel.Value = 1;
        bot.Timescale.Value = 4f;
        BotService.StartBot();
        DefaultBattleController battle = BootedGame.WaitForBattle(world, level);
        EcsWorld w = battle.World!;
        EcsFilter warriors = w.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
        int tentRow = 0;
        foreach (int tent in w.Filter<TentComponent>().Inc<PositionComponent>().End())
        {
            tentRow = Data.Battle.Pools.PositionPool.Get(tent).Position.X;
        }

        var device = new Halvorn.Engine.ManualSystemClock(Data.Battle.Time.CurrGameTimestamp);
        world.Test.Runtime.SystemClock = device;
        world.Clock.Delta = 0.05f;
        int bought = 0;
        int farthest = 0;
        for (int i = 0; i < 600 && !battle.IsFinished && farthest <= tentRow + 2; i++)
        {
            for (int f = 0; f < 5; f++)
            {
                device.Advance(TimeSpan.FromSeconds(0.05));
                world.RunFrames(1);
            }

            bought = Math.Max(bought, Data.Battle.Empty.WarriorsBought.Value);
            foreach (int warrior in warriors)
            {
                farthest = Math.Max(farthest, Data.Battle.Pools.PositionPool.Get(warrior).Position.X);
            }
        }

        Assert.True(bought > 0, "no warrior was bought: finished " + battle.IsFinished + " on " + bot.EnableBot.Value + " top " + Service.UiManager?.TopScreenName + " started " + Data.Battle.Empty.GameStarted.Value + " money " + Data.Battle.Empty.MoneyCount.Value + " cost " + Data.Battle.Empty.WarriorCost + " frame " + bot.WasFrameAction + " " + world.ErrorText);
        Assert.True(farthest > tentRow + 2, "no warrior went beyond the tent's rows: " + farthest);
        BootedGame.AssertOnlyKnownErrors(world);
    }
}
#endif
