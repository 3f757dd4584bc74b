using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Summons: timed (a lifetime, priced by how many timed heroes stand on the field and how often that was paid for
/// today), long (a timed summon with the long lifetime) and permanent (back at every level start). A summon makes a
/// request entity that <see cref="Systems.CreateHeroesSystem"/> turns into the hero at its next run.
/// </summary>
public sealed class HeroesSummonServiceComponent : HeroWorldComponent
{
    /// <summary>The card whose parameter adds minutes to every summon lifetime.</summary>
    public const string LifetimeCardId = "card_princess_mercy";

    /// <summary>One cost index each for 0, 1 and 2 timed heroes on the field.</summary>
    public const int CostIndexCount = 3;

    private EcsFilter? _heroes;
    private EcsFilter? _temporallySummonedHeroes;
    private EcsFilter? _permanentlySummonedHeroes;

    // The stored last summon time the daily reset last read, and the first tick of its UTC date.
    private DateTime _lastSummon;
    private long _lastSummonDay;
    private bool _lastSummonDayKnown;

    public HeroesSummonServiceComponent()
    {
        List<int> stored = Meta.HeroCostIndexes.Value;
        if (stored.Count != CostIndexCount)
        {
            if (stored.Count != 0)
            {
                ErrorLog.Write("HeroesSummonServiceComponent: the stored cost indexes have " + stored.Count.ToString(CultureInfo.InvariantCulture)
                    + " entries instead of " + CostIndexCount.ToString(CultureInfo.InvariantCulture) + "; they start again at 0");
            }

            ResetCostIndexes();
        }
    }

    private static HeroesMeta Meta => Data.Meta.Heroes;

    /// <summary>After the daily reset: the cost index of the current number of timed heroes.</summary>
    public int HeroesCostIndex
    {
        get
        {
            ApplyDailyReset();
            return Meta.HeroCostIndexes.Value[CostSlot(TemporallySummonedHeroesCount)];
        }
    }

    public int TemporallySummonedHeroesCount => World != null ? _temporallySummonedHeroes!.Count : 0;

    public int PermanentlySummonedHeroesCount => World != null ? _permanentlySummonedHeroes!.Count : 0;

    /// <summary>After the daily reset: the summons since it.</summary>
    public int HeroesSummonedToday
    {
        get
        {
            ApplyDailyReset();
            return Meta.HeroesSummonedToday.Value;
        }
    }

    public int GetSummonsCount(string heroId) => Meta.HeroesSummonCount.Value.TryGetValue(heroId, out int count) ? count : 0;

    public int GetTemporalSummonCost(string heroId) =>
        Data.Configs.HeroesConfig?.GetHeroTemporalSummonCost(heroId, HeroesCostIndex, TemporallySummonedHeroesCount) ?? 0;

    /// <summary>-1 an ad, 0 free, 1 crystals.</summary>
    public HeroService.HeroSummonCostType GetTemporalSummonCostType(string heroId)
    {
        int cost = GetTemporalSummonCost(heroId);
        return cost <= 0 ? (HeroService.HeroSummonCostType)Math.Max(cost, -1) : HeroService.HeroSummonCostType.Crystals;
    }

    public TimeSpan GetTemporalSummonLifetime(string heroId) =>
        WithCardBonus(Data.Configs.HeroesConfig?.GetHeroLifetime(heroId, HeroesCostIndex, TemporallySummonedHeroesCount) ?? 0f);

    public TimeSpan GetLongtimeSummonLifetime(string heroId) =>
        WithCardBonus(Data.Configs.HeroesConfig?.GetHeroLongtimeSummonLifetime(heroId) ?? 0f);

    /// <summary>Asks for a timed hero; the request entity, or -1 (nothing changed) when the hero is on the field.</summary>
    public int SummonTemporalHero(string heroId, TimeSpan lifetime) => SummonTemporal(heroId, lifetime, null);

    /// <summary>As <see cref="SummonTemporalHero(string, TimeSpan)"/>, the hero to stand on <paramref name="tile"/>.</summary>
    public int SummonTemporalHero(string heroId, TimeSpan lifetime, Vector2Int tile) => SummonTemporal(heroId, lifetime, tile);

    /// <summary>A timed summon (when the hero is not on the field) and, in either case, its summon report.</summary>
    public int SummonTemporalHeroWithAnalytics(string heroId, TimeSpan lifetime, Vector2Int? tile, int cost, HeroService.HeroSummonCostType costType, string? sourceName)
    {
        int request = IsHeroSummoned(heroId) ? -1 : SummonTemporal(heroId, lifetime, tile);
        HeroService.Analytics.HeroSummonAnalytics(heroId, cost, costType, sourceName ?? string.Empty, (float)lifetime.TotalSeconds);
        return request;
    }

    /// <summary>As the other overload, with the SDK's source type.</summary>
    public int SummonTemporalHeroWithAnalytics(string heroId, TimeSpan lifetime, Vector2Int? tile, int cost, SourceType sourceType, string? sourceName) =>
        SummonTemporalHeroWithAnalytics(heroId, lifetime, tile, cost, HeroAnalytics.ToHeroSummonCostType(sourceType), sourceName);

    /// <summary>
    /// Asks for a permanent hero; a hero already on the field as a timed one loses its lifetime instead (-1, no summon
    /// counted). Either way the cost indexes start again and the hero joins the permanent list.
    /// </summary>
    public int SummonPermanentHero(string heroId)
    {
        int result = -1;
        int hero = FindHero(World != null ? _heroes : null, heroId);
        if (hero >= 0)
        {
            Data.Battle.Pools.DelayedDestroyPool.Del(hero);
        }
        else
        {
            result = NewRequest(heroId, false, TimeSpan.Zero, null);
            if (result >= 0)
            {
                CountSummon(heroId);
            }
        }

        ResetCostIndexes();
        Meta.LastHeroSummonTimestamp.Value = HeroService.Now;
        AddPermanentlySummonedHero(heroId);
        return result;
    }

    public bool IsHeroSummoned(string heroId) => FindHero(World != null ? _heroes : null, heroId) >= 0;

    public bool IsHeroSummonedForTime(string heroId) => FindHero(World != null ? _temporallySummonedHeroes : null, heroId) >= 0;

    public bool IsHeroPermanentlySummoned(string heroId)
    {
        Meta.PermanentlySummonedHeroes.Refresh();
        return Meta.PermanentlySummonedHeroes.Value.Contains(heroId);
    }

    public IReadOnlyList<string> GetPermanentlySummonedHeroes() => Meta.PermanentlySummonedHeroes.Value;

    /// <summary>The time left of the live timed hero with that id; zero when there is none.</summary>
    public TimeSpan GetLifetimeLeft(string heroId)
    {
        int hero = FindHero(World != null ? _temporallySummonedHeroes : null, heroId);
        return hero >= 0 ? Data.Battle.Pools.DelayedDestroyPool.Get(hero).TimeLeft : TimeSpan.Zero;
    }

    /// <summary>Forgets when the hero was summoned and when it must leave.</summary>
    public void EraseSummonTimestamps(string heroId)
    {
        if (Meta.HeroDestroyTimestamps.Value.Remove(heroId))
        {
            Meta.HeroDestroyTimestamps.ForceSave();
        }

        if (Meta.HeroSummonTimestamps.Value.Remove(heroId))
        {
            Meta.HeroSummonTimestamps.ForceSave();
        }
    }

    /// <summary>Puts the hero on the permanent list (once) and forgets its destroy time.</summary>
    public void AddPermanentlySummonedHero(string heroId)
    {
        // A second entry would bring a second hero of the kind at the next level start.
        if (!Meta.PermanentlySummonedHeroes.Value.Contains(heroId))
        {
            Meta.PermanentlySummonedHeroes.Add(heroId);
        }

        if (Meta.HeroDestroyTimestamps.Value.Remove(heroId))
        {
            Meta.HeroDestroyTimestamps.ForceSave();
        }
    }

    protected override void BuildFilters(EcsWorld world)
    {
        _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        _temporallySummonedHeroes = world.Filter<HeroComponent>().Inc<DelayedDestroyComponent>().Exc<DestroyedComponent>().End();
        _permanentlySummonedHeroes = world.Filter<HeroComponent>().Exc<DelayedDestroyComponent>().Exc<DestroyedComponent>().End();
    }

    /// <summary>
    /// At a new UTC date of the game clock: the summons-today counter and the cost indexes start again. The stored time
    /// of a fresh install is local, so it is turned into UTC before the dates are compared.
    /// </summary>
    internal void ApplyDailyReset()
    {
        DateTime now = HeroService.Now;
        DateTime last = Meta.LastHeroSummonTimestamp.Value;

        // The heroes button prices every hero each frame, and each price asks: the last summon's UTC day is worked out
        // once per stored time, and "the same date" is then whether the clock stands within that day.
        if (!_lastSummonDayKnown || last.Ticks != _lastSummon.Ticks || last.Kind != _lastSummon.Kind)
        {
            DateTime lastUtc = last.Kind == DateTimeKind.Local ? last.ToUniversalTime() : DateTime.SpecifyKind(last, DateTimeKind.Utc);
            _lastSummon = last;
            _lastSummonDay = lastUtc.Date.Ticks;
            _lastSummonDayKnown = true;
        }

        if (now.Ticks >= _lastSummonDay && now.Ticks - _lastSummonDay < TimeSpan.TicksPerDay)
        {
            return;
        }

        Meta.HeroesSummonedToday.Value = 0;
        ResetCostIndexes();
        Meta.LastHeroSummonTimestamp.Value = now;
    }

    private int SummonTemporal(string heroId, TimeSpan lifetime, Vector2Int? tile)
    {
        if (IsHeroSummoned(heroId))
        {
            return -1;
        }

        int slot = CostSlot(TemporallySummonedHeroesCount);
        int request = NewRequest(heroId, true, lifetime, tile);
        if (request < 0)
        {
            return -1;
        }

        CountSummon(heroId);
        List<int> indexes = Meta.HeroCostIndexes.Value;
        indexes[slot]++;
        Meta.HeroCostIndexes.ForceSave();

        DateTime now = HeroService.Now;
        Meta.LastHeroSummonTimestamp.Value = now;
        Meta.HeroSummonTimestamps.Value[heroId] = now;
        Meta.HeroSummonTimestamps.ForceSave();
        Meta.HeroDestroyTimestamps.Value[heroId] = now + lifetime;
        Meta.HeroDestroyTimestamps.ForceSave();
        return request;
    }

    private int NewRequest(string heroId, bool hasLifetime, TimeSpan lifetime, Vector2Int? tile)
    {
        EcsWorld? world = World;
        if (world == null)
        {
            ErrorLog.Write("HeroesSummonServiceComponent: hero " + heroId + " is summoned while no battle runs");
            return -1;
        }

        Pools pools = Data.Battle.Pools;
        int request = world.NewEntity();
        ref CreateHeroRequestComponent component = ref pools.CreateHeroRequestPool.Add(request);
        component.HasLifetime = hasLifetime;
        component.HeroLifetime = lifetime;
        pools.IdPool.Add(request).Id = heroId;
        if (tile != null)
        {
            pools.PositionPool.Add(request).Position = tile.Value;
        }

        return request;
    }

    private static void CountSummon(string heroId)
    {
        Meta.HeroesSummonedToday.Value++;
        Dictionary<string, int> counts = Meta.HeroesSummonCount.Value;
        counts[heroId] = (counts.TryGetValue(heroId, out int count) ? count : 0) + 1;
        Meta.HeroesSummonCount.ForceSave();
    }

    private static void ResetCostIndexes()
    {
        List<int> indexes = Meta.HeroCostIndexes.Value;
        indexes.Clear();
        for (int i = 0; i < CostIndexCount; i++)
        {
            indexes.Add(0);
        }

        Meta.HeroCostIndexes.ForceSave();
    }

    private static int CostSlot(int timedHeroes) => Math.Clamp(timedHeroes, 0, CostIndexCount - 1);

    private static TimeSpan WithCardBonus(float minutes)
    {
        double total = minutes + (CardsService.UnlockedParameterValue(LifetimeCardId) ?? 0d);
        return double.IsFinite(total) && total > 0d ? TimeSpan.FromMinutes(total) : TimeSpan.Zero;
    }
}
