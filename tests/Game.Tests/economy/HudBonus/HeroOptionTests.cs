/*
 * Checks the hero option of the HUD bonus from both ends: HeroOptionLogic decides whether a hero
 * may be offered and returns it as an index, and HeroPriceWrapper turns such an index into a
 * price. Each test starts with Begin, which installs hero costs known in advance and leaves the
 * heroes locked until Unlock names some. The expected numbers rest on the list order knight 0,
 * merchant 1, mage 2. State lives in statics such as Data.Meta and HeroKit.Pools, so the class
 * joins the Runtime collection, whose tests xUnit does not run in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;
using Halvorn.Game.Tests.Heroes.Heroes;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Economy.HudBonus;

/// <summary>The hero bonus: when a hero may be offered, which one, and what its next timed summon makes it cost.</summary>
[Collection("Runtime")]
public class HeroOptionTests
{
    [Fact]
    public void A_hero_is_offered_while_none_stands_or_waits_caged_one_is_unlocked_and_a_tile_is_free()
    {
        using HeroKit kit = Begin();
        var logic = new HeroOptionLogic(kit.World);

        // Begin unlocks nobody, so a free board alone is not enough for an offer.
        Assert.False(logic.IsRewardAvailable(null));
        Unlock("knight");
        Assert.True(logic.IsRewardAvailable(null));
        Assert.False(logic.IsFinishPremature());

        // A cage blocks the offer only through the unit it holds: with a goblin the hero stays
        // available, with the mage it does not, even though the mage itself is still locked.
        int cage = kit.Units.NewEntity<CageComponent>();
        HeroKit.Pools.CagePool.Get(cage).CreatedUnitId = "goblin";
        Assert.True(logic.IsRewardAvailable(null));
        HeroKit.Pools.CagePool.Get(cage).CreatedUnitId = "mage";
        Assert.False(logic.IsRewardAvailable(null));
        // An entity in DestroyedPool no longer counts, so the standing hero below is tested
        // without the cage's influence.
        HeroKit.Pools.DestroyedPool.Add(cage);

        int hero = kit.Units.NewEntity<HeroComponent>();
        Assert.False(logic.IsRewardAvailable(null));
        Assert.True(logic.IsFinishPremature());
        HeroKit.Pools.DestroyedPool.Add(hero);
        Assert.True(logic.IsRewardAvailable(null));

        // Every tile from the tent up to the gate taken.
        for (int row = 4; row < 9; row++)
        {
            // Rows 4 to 8 by 5 columns give 25 warriors. No live hero or hero cage is left, so the
            // refusal afterwards comes from space alone.
            for (int column = 0; column < 5; column++)
            {
                kit.Units.Units.CreateWarriorImmediately(kit.World, new Vector2Int(row, column), 1, false);
            }
        }

        Assert.False(logic.IsRewardAvailable(null));
    }

    /// <summary>
    /// Level outranks experience: in the second case the knight wins at level 3 against 2 despite
    /// 10 experience against 50. The third case ties on both, so the earlier index 0 stands.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 2, 50, 1, 0, 1)]
    [InlineData(3, 10, 2, 50, 1, 0, 0)]
    [InlineData(2, 50, 2, 50, 1, 0, 0)]
    [InlineData(1, 0, 1, 0, 4, 0, 2)]
    public void The_offered_hero_has_the_highest_level_then_the_most_experience_then_comes_first(int knightLevel, int knightExp, int merchantLevel, int merchantExp, int mageLevel, int mageExp, int index)
    {
        using HeroKit kit = Begin();
        Unlock("knight", "merchant", "mage");
        HeroKit.Meta.Levels.Value = new Dictionary<string, int> { ["knight"] = knightLevel, ["merchant"] = merchantLevel, ["mage"] = mageLevel };
        HeroKit.Meta.Exp.Value = new Dictionary<string, int> { ["knight"] = knightExp, ["merchant"] = merchantExp, ["mage"] = mageExp };

        Assert.Equal(index, new HeroOptionLogic(kit.World).GetRewardValue(null).Value);
    }

    [Fact]
    public void A_locked_hero_is_never_offered_and_without_one_the_value_is_0_and_logged()
    {
        using HeroKit kit = Begin();
        var logic = new HeroOptionLogic(kit.World);
        HeroKit.Meta.Levels.Value = new Dictionary<string, int> { ["mage"] = 9 };

        Assert.Equal(0d, logic.GetRewardValue(null).Value);
        // Index 0 is also the knight's, so only the logged error tells "no hero" apart from a real
        // offer.
        Assert.Contains("HeroOptionLogic.GetRewardValue: maxHeroId is NULL!", kit.Errors);
        Unlock("merchant");
        Assert.Equal(1d, logic.GetRewardValue(null).Value);
    }

    /// <summary>
    /// The value is a hero index and its fraction is dropped, so 2.7 prices the mage like 2. A
    /// configured cost of 0 becomes Free with amount 1, and -1 becomes Ads with amount 0.
    /// </summary>
    [Theory]
    [InlineData(0, SourceType.Free, 1)]
    [InlineData(1, SourceType.Ads, 0)]
    [InlineData(2, SourceType.HardCurrency, 25)]
    [InlineData(2.7, SourceType.HardCurrency, 25)]
    public void A_hero_costs_what_its_next_timed_summon_costs(double value, SourceType kind, int amount)
    {
        using HeroKit kit = Begin();
        // The row's own 99 crystals are a decoy: a hero price must come from the summon costs
        // instead.
        var row = new Client.Scripts.Korvath.Configs.HudBonusConfigs.HudBonusRewardConfig { RewardType = RewardType.Hero, SourceType = SourceType.HardCurrency, Amount = 99 };

        BasePriceWrapper price = BasePriceWrapper.ToPriceWrapper(row, new LargeNumber(value));

        Assert.IsType<HeroPriceWrapper>(price);
        Assert.Equal((kind, amount, true), (price.SourceType, price.Amount, price.IsAvailable));
    }

    /// <summary>
    /// With three heroes the valid indexes are 0 to 2, so 3 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_value_outside_the_hero_list_has_no_price(double value)
    {
        using HeroKit kit = Begin();
        var price = new HeroPriceWrapper(new LargeNumber(value));

        Assert.False(price.IsAvailable);
        Assert.Equal(((SourceType)0, 0), (price.SourceType, price.Amount));
    }

    /// <summary>The shipped heroes with one timed-summon cost each at every count of heroes: the knight free, the merchant an ad, the mage 25 crystals.</summary>
    private static HeroKit Begin()
    {
        var kit = new HeroKit();
        JObject heroes = JObject.Parse(Resources.Load<TextAsset>("Configs/" + HeroesConfig.Key)!.Text);
        var costs = new Dictionary<string, int> { ["knight"] = 0, ["merchant"] = -1, ["mage"] = 25 };
        foreach (JToken hero in (JArray)heroes["Heroes"]!)
        {
            // The same single cost goes into each row, so the price does not depend on how many
            // heroes were summoned. A hero id missing from costs would throw here.
            foreach (JToken row in (JArray)hero["SummonCosts"]!["SummonForTimeCosts"]!)
            {
                row["SummonCostsLine"] = new JArray(costs[(string)hero["Id"]!]);
            }
        }

        kit.Units.Kit.Configs.HeroesConfig = new HeroesConfig(heroes.ToString());
        kit.Begin();
        Data.Meta.CurrentLevel.Value = 50;
        return kit;
    }

    /// <summary>
    /// Replaces the whole list rather than adding to it, so heroes unlocked by an earlier call are
    /// locked again.
    /// </summary>
    private static void Unlock(params string[] heroes) => Data.Meta.Heroes.UnlockedHeroes.Value = heroes.ToList();
}
