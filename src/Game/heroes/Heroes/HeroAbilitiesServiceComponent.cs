using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Ability levels (per ability id) and unspent ability points (per hero id), and the factory of the ability handlers.
/// Made with the hero service: every available hero without points gets 0 and every configured ability without a
/// level gets level 1.
/// </summary>
public sealed class HeroAbilitiesServiceComponent
{
    private readonly HeroService _service;
    private int _version;
    private Dictionary<string, int>? _stampedPoints;
    private Dictionary<string, int>? _stampedLevels;

    public HeroAbilitiesServiceComponent(HeroService service)
    {
        _service = service;
        HeroesConfig? heroes = Data.Configs.HeroesConfig;
        HeroAbilitiesConfig? abilities = Data.Configs.HeroAbilitiesConfig;
        if (AddMissing(AbilityPoints, heroes?.AvailableHeroes, 0))
        {
            Data.Meta.Heroes.AbilityPoints.ForceSave();
        }

        if (AddMissing(AbilityLevels, abilities?.AllAbilities, 1))
        {
            Data.Meta.Heroes.AbilityLevels.ForceSave();
        }
    }

    /// <summary>Called after any stored point or level changed.</summary>
    public readonly List<Action> DataChanged = new();

    /// <summary>Called with the ability id and its new level after a bought level.</summary>
    public readonly List<Action<string, int>> AbilityLevelIncreased = new();

    /// <summary>
    /// Grows with every change of a hero's points or an ability's level made here, and once a load (a read of the
    /// store) has replaced either map: what is worked out from the points and levels holds while it stays the same.
    /// </summary>
    public int Version
    {
        get
        {
            Dictionary<string, int> points = AbilityPoints;
            Dictionary<string, int> levels = AbilityLevels;
            if (!ReferenceEquals(points, _stampedPoints) || !ReferenceEquals(levels, _stampedLevels))
            {
                _stampedPoints = points;
                _stampedLevels = levels;
                _version++;
            }

            return _version;
        }
    }

    public Dictionary<string, int> AbilityLevels => Data.Meta.Heroes.AbilityLevels.Value;

    public Dictionary<string, int> AbilityPoints => Data.Meta.Heroes.AbilityPoints.Value;

    public int GetAbilityLevel(string abilityId) => AbilityLevels.TryGetValue(abilityId, out int level) ? level : 1;

    public int GetHeroAbilityPoints(string heroId) => AbilityPoints.TryGetValue(heroId, out int points) ? points : 0;

    /// <summary>The hero's level has reached the ability's unlock level.</summary>
    public bool IsHeroAbilityUnlocked(string heroId, string abilityId)
    {
        HeroAbilitiesConfig.HeroAbilityConfigItem? config = Data.Configs.HeroAbilitiesConfig?.GetAbilityConfig(abilityId);
        return config != null && _service.HeroLevelupServiceComponent.GetHeroLevel(heroId) >= config.UnlockLevel;
    }

    /// <summary>False at the ability's last level; otherwise the hero has the points the next level costs.</summary>
    public bool CanUpgradeAbility(string abilityId, string heroId)
    {
        HeroAbilitiesConfig? table = Data.Configs.HeroAbilitiesConfig;
        HeroAbilitiesConfig.HeroAbilityConfigItem? config = table?.GetAbilityConfig(abilityId);
        int level = GetAbilityLevel(abilityId);
        if (config?.Levels == null || level >= config.Levels.Length)
        {
            return false;
        }

        HeroAbilitiesConfig.HeroAbilityLevelConfig? next = table!.GetAbilityLevel(abilityId, level + 1);
        return next != null && GetHeroAbilityPoints(heroId) >= next.PointsToUpgrade;
    }

    /// <summary>Adds points (a negative value spends them), saves, re-checks the upgrade timers and calls <see cref="DataChanged"/>.</summary>
    public void AddAbilityPoints(string heroId, int points)
    {
        AbilityPoints[heroId] = GetHeroAbilityPoints(heroId) + points;
        _version++;
        Data.Meta.Heroes.AbilityPoints.ForceSave();
        HeroService.Analytics.CheckAbilitiesUpgradeAvailable();
        Raise(DataChanged);
    }

    /// <summary>One level up (no points spent here), saved; then <see cref="DataChanged"/> and <see cref="AbilityLevelIncreased"/>.</summary>
    public void IncreaseAbilityLevel(string abilityId)
    {
        int level = GetAbilityLevel(abilityId) + 1;
        AbilityLevels[abilityId] = level;
        _version++;
        Data.Meta.Heroes.AbilityLevels.ForceSave();
        Raise(DataChanged);
        foreach (Action<string, int> callback in AbilityLevelIncreased.ToArray())
        {
            callback(abilityId, level);
        }
    }

    /// <summary>Debug: sets the level without forcing a save.</summary>
    public void SetAbilityLevelCheats(string abilityId, int level)
    {
        AbilityLevels[abilityId] = level;
        _version++;
        Raise(DataChanged);
    }

    /// <summary>A new handler of the ability; null (logged) for an id without one.</summary>
    public BaseHeroAbility? CreateAbilityHandler(string abilityId) => abilityId switch
    {
        HeroAbilitiesConfig.HeroAbilityIds.MageActive => new ChainLightningActiveAbilityWithTarget(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.KnightActive => new SplashDamageHeroAbility(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.MagePassive => new ReloadOnKillPassiveHeroAbility(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.MerchantActive1 => new WarriorDiscountHeroAbility(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.MerchantActive2 => new GenerateCoinsHeroAbility(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.KnightPassive => new IncreaseDamagePassiveHeroAbility(abilityId),
        HeroAbilitiesConfig.HeroAbilityIds.MerchantPassive => new IncreaseIncomePassiveHeroAbility(abilityId),
        _ => Unknown(abilityId),
    };

    internal static void Raise(List<Action> callbacks)
    {
        foreach (Action callback in callbacks.ToArray())
        {
            callback();
        }
    }

    /// <summary>Gives every id the map lacks <paramref name="value"/>; true when one was added.</summary>
    internal static bool AddMissing(Dictionary<string, int> map, IEnumerable<string>? ids, int value)
    {
        bool added = false;
        foreach (string id in ids ?? Array.Empty<string>())
        {
            added |= map.TryAdd(id, value);
        }

        return added;
    }

    private static BaseHeroAbility? Unknown(string abilityId)
    {
        ErrorLog.Write("Unknown hero ability: " + abilityId);
        return null;
    }
}

/// <summary>Which heroes were freed from their cage and may be used from the current level.</summary>
public sealed class UnlockHeroServiceComponent
{
    /// <summary>Freed, and the current level has reached the hero's unlock level.</summary>
    public bool IsHeroUnlocked(string heroId) =>
        Data.Meta.Heroes.UnlockedHeroes.Value.Contains(heroId)
        && Data.Meta.CurrentLevel.Value >= (Data.Configs.HeroesConfig?.GetHeroUnlockedLevel(heroId) ?? int.MaxValue);

    /// <summary>Asked by the main screen every frame, hence a plain loop (a method group would be a new delegate per call).</summary>
    public bool IsAnyHeroUnlocked()
    {
        foreach (string heroId in Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>())
        {
            if (IsHeroUnlocked(heroId))
            {
                return true;
            }
        }

        return false;
    }

    public void UnlockHero(string heroId)
    {
        if (!Data.Meta.Heroes.UnlockedHeroes.Value.Contains(heroId))
        {
            Data.Meta.Heroes.UnlockedHeroes.Add(heroId);
        }
    }
}
