/*
 * Checks the summon part of the hero service: prices, lifetimes, counters, stored times and the
 * requests it leaves for the creation system. A summon call updates the stored data at once, but
 * the hero appears only when the next frame handles the request, so tests either use SummonNow,
 * which runs that frame, or call the service and then Frame. Prices depend on how many timed
 * heroes are on the field and on a stored index for that situation. Tests move the game clock by
 * hand, and stored values meant for the level start are written before Begin.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using static Client.Scripts.Korvath.Services.HeroService;

namespace Halvorn.Game.Tests.Heroes.Heroes;

/// <summary>Summons through the hero service, their counts, cost indexes, the daily reset and the lifetime card.</summary>
[Collection("Runtime")]
public class HeroSummonTests
{
    /// <summary>
    /// The card values are minutes added to a lifetime: 2.5 at level 1 and 4 at level 2.
    /// </summary>
    private const string LifetimeCard = """
        {"CardInfos": [{"Id": "card_princess_mercy", "RarityType": 2, "CardLevels": [{"Level": 1, "ParametrValue": 2.5}, {"Level": 2, "ParametrValue": 4}]}]}
        """;

    [Fact]
    public void Timed_summons_are_priced_by_the_heroes_on_the_field_and_raise_the_index_of_that_situation()
    {
        using var kit = new HeroKit();
        kit.Begin();

        // The shipped rows: no timed hero [0, -1, 20] / 5, 10, 20 min; one timed hero [-1, 30, 40] / 5, 10, 15 min.
        Assert.Equal((0, HeroSummonCostType.Free), (kit.Summon.GetTemporalSummonCost("knight"), kit.Summon.GetTemporalSummonCostType("knight")));
        Assert.Equal(TimeSpan.FromMinutes(5), kit.Summon.GetTemporalSummonLifetime("knight"));
        int knight = kit.SummonNow("knight", kit.Summon.GetTemporalSummonLifetime("knight"));

        // There is one index for each number of timed heroes on the field. The knight was summoned
        // onto a field without any, so only the first index rises.
        Assert.Equal(new[] { 1, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);
        Assert.Equal(1, kit.Summon.HeroesSummonedToday);
        Assert.Equal(1, kit.Summon.GetSummonsCount("knight"));
        Assert.Equal(HeroKit.Start + TimeSpan.FromMinutes(5), HeroKit.Meta.HeroDestroyTimestamps.Value["knight"]);
        Assert.Equal(HeroKit.Start, HeroKit.Meta.HeroSummonTimestamps.Value["knight"]);
        Assert.Equal(TimeSpan.FromMinutes(5), kit.Summon.GetLifetimeLeft("knight"));
        Assert.True(kit.Summon.IsHeroSummonedForTime("knight"));
        Assert.Equal(1, kit.Summon.TemporallySummonedHeroesCount);

        // While it stays the next price is in the one-hero row at that row's own index; the same hero is not summoned twice.
        Assert.Equal((-1, HeroSummonCostType.Ads), (kit.Summon.GetTemporalSummonCost("mage"), kit.Summon.GetTemporalSummonCostType("mage")));
        // The refused call returns -1 instead of a request entity and leaves the day's counter
        // alone.
        Assert.Equal(-1, kit.Summon.SummonTemporalHero("knight", TimeSpan.FromMinutes(9)));
        Assert.Equal(1, kit.Summon.HeroesSummonedToday);

        // Once it has left the no-hero row is read at index 1, and its stored times are gone.
        kit.DestroyHero(knight);
        Assert.Empty(kit.HeroesOnField());
        Assert.False(HeroKit.Meta.HeroDestroyTimestamps.Value.ContainsKey("knight"));
        // Index 1 of the row [0, -1, 20] is -1, which stands for a summon paid by watching an ad.
        Assert.Equal(-1, kit.Summon.GetTemporalSummonCost("knight"));
        knight = kit.SummonNow("knight");
        Assert.Equal(new[] { 2, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);
        // With the knight back, the one-hero row counts again. Its own index is still 0, so the
        // price is -1 from [-1, 30, 40].
        Assert.Equal(-1, kit.Summon.GetTemporalSummonCost("mage"));
        kit.DestroyHero(knight);
        // The field is empty and the first index is 2, so the third entry applies: 20 crystals for
        // 20 minutes.
        Assert.Equal((20, HeroSummonCostType.Crystals), (kit.Summon.GetTemporalSummonCost("mage"), kit.Summon.GetTemporalSummonCostType("mage")));
        Assert.Equal(TimeSpan.FromMinutes(20), kit.Summon.GetTemporalSummonLifetime("mage"));
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void A_new_UTC_date_of_the_game_clock_starts_the_counter_and_the_indexes_again()
    {
        using var kit = new HeroKit();
        // Set after the constructor, which puts the clock at Start, and close to midnight so that
        // a few minutes change the date.
        kit.Now = new DateTime(2024, 5, 1, 23, 30, 0, DateTimeKind.Utc);
        kit.Begin();
        kit.SummonNow("knight");
        Assert.Equal(new[] { 1, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);

        kit.Now = new DateTime(2024, 5, 1, 23, 59, 0, DateTimeKind.Utc);
        Assert.Equal(1, kit.Summon.HeroesSummonedToday);

        kit.Now = new DateTime(2024, 5, 2, 0, 1, 0, DateTimeKind.Utc);
        // No frame runs after the clock is moved, so the new day takes effect without any system.
        Assert.Equal(0, kit.Summon.HeroesSummonedToday);
        Assert.Equal(new[] { 0, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);
        // The stored time moves to the present, so later reads on the same date do not reset
        // again.
        Assert.Equal(kit.Now, HeroKit.Meta.LastHeroSummonTimestamp.Value);

        // A clock set back to the day before is another date too; so is a stored time another writer moved a day back.
        HeroKit.Meta.HeroesSummonedToday.Value = 2;
        kit.Now = new DateTime(2024, 5, 1, 23, 59, 0, DateTimeKind.Utc);
        Assert.Equal(0, kit.Summon.HeroesSummonedToday);
        HeroKit.Meta.HeroesSummonedToday.Value = 2;
        // After the reset the stored time has the clock's date, so a counter of 2 stays. This
        // shows that the zero below comes from the changed stored time alone.
        Assert.Equal(2, kit.Summon.HeroesSummonedToday);
        HeroKit.Meta.LastHeroSummonTimestamp.Value = new DateTime(2024, 4, 30, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(0, kit.Summon.HeroesSummonedToday);
    }

    [Fact]
    public void A_stored_local_time_is_compared_as_UTC()
    {
        using var kit = new HeroKit();
        kit.Now = new DateTime(2024, 5, 1, 23, 30, 0, DateTimeKind.Utc);
        kit.Begin();
        // A counter other than zero makes a reset visible.
        HeroKit.Meta.HeroesSummonedToday.Value = 2;

        // The fresh-install default is the local time of the same instant: the same UTC date, so no reset.
        HeroKit.Meta.LastHeroSummonTimestamp.Value = new DateTime(2024, 5, 1, 23, 0, 0, DateTimeKind.Utc).ToLocalTime();
        // At UTC+2 the stored value reads 01:00 on 2 May. Compared without conversion, it would
        // look like another day and wipe the counter.
        Assert.Equal(2, kit.Summon.HeroesSummonedToday);

        // The opposite case: at UTC+2 this reads 01:00 on 1 May and would pass for today, although
        // its UTC date is 30 April.
        HeroKit.Meta.LastHeroSummonTimestamp.Value = new DateTime(2024, 4, 30, 23, 0, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(0, kit.Summon.HeroesSummonedToday);
    }

    [Fact]
    public void A_permanent_summon_of_a_timed_hero_on_the_field_makes_it_permanent_without_counting_a_summon()
    {
        using var kit = new HeroKit();
        kit.Begin();
        int knight = kit.SummonNow("knight");
        Assert.True(HeroKit.Pools.DelayedDestroyPool.Has(knight));

        // The result is -1 because no request is made: the hero on the field is changed in place.
        // The second call finds him permanent already and changes nothing.
        Assert.Equal(-1, kit.Summon.SummonPermanentHero("knight"));
        Assert.Equal(-1, kit.Summon.SummonPermanentHero("knight"));

        Assert.False(HeroKit.Pools.DelayedDestroyPool.Has(knight));
        Assert.False(HeroKit.Meta.HeroDestroyTimestamps.Value.ContainsKey("knight"));
        // The one counted summon is the timed one from SummonNow.
        Assert.Equal(1, kit.Summon.GetSummonsCount("knight"));
        // The timed summon had raised the first index to 1; turning it into a permanent one takes
        // that back.
        Assert.Equal(new[] { 0, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);
        Assert.Equal(new[] { "knight" }, kit.Summon.GetPermanentlySummonedHeroes());
        Assert.True(kit.Summon.IsHeroPermanentlySummoned("knight"));
        Assert.Equal((1, 0), (kit.Summon.PermanentlySummonedHeroesCount, kit.Summon.TemporallySummonedHeroesCount));

        // A hero not on the field comes as a permanent request and is counted.
        int request = kit.Summon.SummonPermanentHero("mage");
        // The request has to be read before the frame, which uses it up.
        Assert.False(HeroKit.Pools.CreateHeroRequestPool.Get(request).HasLifetime);
        kit.Frame();
        Assert.False(HeroKit.Pools.DelayedDestroyPool.Has(kit.HeroesOnField()["mage"]));
        Assert.Equal(1, kit.Summon.GetSummonsCount("mage"));
    }

    [Theory]
    [InlineData(false, 1, 5d)]
    [InlineData(true, 1, 7.5d)]
    [InlineData(true, 2, 9d)]
    public void The_lifetime_card_adds_its_minutes_while_it_is_unlocked(bool unlocked, int cardLevel, double minutes)
    {
        // The kit comes first because its constructor installs the card table that the unlock
        // below needs.
        using var kit = new HeroKit(cardsJson: LifetimeCard);
        if (unlocked)
        {
            Data.Meta.Cards.UnlockCard("card_princess_mercy");
            Data.Meta.Cards.SetCardLevel("card_princess_mercy", cardLevel);
        }

        kit.Begin();
        Assert.Equal(TimeSpan.FromMinutes(minutes), kit.Summon.GetTemporalSummonLifetime("knight"));
        // The long summon lasts 60 minutes and gets the same bonus as the short one of 5, so they
        // always differ by 55: with the card at level 1, 62.5 against 7.5.
        Assert.Equal(TimeSpan.FromMinutes(minutes + 55), kit.Summon.GetLongtimeSummonLifetime("knight"));
    }

    /// <summary>
    /// An empty text gives zeros without an error, as nothing was stored; two or four numbers give
    /// zeros and an error; three numbers are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("4,1", true)]
    [InlineData("1,2,3,4", true)]
    [InlineData("2,1,0", false)]
    public void A_stored_cost_index_list_that_is_not_three_long_starts_again_at_zeros(string stored, bool logged)
    {
        using var kit = new HeroKit();
        Halvorn.Engine.Runtime.Current!.Store.SetString("Meta.HeroesMeta.HeroesCostIndexes", stored);
        // The text was written straight to the store, so the value in memory has to be read again
        // before the service starts.
        HeroKit.Meta.HeroCostIndexes.Refresh();
        kit.Begin();

        Assert.Equal(stored == "2,1,0" ? new[] { 2, 1, 0 } : new[] { 0, 0, 0 }, HeroKit.Meta.HeroCostIndexes.Value);
        Assert.Equal(logged, kit.Errors.Any(e => e.Contains("cost indexes", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_summon_with_a_tile_puts_the_hero_there_and_one_without_a_free_tile_is_dropped_but_counted()
    {
        using var kit = new HeroKit();
        kit.Begin();
        var summoned = kit.Record<Client.Scripts.Korvath.Events.HeroSummonedEvent>();

        kit.Summon.SummonTemporalHero("mage", TimeSpan.FromMinutes(5), new Vector2Int(7, 3));
        kit.Frame();
        Assert.Equal(new Vector2Int(7, 3), HeroKit.Pools.PositionPool.Get(kit.HeroesOnField()["mage"]).Position);
        Assert.Equal(new[] { "mage" }, summoned.Select(e => e.HeroId));

        // With the closed gates at row 4, the knight finds no free tile.
        Data.Battle.ClosedGatesRow = 4;
        // SummonNow would fail here, because it asserts that the hero reaches the field.
        kit.Summon.SummonTemporalHero("knight", TimeSpan.FromMinutes(5));
        kit.Frame();
        Assert.False(kit.HeroesOnField().ContainsKey("knight"));
        Assert.Equal(2, kit.Summon.HeroesSummonedToday);
        // The service stores the end time when it is called, before it is known whether a tile can
        // be found.
        Assert.True(HeroKit.Meta.HeroDestroyTimestamps.Value.ContainsKey("knight"));
        // The request is dropped and does not wait for a tile to become free.
        Assert.Equal(0, kit.World.Filter<CreateHeroRequestComponent>().End().Count);
        Assert.Single(summoned);
    }
}
