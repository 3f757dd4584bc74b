/*
 * Checks how heroes gain experience and levels, first through direct calls to the level component
 * and then through the systems that pay for enemies, gates and buildings. The direct tests use the
 * small hero table, whose row costs give round sums, and listen to the component's events. The
 * system tests use the shipped table, put heroes on the field, create bare target entities and run
 * a frame so that the systems find them. Listeners can be added only after Begin, since the hero
 * service does not exist earlier.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>Experience, levels, their reports, and the experience systems for enemies, buildings and gates.</summary>
[Collection("Runtime")]
public class HeroLevelTests
{
    /// <summary>
    /// Its one level has the value 15, which the experience formula takes as a percentage.
    /// </summary>
    private const string ExpCard = """
        {"CardInfos": [{"Id": "card_hero_exp", "RarityType": 2, "CardLevels": [{"Level": 1, "ParametrValue": 15}]}]}
        """;

    [Fact]
    public void Experience_covering_two_rows_gives_two_level_ups_with_their_points_and_events_in_order()
    {
        using var kit = new HeroKit(HeroTablesTests.SmallHeroes);
        kit.Begin();
        var log = new List<string>();
        var upgrades = kit.Record<ItemUpgradeEvent>();
        kit.Levels.HeroLevelIncreased.Add((id, level) => log.Add("level " + id + " " + level));
        kit.Levels.HeroExpIncreased.Add((id, exp, gained) => log.Add("exp " + id + " " + exp + " " + gained));
        kit.Levels.DataChanged.Add(() => log.Add("changed"));

        // Rows 2 and 3 cost 20 and 50: 75 reaches level 3 with 5 left.
        kit.Levels.AddExp("knight", 75, "offer", 12f, HeroService.HeroSummonCostType.Crystals);

        Assert.Equal((3, 5), (kit.Levels.GetHeroLevel("knight"), kit.Levels.GetHeroExp("knight")));
        // Each level is announced as it is reached; the experience event follows once with the
        // whole 75 and True for a gained level, and the change notice comes last.
        Assert.Equal(new[] { "level knight 2", "level knight 3", "exp knight 75 True", "changed" }, log);
        Assert.Equal(new[] { (1, 2), (2, 3) }, upgrades.Select(u => (u.PrevLevel, u.NewLevel)));
        Assert.All(upgrades, u => Assert.Equal(("hero_levelup", "xp", "hero", "knight"), (u.UpgradeMethod, u.Currency, u.ItemType, u.ItemId)));
        Assert.Equal(1 + 2, kit.Heroes.AbilitiesServiceComponent.GetHeroAbilityPoints("knight"));
        Assert.Equal(new[] { "skillpoints_income", "skillpoints_income", "xp_income" }, kit.Reports.Where(r => r.Name != "upgrade_check").Select(r => r.Name));
        // The income report carries level 3, the level after the gain, and Single also proves that
        // it was sent once.
        Assert.Equal((75d, 3, "offer", 12f), kit.Reports.Where(r => r.Name == "xp_income").Select(r => (r.Amount, r.LevelOrCost, r.Source, r.Price)).Single());

        // The stored values survive a new service (a new level).
        Assert.Equal("knight:3", Halvorn.Engine.Runtime.Current!.Store.GetString("Meta.HeroesMeta.HeroLevels", string.Empty));
    }

    [Fact]
    public void At_the_maximum_level_experience_grows_without_a_level()
    {
        using var kit = new HeroKit(HeroTablesTests.SmallHeroes);
        kit.Begin();
        kit.Levels.SetLevel("knight", 4, null, -1f, HeroService.HeroSummonCostType.Crystals);
        bool? gained = null;
        // Attached after SetLevel, so the event of that call cannot set the flag.
        kit.Levels.HeroExpIncreased.Add((_, _, g) => gained = g);

        kit.Levels.AddExp("knight", 1000, null, -1f, HeroService.HeroSummonCostType.Crystals);

        Assert.Equal((4, 1000), (kit.Levels.GetHeroLevel("knight"), kit.Levels.GetHeroExp("knight")));
        // The flag starts as null and Assert.False rejects null, so this also proves that the
        // event was raised.
        Assert.False(gained);
    }

    [Fact]
    public void SetLevel_adds_exactly_the_missing_experience_and_does_nothing_at_or_below_the_level()
    {
        using var kit = new HeroKit(HeroTablesTests.SmallHeroes);
        kit.Begin();
        // 50 pays the 20 for level 2 and leaves 30 of the 50 needed for level 3.
        kit.Levels.AddExp("knight", 50, null, -1f, HeroService.HeroSummonCostType.Crystals);
        Assert.Equal((2, 30), (kit.Levels.GetHeroLevel("knight"), kit.Levels.GetHeroExp("knight")));
        var added = new List<int>();
        kit.Levels.HeroExpIncreased.Add((_, exp, _) => added.Add(exp));

        kit.Levels.SetLevel("knight", 4, "offer", -1f, HeroService.HeroSummonCostType.Free);
        kit.Levels.SetLevel("knight", 4, "offer", -1f, HeroService.HeroSummonCostType.Free);
        kit.Levels.SetLevel("knight", 2, "offer", -1f, HeroService.HeroSummonCostType.Free);

        // From level 2 with 30, level 3 lacks 20 and level 4 costs 80 more, so 100 is added and
        // nothing is left over. The repeated call and the one for level 2 raise no event.
        Assert.Equal(new[] { 100 }, added);
        Assert.Equal((4, 0), (kit.Levels.GetHeroLevel("knight"), kit.Levels.GetHeroExp("knight")));
    }

    [Fact]
    public void A_destroyed_enemy_or_gate_gives_every_hero_on_the_field_its_experience_and_one_the_save_removed_gives_none()
    {
        // The card is in the table but still locked, so the first payouts carry no bonus.
        using var kit = new HeroKit(cardsJson: ExpCard);
        kit.Begin();
        kit.SummonNow("knight");
        kit.SummonNow("mage");

        int goblin = Target<EnemyComponent>(kit, "goblin", 3); // 1 × 3 + 0.5 = 3.5 → 4
        Pools.DestroyedPool.Add(goblin);
        int loaded = Target<EnemyComponent>(kit, "goblin", 3);
        Pools.DestroyedPool.Add(loaded);
        // This mark is the only difference from the first goblin, and it keeps the payout at 4
        // instead of 8.
        Pools.DestroyedFromSavePool.Add(loaded);
        kit.Frame();
        // The experience is not shared out: each hero on the field gets the full 4.
        Assert.Equal((4, 4), (kit.Levels.GetHeroExp("knight"), kit.Levels.GetHeroExp("mage")));
        Assert.Equal(0, kit.Levels.GetHeroExp("merchant"));

        int gate = Target<GatesComponent>(kit, "gates_1", 2); // 4 × 2 + 1 = 9
        Pools.DestroyedPool.Add(gate);
        kit.Frame();
        Assert.Equal((13, 13), (kit.Levels.GetHeroExp("knight"), kit.Levels.GetHeroExp("mage")));

        // With the experience card at 15 %: 9 + truncate(1.35) = 10.
        Data.Meta.Cards.UnlockCard("card_hero_exp");
        // The bonus is worked out from the payout and cut to a whole number before it is added: 15
        // % of 9 is 1.35, so 1.
        Assert.Equal(10, kit.Levels.GetExpForDestroyedTarget("gates", 2));
        // Halves round to the even number, which is why 6.5 gives 6 here while 3.5 gives 4 above.
        Assert.Equal(6, kit.Levels.GetExpForDestroyedTarget("orc", 4)); // 1.5 × 4 + 0.5 = 6.5 → 6, + truncate(0.9) = 6
    }

    [Fact]
    public void A_building_pays_once_in_the_frame_it_becomes_owned_and_one_owned_at_the_start_never()
    {
        using var kit = new HeroKit();
        int free = -1;
        int tower = -1;
        kit.Begin(beforeSystems: () =>
        {
            int owned = Target<BuildingComponent>(kit, "house", 2);
            // Set before the systems are initialised, so this house counts as owned from the start
            // and has no change to pay for.
            Pools.BuildingPool.Get(owned).Owned = true;
            free = Target<BuildingComponent>(kit, "house", 2);
            tower = Target<BuildingComponent>(kit, "tower", 1);
            kit.World.GetPool<TowerComponent>().Add(tower);
        });
        kit.SummonNow("knight");
        // A frame has already run with the knight on the field and the owned house in the world,
        // and nothing was paid.
        Assert.Equal(0, kit.Levels.GetHeroExp("knight"));

        Pools.BuildingPool.Get(free).Owned = true; // 1.5 × 2 + 0.5 = 3.5 → 4
        Pools.BuildingPool.Get(tower).Owned = true; // 2 × 1 + 0.5 = 2.5 → 2
        // The first frame pays 4 + 2 = 6; the second shows that staying owned pays nothing more.
        kit.Frame();
        kit.Frame();
        Assert.Equal(6, kit.Levels.GetHeroExp("knight"));

        Pools.BuildingPool.Get(free).Owned = false;
        // This frame lets the system see the house unowned, so the next one is a real second
        // change of owner, and it still pays nothing.
        kit.Frame();
        Pools.BuildingPool.Get(free).Owned = true;
        kit.Frame();
        Assert.Equal(6, kit.Levels.GetHeroExp("knight"));
    }

    private static Pools Pools => Data.Battle.Pools;

    /// <summary>
    /// Makes the least a payout needs: the component that tells the kind of target, the id and the
    /// level. The entity has no tile, so it takes no place on the field.
    /// </summary>
    private static int Target<T>(HeroKit kit, string id, int level)
        where T : struct
    {
        int entity = kit.World.NewEntity();
        kit.World.GetPool<T>().Add(entity);
        Pools.IdPool.Add(entity).Id = id;
        Pools.LevelPool.Add(entity).Level = level;
        return entity;
    }
}
