/*
 * Checks how heroes come onto and leave the field at a level start, during play and through raw
 * requests. Each test builds a HeroKit, sets the stored hero data, and calls Begin, which starts
 * the field, registers the hero service and initialises the systems; frames then do the creating
 * and deleting. Stored data has to be in place before the systems are initialised, so it is
 * written before Begin or inside its beforeSystems callback. The hero data, pools and clock are
 * static, and the shared "Runtime" collection keeps these tests from running in parallel with each
 * other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>Hero entities: the level-start respawn, the transfer reports, leaving the field and bad requests.</summary>
[Collection("Runtime")]
public class HeroEntityTests
{
    [Fact]
    public void A_level_start_brings_back_the_permanent_hero_and_the_timed_one_with_its_time_left_but_not_an_expired_one()
    {
        using var kit = new HeroKit();
        HeroKit.Meta.PermanentlySummonedHeroes.Add("knight");
        // End times are absolute and judged against the game clock, which stands at Start: the
        // mage has three minutes to go, the merchant ran out a second ago.
        HeroKit.Meta.HeroDestroyTimestamps.Value["mage"] = HeroKit.Start + TimeSpan.FromMinutes(3);
        HeroKit.Meta.HeroDestroyTimestamps.Value["merchant"] = HeroKit.Start - TimeSpan.FromSeconds(1);
        // The entries were added to the dictionary in place, without assigning Value, so the save
        // is forced by hand.
        HeroKit.Meta.HeroDestroyTimestamps.ForceSave();
        List<HeroSummonedEvent>? summoned = null;
        // The listener is attached after the field exists but before Systems.Init, so a summon
        // during initialisation would be recorded too.
        kit.Begin(beforeSystems: () => summoned = kit.Record<HeroSummonedEvent>());

        kit.Frame();
        kit.Frame();

        Dictionary<string, int> heroes = kit.HeroesOnField();
        Assert.Equal(new[] { "knight", "mage" }, heroes.Keys.OrderBy(k => k));
        Assert.False(HeroKit.Pools.DelayedDestroyPool.Has(heroes["knight"]));
        DelayedDestroyComponent lifetime = HeroKit.Pools.DelayedDestroyPool.Get(heroes["mage"]);
        // InitialValue is the three minutes that were left at the restore, so a returning hero
        // starts a fresh countdown from its remainder.
        Assert.Equal((TimeSpan.FromMinutes(3), TimeSpan.FromMinutes(3), true), (lifetime.TimeLeft, lifetime.InitialValue, lifetime.OfflineUpdate));
        // This list is not sorted: the permanent hero is announced before the timed one, and two
        // frames give one event for each.
        Assert.Equal(new[] { "knight", "mage" }, summoned!.Select(e => e.HeroId));
        Assert.Equal(new[] { "knight", "mage" }, kit.Reports.Where(r => r.Name == "hero_transfer").Select(r => r.HeroId!).OrderBy(h => h));

        // Heroes are field objects with their save mask, tile, panel slot and a persistent id made from their id.
        int knight = heroes["knight"];
        Assert.True(HeroKit.Pools.DraggablePool.Has(knight) && HeroKit.Pools.UnitUiPool.Has(knight) && HeroKit.Pools.CanPlaceOnBuildingsPool.Has(knight));
        Assert.StartsWith("knight_", HeroKit.Pools.PersistentIdPool.Get(knight).Id, StringComparison.Ordinal);
        Assert.Contains(knight, Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(HeroKit.Pools.PositionPool.Get(knight).Position));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void A_level_start_without_stored_heroes_reports_no_transfer_and_a_later_summon_none_either()
    {
        using var kit = new HeroKit();
        kit.Begin();
        kit.Frame();
        kit.SummonNow("knight");
        kit.Frame();
        // SummonNow did put a knight on the field, so creating a hero is not enough for a transfer
        // report.
        Assert.DoesNotContain(kit.Reports, r => r.Name == "hero_transfer");
    }

    [Fact]
    public void A_hero_that_is_already_on_the_field_from_the_save_is_not_asked_for_again()
    {
        using var kit = new HeroKit();
        HeroKit.Meta.PermanentlySummonedHeroes.Add("knight");
        kit.Begin(beforeSystems: () =>
        {
            // What the battle save would have restored before the systems start.
            int saved = Client.Scripts.Korvath.Systems.CreateHeroesSystem.CreateHero(kit.World, "knight", new Vector2Int(5, 1));
            // A negative result would mean no hero was created, and the checks below would then
            // prove nothing.
            Assert.True(saved >= 0);
        });
        kit.Frame();

        Assert.Single(kit.HeroesOnField());
        // The unchanged tile shows that this is the saved knight and not a replacement.
        Assert.Equal(new Vector2Int(5, 1), HeroKit.Pools.PositionPool.Get(kit.HeroesOnField()["knight"]).Position);
        Assert.DoesNotContain(kit.Reports, r => r.Name == "hero_transfer");
    }

    [Fact]
    public void A_timed_hero_whose_countdown_ends_forgets_its_times_and_stays_away_at_the_next_level_start()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int mage = kit.SummonNow("mage", TimeSpan.FromMinutes(5));
        Assert.True(HeroKit.Meta.HeroDestroyTimestamps.Value.ContainsKey("mage"));

        // The clock does not move here. The destroyed mark is added by hand, and the frame lets
        // the destroyed-hero system see the mage before the clean-up deletes it.
        kit.DestroyHero(mage);

        Assert.False(HeroKit.Meta.HeroDestroyTimestamps.Value.ContainsKey("mage"));
        Assert.False(HeroKit.Meta.HeroSummonTimestamps.Value.ContainsKey("mage"));
        // The saved text is read as well, because a removal only in memory would bring the entry
        // back at the next load.
        Assert.Equal(string.Empty, Halvorn.Engine.Runtime.Current!.Store.GetString("Meta.Heroes.HeroesDestroyTimestamp", string.Empty));
    }

    [Fact]
    public void A_request_for_an_unknown_hero_or_a_second_one_of_a_kind_creates_nothing()
    {
        using var kit = new HeroKit();
        kit.Begin();
        EcsWorld world = kit.World;
        // The requests are built by hand and all wait in the same frame, so the creation system
        // itself must refuse the unknown id and the second knight.
        foreach (string id in new[] { "dragon", "knight", "knight" })
        {
            int request = world.NewEntity();
            HeroKit.Pools.CreateHeroRequestPool.Add(request);
            HeroKit.Pools.IdPool.Add(request).Id = id;
        }

        kit.Frame();

        Assert.Equal(new[] { "knight" }, kit.HeroesOnField().Keys);
        Assert.Contains("Unknown hero id: dragon", kit.ErrorText, StringComparison.Ordinal);
        // Refused requests are used up as well; one left behind would be met again in the next
        // frame.
        Assert.Equal(0, world.Filter<CreateHeroRequestComponent>().End().Count);
    }

    [Theory]
    [InlineData(1, 5, false, true)]
    [InlineData(0, 5, false, false)] // the remote gift switch is off
    [InlineData(1, 4, false, false)] // not past the knight's unlock level
    [InlineData(1, 5, true, false)] // permanent already
    public void The_first_hero_gift_makes_the_knight_permanent_before_the_heroes_are_created(int gift, int currentLevel, bool permanent, bool given)
    {
        using var kit = new HeroKit();
        // The switch and the level are set before Begin because the migration inside its callback
        // reads the state as it stands then.
        Client.Scripts.Korvath.Configs.RemoteConfigWrapper.RemoteConfig.FirstHeroGift = gift;
        Data.Meta.CurrentLevel.Value = currentLevel;
        if (permanent)
        {
            HeroKit.Meta.PermanentlySummonedHeroes.Add("knight");
        }

        bool result = false;
        kit.Begin(beforeSystems: () =>
        {
            // The battle-world migration, as the migrate system runs it before the heroes are created.
            bool before = kit.Summon.IsHeroPermanentlySummoned("knight");
            Client.Scripts.Korvath.Services.GlobalService.Migration.MigrateWorld(kit.World);
            // True only if the migration itself made the knight permanent. In the last case he was
            // permanent before, so the result is false although he is on the field.
            result = !before && kit.Summon.IsHeroPermanentlySummoned("knight");
        });
        kit.Frame();

        Assert.Equal(given, result);
        Assert.Equal(given || permanent, kit.HeroesOnField().ContainsKey("knight"));
        Assert.Equal(given || permanent, kit.Summon.IsHeroPermanentlySummoned("knight"));

        // Heroes whose unlock level the player has passed are freed: the knight (4) from level 5 on, the merchant (6) not.
        Assert.Equal(currentLevel > 4, kit.Heroes.Unlock.IsHeroUnlocked("knight"));
        Assert.False(kit.Heroes.Unlock.IsHeroUnlocked("merchant"));
    }
}
