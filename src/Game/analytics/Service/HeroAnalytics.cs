/*
 * Gathers hero values from stored progress, living hero entities and the configuration tables, and
 * turns them into analytics events, inventory entries and context keys.
 * GetCommonHeroDataDictionary builds the base that most events extend before sending them through
 * the analytics service or Velbrin. Progress is read by hero id and works without a battle;
 * lifetimes, transfers and ability use need the world given to InitWithWorld. A hero's lifetime is
 * read from its entity, and −1 or zero marks its absence. CheckAbilitiesUpgradeAvailable stands
 * apart: it starts and stops time measures instead of sending events.
 */
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;
using Newtonsoft.Json.Linq;
using CostType = Client.Scripts.Korvath.Services.HeroService.HeroSummonCostType;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>
/// The hero economy's events (summons, experience, ability points, ability use, expiry and carry-over) and the hero
/// part of the inventory and of the level-completion context. Hero values come from the heroes' stored progress
/// and the hero tables.
/// </summary>
public sealed class HeroAnalytics
{
    private static readonly DataErrorLog _errors = new();

    /// <summary>
    /// Read with the indexer, so a cost type missing here throws before the event is sent; a new
    /// cost type needs an entry in both tables.
    /// </summary>
    private static readonly Dictionary<CostType, string> _costTypeToString = new()
    {
        [CostType.Crystals] = "crystalls",
        [CostType.Ads] = "rewarded",
        [CostType.Free] = "free",
        [CostType.IAP] = "iap",
    };

    /// <summary>
    /// Covers IAP as well, which the ToSourceType switch below does not accept.
    /// </summary>
    private static readonly Dictionary<CostType, SourceType> _costTypeToSourceType = new()
    {
        [CostType.Crystals] = SourceType.HardCurrency,
        [CostType.Ads] = SourceType.Ads,
        [CostType.Free] = SourceType.Free,
        [CostType.IAP] = SourceType.IAP,
    };

    private readonly AnalyticsService _analytics;
    private EcsWorld? _world;
    private EcsFilter? _abilityAnalyticsData;
    private EcsFilter? _heroes;

    internal HeroAnalytics(AnalyticsService analytics)
    {
        _analytics = analytics;
    }

    private static string Tag => Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture);

    public void InitWithWorld(EcsWorld world)
    {
        _world = world;
        _abilityAnalyticsData = world.Filter<HeroAbilityAnalyticsComponent>().End();
        // Heroes marked destroyed, in play or from the save, do not count as living, so they are
        // neither summoned nor transferred in the reports.
        _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
    }

    /// <summary>
    /// The world and both filters are set together, so a true result also means that _heroes is not
    /// null.
    /// </summary>
    private bool HasWorld => _world != null && _world.IsAlive();

    // ----- Summons, experience and points -----

    public void HeroSummonAnalytics(string heroId, int cost, CostType costType, string sourceName, float summonTime)
    {
        // One summon makes two records, the item and the event. The two methods take source and
        // price in different orders, so mind the positions when changing either signature.
        SendItemAnalyticsHero(heroId, sourceName, cost, costType, summonTime);
        SendHeroSummonEvent(heroId, cost, costType, summonTime, sourceName);
    }

    public void SendItemAnalyticsHero(string heroId, string source, int price, CostType costType, float summonTime)
    {
        // Starts from the general item data and copies over only the hero keys that it should
        // gain; the level is already passed in as an argument.
        Dictionary<string, object?> data = _analytics.GetItemAnalyticsCustomData(heroId, "1", GetHeroLevel(heroId), source, ItemTypes.Hero, string.Empty);
        Dictionary<string, object?> hero = GetCommonHeroDataDictionary(heroId);
        data["price"] = price;
        data["summon_num"] = Data.Meta.Heroes.HeroesSummonedToday.Value;
        data["summon_time_total"] = (double)summonTime;
        data["xp"] = hero["xp"];
        data["to_next_level"] = hero["to_next_level"];
        data["active_level"] = hero["active_level"];
        data["passive_level"] = hero["passive_level"];
        // Goes straight to Velbrin as an item record with its currency source, not as a tagged
        // event.
        Velbrin.TrackItem(heroId, 0, _costTypeToSourceType[costType], data);
    }

    public void SendHeroSummonEvent(string heroId, int price, CostType costType, float summonTime, string source)
    {
        Dictionary<string, object?> data = GetCommonHeroDataDictionary(heroId);
        // The day's summon counter for all heroes together, read as it stands now, so the caller
        // decides whether this summon is already in it.
        data["summon_num"] = Data.Meta.Heroes.HeroesSummonedToday.Value;
        data["summon_time_total"] = (double)summonTime;
        data["currency"] = _costTypeToString[costType];
        data["source"] = source;
        _analytics.SendTagEvent("hero_summon", price, 0, data);
    }

    /// <summary>"xp_income": the gain, with its price only when paid; the inventory instead of the context.</summary>
    public void SendExpIncomeEvent(int expCount, int heroLevel, string source, int price, CostType costType)
    {
        var data = new Dictionary<string, object?> { ["hero_level"] = heroLevel, ["item_source"] = source };
        // The cost type is looked up only for a paid gain, so for a free one its value does not
        // matter.
        if (price > 0)
        {
            data["currency"] = _costTypeToString[costType];
            data["price"] = (float)price;
        }

        Velbrin.TrackTagEvent("xp_income", Tag, expCount, 0, BaseExtraData.ToJson(data), _analytics.GetInventarioData().ToString());
    }

    public void SendAbilityPointsIncomeEvent(string heroId, int points) =>
        _analytics.SendTagEvent("skillpoints_income", points, 0, PointsData(heroId));

    public void SendAbilityPointsOutcomeEvent(string heroId, int points, string abilityId)
    {
        Dictionary<string, object?> data = PointsData(heroId);
        // The ability the points were spent on is reported as the reason.
        data["reason"] = abilityId;
        _analytics.SendTagEvent("skillpoints_outcome", points, 0, data);
    }

    private Dictionary<string, object?> PointsData(string heroId)
    {
        // For a hero without lifetime the total is 0 here and the age is −1.
        Dictionary<string, object?> data = GetCommonHeroDataDictionary(heroId);
        data["summon_time_total"] = GetSummonedHeroTotalLifetime(heroId).TotalSeconds;
        data["summon_time"] = GetLifeTime(heroId);
        return data;
    }

    /// <summary>"hero_expired"; a hero without lifetime reports −1.</summary>
    public void SendHeroExpiredEvent(string heroId, double lifetime)
    {
        Dictionary<string, object?> data = GetCommonHeroDataDictionary(heroId);
        // The caller's value goes out unchanged, so the −1 has to be passed in; nothing here works
        // it out.
        data["summon_time_total"] = lifetime;
        _analytics.SendTagEvent("hero_expired", 0, 0, data);
    }

    /// <summary>"hero_transfer": a temporary hero carried on, with its summon span and age, or −1 for both.</summary>
    public void SendHeroTransferEvent(string heroId)
    {
        Dictionary<string, object?> data = GetCommonHeroDataDictionary(heroId);
        HeroesMeta heroes = Data.Meta.Heroes;
        // Uses the stored timestamps, not the entity's timer, and needs both of them. Summoned at
        // 10:00, due to end at 11:00 and carried on at 10:15, a hero reports 3600 and 900 seconds.
        if (heroes.HeroDestroyTimestamps.Value.TryGetValue(heroId, out DateTime destroy) && heroes.HeroSummonTimestamps.Value.TryGetValue(heroId, out DateTime summon))
        {
            data["summon_time_total"] = (destroy - summon).TotalSeconds;
            data["summon_time"] = (TimestampService.Resolve(nameof(HeroAnalytics)).GetGameTimestamp() - summon).TotalSeconds;
        }
        else
        {
            data["summon_time_total"] = -1;
            data["summon_time"] = -1;
        }

        _analytics.SendTagEvent("hero_transfer", 0, 0, data);
    }

    /// <summary>At every gate completion: a transfer event for every living hero.</summary>
    public void HandleCompletedLevel()
    {
        if (!HasWorld)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int hero in _heroes!)
        {
            // A hero entity without an id cannot be matched to any progress, so it is passed over.
            string? id = pools.IdPool.Has(hero) ? pools.IdPool.Get(hero).Id : null;
            if (id != null)
            {
                SendHeroTransferEvent(id);
            }
        }
    }

    /// <summary>"ability_used" when an active ability is aimed at its picked target; nothing without a target or when it is no longer alive.</summary>
    public void LogAbilityUse(int abilityEntity)
    {
        Pools pools = Data.Battle.Pools;
        // The world is checked before the pool is asked, and the target is read only once the
        // ability is known to have one.
        if (!HasWorld || !pools.AbilityTargetPool.Has(abilityEntity))
        {
            return;
        }

        int targetEntity = pools.AbilityTargetPool.Get(abilityEntity).TargetEntity;
        if (!_world!.IsEntityAlive(targetEntity))
        {
            return;
        }

        string abilityId = pools.IdPool.Has(abilityEntity) ? pools.IdPool.Get(abilityEntity).Id ?? string.Empty : string.Empty;
        // The event names the first available hero whose ability list holds this ability.
        string heroId = HeroTables.HeroOfAbility(abilityId) ?? string.Empty;
        Dictionary<string, object?> data = GetCommonHeroDataDictionary(heroId);
        data["ability"] = abilityId;
        double total = GetSummonedHeroTotalLifetime(heroId).TotalSeconds;
        // Zero means that no living hero with a lifetime was found, and is reported as −1 to match
        // summon_time.
        data["summon_time_total"] = total == 0 ? -1 : total;
        data["summon_time"] = GetLifeTime(heroId);
        string? targetType = null;
        // The first matching component decides, so the order matters for an entity that carries
        // several. When none matches, an error is logged and the event still goes out with a null
        // type.
        if (pools.ShapeshifterPool.Has(targetEntity))
        {
            targetType = "unit";
        }
        else if (pools.BuildingPool.Has(targetEntity))
        {
            targetType = "building";
        }
        else if (pools.EnemyPool.Has(targetEntity))
        {
            targetType = "enemy";
        }
        else if (pools.GatesPool.Has(targetEntity))
        {
            targetType = "gates";
        }
        else
        {
            _errors.Write("Unknown target type");
        }

        data["target_type"] = targetType;
        data["target_id"] = pools.IdPool.Has(targetEntity) ? pools.IdPool.Get(targetEntity).Id : null;
        _analytics.SendTagEvent("ability_used", 0, 0, data);
    }

    /// <summary>Adds the passive abilities' working seconds to the level-completion context.</summary>
    public void ModifyLevelCompletedContext(Dictionary<string, object?> context)
    {
        // Both keys are written each time, with 0 when the ability has no record in this battle.
        context["knight_passive_buff_time"] = GetPassiveAbilityWorkSeconds("knight_passive");
        context["mage_passive_cdr_time"] = GetPassiveAbilityWorkSeconds("mage_passive");
    }

    /// <summary>
    /// Seconds the passive ability has worked in this battle: its closed periods plus the running one, read from the
    /// analytics record of its ability entity; 0 without one.
    /// </summary>
    public double GetPassiveAbilityWorkSeconds(string abilityId)
    {
        if (!HasWorld || _abilityAnalyticsData == null)
        {
            return 0d;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _abilityAnalyticsData)
        {
            // Only the first record with this id is used; the method returns from inside the loop,
            // so further ones are not added up.
            if (!pools.IdPool.Has(entity) || pools.IdPool.Get(entity).Id != abilityId)
            {
                continue;
            }

            HeroAbilityAnalyticsComponent record = pools.HeroAbilityAnalyticsPool.Get(entity);
            TimeSpan total = record.TotalActivatedTime;
            DateTime now = TimestampService.Resolve(nameof(HeroAnalytics)).GetGameTimestamp();
            // A start stamp earlier than now means that a period is still running: 30 closed
            // seconds and a start 12 seconds ago give 42. A stamp at or after now adds nothing, so
            // a record without a running period has to hold such a stamp.
            if (record.ActivationTimestamp < now)
            {
                total += now - record.ActivationTimestamp;
            }

            return total.TotalSeconds;
        }

        return 0d;
    }

    /// <summary>The inventory's heroes: one per available hero, in the table's order.</summary>
    public Dictionary<string, HeroData> GetHeroesData()
    {
        var heroes = new Dictionary<string, HeroData>();
        foreach (string heroId in HeroTables.AvailableHeroes())
        {
            heroes[heroId] = GetHeroData(heroId);
        }

        return heroes;
    }

    private HeroData GetHeroData(string heroId)
    {
        HeroesMeta meta = Data.Meta.Heroes;
        // Summoned only asks for a living entity, while the times also need a lifetime. A
        // permanent hero on the field therefore has Summoned 1 and −1 for both times, and
        // SummonNum is the day's shared counter, not a count for this hero.
        bool summoned = IsHeroSummoned(heroId);
        double total = GetSummonedHeroTotalLifetime(heroId).TotalSeconds;
        return new HeroData
        {
            Unlocked = Unlock.IsHeroUnlocked(heroId) ? 1 : 0,
            Summoned = summoned ? 1 : 0,
            SummonNum = summoned ? meta.HeroesSummonedToday.Value : 0,
            SummonTimeTotal = total == 0 ? -1 : total,
            SummonTime = GetLifeTime(heroId),
            HeroLevel = GetHeroLevel(heroId),
            Xp = Read(meta.Exp, heroId),
            XpToNextLevel = ToNextLevel(heroId),
            ActiveAbilityLevel = AbilityLevel(heroId, true),
            PassiveAbilityLevel = AbilityLevel(heroId, false),
            Skillpoints = Read(meta.AbilityPoints, heroId),
        };
    }

    /// <summary>
    /// Starts the "&lt;ability&gt;_upgrade" measure of every ability that has become affordable and stops those that
    /// no longer are.
    /// </summary>
    public void CheckAbilitiesUpgradeAvailable()
    {
        // May be called repeatedly: HasMeasure keeps a running measure from being restarted and a
        // missing one from being stopped.
        TimeAnalytics times = _analytics.TimeAnalytics;
        foreach (string heroId in HeroTables.AvailableHeroes())
        {
            // Each ability is checked against the hero's full points. With 3 points and two
            // abilities that cost 3 each, both measures run until the points are spent.
            int points = Read(Data.Meta.Heroes.AbilityPoints, heroId);
            foreach (string abilityId in HeroTables.Abilities(heroId))
            {
                // The measure's key; code that reads or stops this measure must build it the same
                // way.
                string id = abilityId + "_upgrade";
                int level = GetAbilityLevel(abilityId);
                // The price belongs to the next level's entry and is null when the tables have
                // none, which counts as not upgradable.
                int? cost = HeroTables.PointsToUpgrade(abilityId, level + 1);
                // At level 2 of 5 with a next price of 3, 3 points are enough and 2 are not; at
                // level 5 the first test already fails.
                bool canUpgrade = level < HeroTables.AbilityLevelsCount(abilityId) && cost != null && points >= cost.Value;
                if (canUpgrade && !times.HasMeasure(id))
                {
                    times.StartTimeMeasure(id);
                }
                else if (!canUpgrade && times.HasMeasure(id))
                {
                    times.StopTimeMeasure(id);
                }
            }
        }
    }

    /// <summary>
    /// Throws for IAP and any other cost type not listed, so callers must not pass one.
    /// </summary>
    public static SourceType ToSourceType(CostType heroSummonCostType) => heroSummonCostType switch
    {
        CostType.Ads => SourceType.Ads,
        CostType.Free => SourceType.Free,
        CostType.Crystals => SourceType.HardCurrency,
        _ => throw new ArgumentOutOfRangeException(nameof(heroSummonCostType), heroSummonCostType, null),
    };

    /// <summary>
    /// The reverse of ToSourceType for the same three pairs; every other source throws.
    /// </summary>
    public static CostType ToHeroSummonCostType(SourceType sourceType) => sourceType switch
    {
        SourceType.Free => CostType.Free,
        SourceType.Ads => CostType.Ads,
        SourceType.HardCurrency => CostType.Crystals,
        _ => throw new ArgumentOutOfRangeException(nameof(sourceType), sourceType, null),
    };

    /// <summary>The available hero at <paramref name="index"/>; "" outside the list.</summary>
    public static string HeroIdAt(int index)
    {
        // Both ends are checked, so a negative index and an index equal to the count give the
        // empty id instead of throwing.
        IReadOnlyList<string> heroes = HeroTables.AvailableHeroes();
        return index >= 0 && index < heroes.Count ? heroes[index] : string.Empty;
    }

    // ----- Hero values -----

    /// <summary>The hero keys every hero event starts with, in their fixed order.</summary>
    public Dictionary<string, object?> GetCommonHeroDataDictionary(string heroId) => new()
    {
        ["item_id"] = heroId,
        ["hero_level"] = GetHeroLevel(heroId),
        ["xp"] = Read(Data.Meta.Heroes.Exp, heroId),
        ["to_next_level"] = ToNextLevel(heroId),
        ["active_level"] = AbilityLevel(heroId, true),
        ["passive_level"] = AbilityLevel(heroId, false),
        ["skillpoints"] = Read(Data.Meta.Heroes.AbilityPoints, heroId),
    };

    /// <summary>
    /// A hero with no stored level reads as 0 and is raised to 1, the lowest level reported.
    /// </summary>
    private static int GetHeroLevel(string heroId) => Math.Max(1, Read(Data.Meta.Heroes.Levels, heroId));

    private static int ToNextLevel(string heroId)
    {
        // Gives the next level's configured experience in full, without taking off what the hero
        // already has: at level 3 of 10 it is the figure for level 4. At the top level it is 0.
        int level = GetHeroLevel(heroId);
        return level < HeroTables.MaxLevel() ? HeroTables.LevelExp(level + 1) : 0;
    }

    private static int AbilityLevel(string heroId, bool active)
    {
        // The first ability of the wanted kind decides, and 0 means the hero has none. An ability
        // without configuration counts as passive, since IsActive is then false.
        foreach (string ability in HeroTables.Abilities(heroId))
        {
            if (HeroTables.IsActive(ability) == active)
            {
                return GetAbilityLevel(ability);
            }
        }

        return 0;
    }

    /// <summary>
    /// A missing key reads as 0 and is not added to the stored map.
    /// </summary>
    private static int Read(Client.Scripts.Tools.PlayerPrefsWrapper.Collections.PlayerPrefsDictionary<string, int> map, string key) =>
        map.Value.TryGetValue(key, out int value) ? value : 0;

    // A hero counts as summoned while its entity lives on the field, as the summon service says.
    private bool IsHeroSummoned(string heroId) => TryGetHeroEntity(heroId, false) >= 0;

    // The level registers the hero service after the analytics service, so it is asked where it is used.
    private static UnlockHeroServiceComponent Unlock => Service.Get<HeroService>().Unlock;

    private static int GetAbilityLevel(string abilityId) => Service.Get<HeroService>().AbilitiesServiceComponent.GetAbilityLevel(abilityId);

    /// <summary>
    /// Finds the first living hero entity with this id, or −1. With withLifetime set, only one that
    /// has a destroy timer qualifies, which is why callers may read DelayedDestroyPool without
    /// asking again.
    /// </summary>
    private int TryGetHeroEntity(string heroId, bool withLifetime)
    {
        if (!HasWorld)
        {
            return -1;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int hero in _heroes!)
        {
            if (pools.IdPool.Has(hero) && pools.IdPool.Get(hero).Id == heroId && (!withLifetime || pools.DelayedDestroyPool.Has(hero)))
            {
                return hero;
            }
        }

        return -1;
    }

    /// <summary>
    /// The full span the timer started with, not what is left. Zero means no living hero with a
    /// timer, and GetLifeTime and the reports test for exactly that value.
    /// </summary>
    private TimeSpan GetSummonedHeroTotalLifetime(string heroId)
    {
        int hero = TryGetHeroEntity(heroId, true);
        return hero < 0 ? TimeSpan.Zero : Data.Battle.Pools.DelayedDestroyPool.Get(hero).InitialValue;
    }

    private TimeSpan GetSummonedHeroTimeLeft(string heroId)
    {
        int hero = TryGetHeroEntity(heroId, true);
        return hero < 0 ? TimeSpan.Zero : Data.Battle.Pools.DelayedDestroyPool.Get(hero).TimeLeft;
    }

    /// <summary>Seconds the hero has lived; −1 for a hero without lifetime (a permanent one).</summary>
    private double GetLifeTime(string heroId)
    {
        TimeSpan total = GetSummonedHeroTotalLifetime(heroId);
        // Age is the full span minus the time left: 3600 seconds with 2700 left give 900.
        return total == TimeSpan.Zero ? -1 : (total - GetSummonedHeroTimeLeft(heroId)).TotalSeconds;
    }

    /// <summary>The hero tables, as the hero configurations give them; empty before they are built.</summary>
    private static class HeroTables
    {
        /// <summary>
        /// IsCreated is tested first, so the configurations are not touched before the data exists;
        /// the other tables do the same.
        /// </summary>
        public static IReadOnlyList<string> AvailableHeroes() =>
            Data.IsCreated && Data.Configs.HeroesConfig is HeroesConfig heroes ? heroes.AvailableHeroes : Array.Empty<string>();

        public static IEnumerable<string> Abilities(string heroId) =>
            Data.IsCreated && Data.Configs.HeroesConfig is HeroesConfig heroes ? heroes.GetHeroAbilities(heroId) : Enumerable.Empty<string>();

        /// <summary>
        /// Scans the heroes in table order and returns the first that lists the ability, or null.
        /// </summary>
        public static string? HeroOfAbility(string abilityId) => AvailableHeroes().FirstOrDefault(h => Abilities(h).Contains(abilityId));

        /// <summary>
        /// 0 without configuration; as a hero's level is at least 1, ToNextLevel then gives 0 as
        /// well.
        /// </summary>
        public static int MaxLevel() => Data.IsCreated ? Data.Configs.HeroesConfig?.GetHeroMaxLevel() ?? 0 : 0;

        public static int LevelExp(int level) => Data.IsCreated ? Data.Configs.HeroesConfig?.GetHeroLevelConfig(level)?.Exp ?? 0 : 0;

        public static bool IsActive(string abilityId) => Ability(abilityId)?.IsActive ?? false;

        /// <summary>
        /// 0 for an unknown ability, which makes the level test in CheckAbilitiesUpgradeAvailable
        /// fail.
        /// </summary>
        public static int AbilityLevelsCount(string abilityId) => Ability(abilityId)?.Levels?.Length ?? 0;

        /// <summary>
        /// Matches the entry's Level value, not its place in the array, and gives null when no
        /// entry has that level.
        /// </summary>
        public static int? PointsToUpgrade(string abilityId, int level) =>
            Ability(abilityId)?.Levels?.FirstOrDefault(l => l.Level == level)?.PointsToUpgrade;

        private static HeroAbilitiesConfig.HeroAbilityConfigItem? Ability(string abilityId) =>
            Data.IsCreated ? Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId) : null;
    }
}
