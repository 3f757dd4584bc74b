using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Hero experience and levels. Experience counts within the current level: rising to level L + 1 takes the Exp of
/// row L + 1 off it. At the maximum level experience still grows but no level is gained. Made with the hero service:
/// every available hero without a stored level gets level 1 and experience 0.
/// </summary>
public sealed class HeroLevelupServiceComponent : HeroWorldComponent
{
    /// <summary>The card whose parameter, in percent, adds to the experience of every destroyed target.</summary>
    public const string ExpCardId = "card_hero_exp";

    private readonly HeroService _service;
    private readonly HashSet<int> _reportedGaps = new();
    private EcsFilter? _heroes;

    public HeroLevelupServiceComponent(HeroService service)
    {
        _service = service;
        string[] available = Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>();
        if (HeroAbilitiesServiceComponent.AddMissing(Meta.Levels.Value, available, 1))
        {
            Meta.Levels.ForceSave();
        }

        if (HeroAbilitiesServiceComponent.AddMissing(Meta.Exp.Value, available, 0))
        {
            Meta.Exp.ForceSave();
        }
    }

    /// <summary>Called after any experience or level change.</summary>
    public readonly List<Action> DataChanged = new();

    /// <summary>Called with the hero id, the experience added and whether a level was gained.</summary>
    public readonly List<Action<string, int, bool>> HeroExpIncreased = new();

    /// <summary>Called with the hero id and its new level, once per level gained.</summary>
    public readonly List<Action<string, int>> HeroLevelIncreased = new();

    private static HeroesMeta Meta => Data.Meta.Heroes;

    public int GetHeroLevel(string heroId) => Meta.Levels.Value.TryGetValue(heroId, out int level) ? level : 1;

    public int GetHeroExp(string heroId) => Meta.Exp.Value.TryGetValue(heroId, out int exp) ? exp : 0;

    /// <summary>
    /// Adds experience and levels up as far as it reaches; <paramref name="price"/> is -1 when the experience was not
    /// bought. A missing level row stops the levelling there (logged once per level).
    /// </summary>
    public void AddExp(string heroId, int expAmount, string? analyticsSource, float price, HeroService.HeroSummonCostType currency)
    {
        HeroesConfig? table = Data.Configs.HeroesConfig;
        Meta.Exp.Value[heroId] = GetHeroExp(heroId) + expAmount;
        Meta.Exp.ForceSave();

        bool levelGained = false;
        int maxLevel = table?.GetHeroMaxLevel() ?? 1;
        while (GetHeroLevel(heroId) < maxLevel)
        {
            int next = GetHeroLevel(heroId) + 1;
            HeroesConfig.HeroLevelConfigData? row = table!.GetHeroLevelConfig(next);
            if (row == null)
            {
                if (_reportedGaps.Add(next))
                {
                    Client.Scripts.Tools.Services.ErrorLog.Write("HeroLevelupServiceComponent: " + HeroesConfig.Key + " has no row for level "
                        + next.ToString(CultureInfo.InvariantCulture) + "; heroes stop levelling there");
                }

                break;
            }

            if (GetHeroExp(heroId) < row.Exp)
            {
                break;
            }

            LevelUp(heroId, row);
            levelGained = true;
        }

        HeroService.Analytics.SendExpIncomeEvent(expAmount, GetHeroLevel(heroId), analyticsSource ?? string.Empty, (int)MathF.Round(price), currency);
        foreach (Action<string, int, bool> callback in HeroExpIncreased.ToArray())
        {
            callback(heroId, expAmount, levelGained);
        }

        HeroAbilitiesServiceComponent.Raise(DataChanged);
    }

    /// <summary>Raises the hero to <paramref name="levelToSet"/> with no experience left over; nothing when that is not above its level.</summary>
    public void SetLevel(string heroId, int levelToSet, string? analyticsSource, float price, HeroService.HeroSummonCostType currency)
    {
        int current = GetHeroLevel(heroId);
        if (levelToSet - current <= 0)
        {
            return;
        }

        HeroesConfig? table = Data.Configs.HeroesConfig;
        int sum = 0;
        for (int level = current + 1; level <= levelToSet; level++)
        {
            sum += table?.GetHeroLevelConfig(level)?.Exp ?? 0;
        }

        AddExp(heroId, sum - GetHeroExp(heroId), analyticsSource, price, currency);
    }

    /// <summary>The same experience for every live hero on the field, in filter order.</summary>
    public void GiveExpToHeroes(int expCount, string? analyticsSource)
    {
        if (World == null || _heroes == null || _heroes.Count == 0)
        {
            return;
        }

        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        var heroIds = new List<string>(_heroes.Count);
        foreach (int hero in _heroes)
        {
            if (ids.Has(hero) && ids.Get(hero).Id is string id)
            {
                heroIds.Add(id);
            }
        }

        foreach (string id in heroIds)
        {
            AddExp(id, expCount, analyticsSource, -1f, HeroService.HeroSummonCostType.Crystals);
        }
    }

    /// <summary>The experience one target is worth, plus the experience card's percent (truncated) while it is unlocked.</summary>
    public int GetExpForDestroyedTarget(string targetId, int targetLevel)
    {
        int exp = Data.Configs.HeroesConfig?.GetExp(targetId, targetLevel) ?? 0;
        double? bonus = CardsService.UnlockedParameterValue(ExpCardId);
        return bonus == null ? exp : exp + (int)(bonus.Value / 100d * exp);
    }

    protected override void BuildFilters(EcsWorld world) => _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();

    private void LevelUp(string heroId, HeroesConfig.HeroLevelConfigData row)
    {
        Meta.Exp.Value[heroId] = GetHeroExp(heroId) - row.Exp;
        Meta.Exp.ForceSave();
        int level = GetHeroLevel(heroId) + 1;
        Meta.Levels.Value[heroId] = level;
        Meta.Levels.ForceSave();
        _service.AbilitiesServiceComponent.AddAbilityPoints(heroId, row.SkillPoints);
        HeroService.Analytics.SendAbilityPointsIncomeEvent(heroId, row.SkillPoints);
        Service.Get<GlobalEventDispatcher>().Dispatch(new ItemUpgradeEvent
        {
            UpgradeMethod = "hero_levelup",
            Currency = "xp",
            Id = heroId,
            PrevLevel = level - 1,
            NewLevel = level,
            Price = 0d,
            ItemType = "hero",
            ItemId = heroId,
            Rarity = string.Empty,
            ActionCoord = string.Empty,
            UpdateTime = TimeSpan.Zero,
        });
        foreach (Action<string, int> callback in HeroLevelIncreased.ToArray())
        {
            callback(heroId, level);
        }
    }
}

/// <summary>Brings an ability already working on the field to the level just bought.</summary>
public sealed class AbilitiesLevelupServiceComponent
{
    private readonly HeroService _service;
    private readonly Action<string, int> _onLevelIncreased;

    public AbilitiesLevelupServiceComponent(HeroService service)
    {
        _service = service;
        _onLevelIncreased = OnAbilityLevelIncreased;
        service.AbilitiesServiceComponent.AbilityLevelIncreased.Add(_onLevelIncreased);
    }

    public void Deinit() => _service.AbilitiesServiceComponent.AbilityLevelIncreased.Remove(_onLevelIncreased);

    private void OnAbilityLevelIncreased(string abilityId, int newLevel)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world != null && world.IsAlive())
        {
            _service.AbilitiesServiceComponent.CreateAbilityHandler(abilityId)?.UpdateOnLevelChanged(world);
        }
    }
}
