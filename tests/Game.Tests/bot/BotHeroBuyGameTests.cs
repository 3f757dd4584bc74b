#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui.Controllers;
using Client.Scripts.Ui.Controllers.Elements.HeroScreen.Ability;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Bot;

/// <summary>
/// The bot's heroes screen play on the booted fifth level, where the knight is unlocked and stands on the field for
/// good, and on the sixth, where the merchant is unlocked too.
/// </summary>
[Collection("Runtime")]
public class BotHeroBuyGameTests
{
    private static BotScreenKit Kit(out BotHeroBuySystem buyer, out HeroService heroes, int level = 5, int keep = 1)
    {
        var kit = new BotScreenKit(level);
        heroes = Service.TryGet<HeroService>()!;
        heroes.Unlock.UnlockHero("knight");
        heroes.Unlock.UnlockHero("merchant");
        kit.Bot.HeroesMaxCount.Value = keep;
        buyer = kit.Add(new BotHeroBuySystem());
        return kit;
    }

    /// <summary>Turns, each after a battle frame so that the game clock moves, until the wait is over.</summary>
    private static void WaitOut(BotScreenKit kit, BotHeroBuySystem buyer)
    {
        for (int i = 0; i < 10_000 && buyer.NextActionWait > TimeSpan.Zero; i++)
        {
            kit.Frames(1);
            kit.Turns(1);
        }

        Assert.True(buyer.NextActionWait <= TimeSpan.Zero, "the wait never ended");
    }

    private static HeroesScreen Screen(BotScreenKit kit, BotHeroBuySystem buyer)
    {
        HeroesScreen screen = kit.Ui.TryGet<HeroesScreen>(HeroesScreen.PanelName)!;
        Assert.NotNull(screen);
        kit.Frames(2);
        buyer.OnPanelShow(screen);
        return screen;
    }

    [Theory]
    [InlineData(Client.Scripts.DataStorage.HeroSummonStrategy.FreeOrAds, true)]
    [InlineData(Client.Scripts.DataStorage.HeroSummonStrategy.Crystals, false)]
    public void AfterTheStartWaitTheScreenOpensAndTheSummonIsPaidAsTheStrategySays(HeroSummonStrategy strategy, bool summoned)
    {
        using BotScreenKit kit = Kit(out BotHeroBuySystem buyer, out HeroService heroes, level: 6, keep: 2);
        kit.Bot.HeroesSummonStrategy.Value = strategy;
        Data.Meta.Crystals.CrystalsCount.Value = 0;
        Assert.Equal(BotHeroBuySystem.StartWait, buyer.NextActionWait);
        Assert.True(heroes.Summon.IsHeroPermanentlySummoned("knight"));
        Assert.Equal(HeroService.HeroSummonCostType.Free, heroes.Summon.GetTemporalSummonCostType("merchant"));

        kit.Turns(1);
        Assert.False(kit.Ui.IsShown(HeroesScreen.PanelName));
        WaitOut(kit, buyer);
        kit.Turns(1);
        Assert.True(kit.Ui.IsShown(HeroesScreen.PanelName), string.Join(",", kit.Ui.ShownScreensNames));
        Assert.Equal(BotHeroBuySystem.ScreenWait, buyer.NextActionWait);
        HeroesScreen screen = Screen(kit, buyer);

        // One turn chooses the summon; the shown knight is out, so the selector moves to the merchant, whose free
        // summon is paid (or, with crystals, finds no price of the strategy and asks to close).
        WaitOut(kit, buyer);
        for (int i = 0; i < 6 && kit.Ui.IsShown(HeroesScreen.PanelName) && !heroes.Summon.IsHeroSummoned("merchant") && buyer.NextActionWait <= TimeSpan.Zero; i++)
        {
            kit.Turns(1);
            kit.Frames(1);
        }

        kit.Frames(3);
        Assert.Equal(summoned, heroes.Summon.IsHeroSummoned("merchant"));
        if (summoned)
        {
            // A summon closes the screen by itself; the panel on top then drops the pending close.
            Assert.False(kit.Ui.IsShown(HeroesScreen.PanelName));
            buyer.OnPanelShow(kit.Ui.TryGet<MainScreen>(MainScreen.PanelName)!);
            Assert.False(buyer.HasPendingCheck);
        }
        else
        {
            Assert.False(kit.Ui.IsShown(HeroesScreen.PanelName));
            Assert.Equal(BotHeroBuySystem.CloseWait, buyer.NextActionWait);
        }

        Assert.NotNull(screen);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void WithEveryHeroTheBotKeepsOutTheScreenOpensOnlyForAnAbilityUpgrade()
    {
        using BotScreenKit kit = Kit(out BotHeroBuySystem buyer, out HeroService heroes);
        heroes.Summon.SummonTemporalHero("knight", TimeSpan.FromHours(1));
        kit.Frames(3);
        Assert.True(heroes.Summon.IsHeroSummoned("knight"));
        Assert.False(buyer.ShouldSummonHero());
        Assert.False(buyer.HaveAbilityToUpgrade());

        WaitOut(kit, buyer);
        kit.Turns(3);
        Assert.False(kit.Ui.IsShown(HeroesScreen.PanelName));

        heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 5);
        Assert.True(buyer.HaveAbilityToUpgrade());
        kit.Turns(1);
        Assert.True(kit.Ui.IsShown(HeroesScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Theory]
    [InlineData(2, 1, "knight_active")]
    [InlineData(1, 2, "knight_passive")]
    [InlineData(1, 1, "knight_active")]
    public void TheLowestAbilityIsUpgradedFirstAndOfEqualsTheLaterOne(int passive, int active, string upgraded)
    {
        using BotScreenKit kit = Kit(out BotHeroBuySystem buyer, out HeroService heroes);
        heroes.HeroLevelupServiceComponent.SetLevel("knight", 5, null, 0f, HeroService.HeroSummonCostType.Free);
        heroes.AbilitiesServiceComponent.SetAbilityLevelCheats("knight_passive", passive);
        heroes.AbilitiesServiceComponent.SetAbilityLevelCheats("knight_active", active);
        heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 10);
        heroes.Summon.SummonTemporalHero("knight", TimeSpan.FromHours(1));
        kit.Frames(3);
        kit.Ui.Show(HeroesScreen.PanelName);
        Screen(kit, buyer);

        AbilitySubpanel? chosen = buyer.FindAbilityToUpgrade();
        Assert.Equal(upgraded, chosen?.AbilityId);

        int before = heroes.AbilitiesServiceComponent.GetAbilityLevel(upgraded);
        WaitOut(kit, buyer);
        kit.Turns(2);
        Assert.Equal(before + 1, heroes.AbilitiesServiceComponent.GetAbilityLevel(upgraded));
        Assert.Equal(BotHeroBuySystem.ScreenWait, buyer.NextActionWait);
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }

    [Fact]
    public void WithoutAnUpgradeButtonOnAnyHeroTheSelectorGoesRoundOnceMoreThanTheHeroesThenTheScreenCloses()
    {
        using BotScreenKit kit = Kit(out BotHeroBuySystem buyer, out HeroService heroes);
        heroes.Summon.SummonTemporalHero("knight", TimeSpan.FromHours(1));
        kit.Frames(3);

        // The active ability counts as upgradeable, but the knight's level keeps its button locked on the screen.
        heroes.AbilitiesServiceComponent.SetAbilityLevelCheats("knight_passive", 3);
        heroes.AbilitiesServiceComponent.AddAbilityPoints("knight", 10);
        Assert.True(buyer.HaveAbilityToUpgrade());
        kit.Ui.Show(HeroesScreen.PanelName);
        HeroesScreen screen = Screen(kit, buyer);
        Assert.Null(buyer.FindAbilityToUpgrade());
        int heroesCount = Data.Configs.HeroesConfig!.AvailableHeroes.Length;

        var shown = new List<string>();
        for (int i = 0; i < 200 && kit.Ui.IsShown(HeroesScreen.PanelName); i++)
        {
            WaitOut(kit, buyer);
            kit.Turns(1);
            shown.Add(screen.HeroesSubpanel.SelectorSubpanel.SelectedHeroId);
            kit.Frames(1);
        }

        Assert.Equal(heroesCount + 1, buyer.HeroesVisited);
        Assert.False(kit.Ui.IsShown(HeroesScreen.PanelName));
        Assert.Equal(BotHeroBuySystem.CloseWait, buyer.NextActionWait);
        Assert.True(shown.Distinct().Count() >= heroesCount, string.Join(",", shown));
        BootedGame.AssertOnlyKnownErrors(kit.Game);
    }
}
#endif
