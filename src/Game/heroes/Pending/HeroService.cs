namespace Client.Scripts.Korvath.Services;

/// <summary>How a hero's timed summon is paid.</summary>
public enum HeroSummonCostType
{
    Ads = -1,
    Free = 0,
    Crystals = 1,
    IAP = 2,
}

/// <summary>
/// The hero service, as far as the main screen's heroes button needs it. The hero work registers the service and
/// fills its parts; until then no level has it, so no hero is unlocked and the heroes button stays locked.
/// </summary>
public sealed class HeroService : IService
{
    public UnlockHeroServiceComponent Unlock { get; } = new();

    public HeroesSummonServiceComponent Summon { get; } = new();

    public HeroAbilitiesServiceComponent Abilities { get; } = new();

    public HeroLevelupServiceComponent Levelup { get; } = new();

    public void Init()
    {
    }

    public void DeInit()
    {
    }
}

/// <summary>Which heroes the player has unlocked (none yet).</summary>
public sealed class UnlockHeroServiceComponent
{
    public bool IsAnyHeroUnlocked() => false;

    public bool IsHeroUnlocked(string heroId) => false;
}

/// <summary>The heroes on the field (none yet).</summary>
public sealed class HeroesSummonServiceComponent
{
    public int TemporallySummonedHeroesCount => 0;

    public bool IsHeroSummoned(string heroId) => false;

    public HeroSummonCostType GetTemporalSummonCostType(string heroId) => HeroSummonCostType.Ads;
}

/// <summary>The heroes' abilities (none upgradable yet).</summary>
public sealed class HeroAbilitiesServiceComponent
{
    public bool CanUpgradeAbility(string abilityId, string heroId) => false;
}

/// <summary>The heroes' levels and their increases.</summary>
public sealed class HeroLevelupServiceComponent
{
    /// <summary>Raised with the hero id and its new level.</summary>
    public event Action<string, int>? HeroLevelIncreased;

    /// <summary>Announces a level increase.</summary>
    public void RaiseHeroLevelIncreased(string heroId, int level) => HeroLevelIncreased?.Invoke(heroId, level);
}
