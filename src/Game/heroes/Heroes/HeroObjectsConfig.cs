using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The hero asset ("Configs/HeroObjectsConfig"): the heroes' field templates, the cell masks of the ability areas, the
/// chain-lightning timing, the target markers, the icons and texts of the hero screens and the distance a finger must
/// move from a hero before the touch becomes a drag. The id lookups log an unknown id once and answer null.
/// </summary>
public sealed class HeroObjectsConfig
{
    private readonly DataErrorLog _errors = new();

    [Serialized] private Template? _knightTemplate = null;
    [Serialized] private Template? _merchantTemplate = null;
    [Serialized] private Template? _mageTemplate = null;
    [Serialized] private Vector2Int[]? _increaseDamagePassiveAreaMask = null;
    [Serialized] private Vector2Int[]? _splashDamageAreaMask = null;
    [Serialized] private Vector2Int[]? _increaseIncomePassiveAreaMask = null;
    [Serialized] private float[]? _chainLightningIntervals = null;
    [Serialized] private float _chainLightningEffectHeight = 0.8f;
    [Serialized] private Dictionary<int, int[]>? _chainLightningHitsOrder = null;
    [Serialized] private float _splashDamageEffectHeight = 0.1f;
    [Serialized] private Dictionary<string, Sprite?>? _heroScreenAbilityIcons = null;
    [Serialized] private Dictionary<string, HeroAbilityButtonConfig>? _buttonConfigs = null;
    [Serialized] private Dictionary<string, HeroUiModelConfig>? _heroUiModelConfigs = null;
    [Serialized] private Dictionary<string, Sprite?>? _heroScreenSkillpointIcons = null;
    [Serialized] private Dictionary<string, Sprite?>? _heroTimerIcons = null;
    [Serialized] private Dictionary<string, Sprite?>? _heroOffersIcons = null;
    [Serialized] private Dictionary<string, string>? _heroTitleLocalizationKeys = null;
    [Serialized] private Dictionary<string, Sprite?>? _heroIcons = null;
    [Serialized] private List<ExperienceDataItem>? _experienceDataItems = null;
    [Serialized] private Dictionary<string, HeroAbilityTargetMarkerSettings>? _abilityMarkerSettings = null;
    [Serialized] private float _sqrDistanceToStartDrag = 0.25f;

    public Template? KnightTemplate => _knightTemplate;

    public Template? MerchantTemplate => _merchantTemplate;

    public Template? MageTemplate => _mageTemplate;

    public IReadOnlyList<Vector2Int> IncreaseDamagePassiveAreaMask => _increaseDamagePassiveAreaMask ?? Array.Empty<Vector2Int>();

    public IReadOnlyList<Vector2Int> SplashDamageAreaMask => _splashDamageAreaMask ?? Array.Empty<Vector2Int>();

    public IReadOnlyList<Vector2Int> IncreaseIncomePassiveAreaMask => _increaseIncomePassiveAreaMask ?? Array.Empty<Vector2Int>();

    /// <summary>Seconds: entry 0 before the first hit, then two entries between hit k and hit k + 1.</summary>
    public IReadOnlyList<float> ChainLightningIntervals => _chainLightningIntervals ?? Array.Empty<float>();

    public float ChainLightningEffectHeight => _chainLightningEffectHeight;

    public float SplashDamageEffectHeight => _splashDamageEffectHeight;

    public IReadOnlyDictionary<int, int[]> ChainLightningHitsOrder => _chainLightningHitsOrder ?? new Dictionary<int, int[]>();

    /// <summary>Squared ground distance a finger must move beyond before a touch on a hero becomes a drag.</summary>
    public float SqrDistanceToStartDrag => _sqrDistanceToStartDrag;

    public IReadOnlyDictionary<string, Sprite?> HeroScreenSkillpointIcons => _heroScreenSkillpointIcons ?? new Dictionary<string, Sprite?>();

    public IReadOnlyDictionary<string, HeroAbilityTargetMarkerSettings> AbilityMarkerSettings =>
        _abilityMarkerSettings ?? new Dictionary<string, HeroAbilityTargetMarkerSettings>();

    /// <summary>The field template of a hero id; null for another id.</summary>
    public Template? GetHeroTemplate(string heroId) => heroId switch
    {
        HeroesIds.KnightId => _knightTemplate,
        HeroesIds.MerchantId => _merchantTemplate,
        HeroesIds.MageId => _mageTemplate,
        _ => null,
    };

    public Sprite? GetHeroScreenAbilityIcon(string abilityId) => Find(_heroScreenAbilityIcons, abilityId, "Unknown ability id: ");

    public HeroAbilityButtonConfig? GetAbilityButtonConfig(string abilityId) => Find(_buttonConfigs, abilityId, "Unknown ability id: ");

    public Sprite? GetHeroOfferIcon(string heroId) => Find(_heroOffersIcons, heroId, "Unknown hero id: ");

    public Sprite? GetHeroTimerIcon(string heroId) => Find(_heroTimerIcons, heroId, "Timer icon for hero ", " not found");

    public Sprite? GetHeroIcon(string heroId) => Find(_heroIcons, heroId, "Icon for hero ", " not found");

    public string? GetHeroTitleLocalizationKey(string heroId) =>
        Find(_heroTitleLocalizationKeys, heroId, "Localization key for title of hero ", " not found");

    /// <summary>The hero-screen model of a hero, or null (not logged).</summary>
    public HeroUiModelConfig? GetHeroUiModelConfig(string heroId) =>
        heroId != null && _heroUiModelConfigs != null && _heroUiModelConfigs.TryGetValue(heroId, out HeroUiModelConfig? model) ? model : null;

    /// <summary>The sprite of the first item with Min &lt; amount ≤ Max; the last item's when none matches; null without items.</summary>
    public Sprite? GetExperienceSprite(int amount)
    {
        List<ExperienceDataItem>? items = _experienceDataItems;
        if (items == null || items.Count == 0)
        {
            return null;
        }

        foreach (ExperienceDataItem item in items)
        {
            if (item.Min < amount && amount <= item.Max)
            {
                return item.Sprite;
            }
        }

        return items[^1].Sprite;
    }

    /// <summary>The id's entry; otherwise logs <paramref name="before"/>, the id and <paramref name="after"/> (built only then: panels look ids up every frame).</summary>
    private TValue? Find<TValue>(Dictionary<string, TValue>? map, string id, string before, string after = "")
    {
        if (id != null && map != null && map.TryGetValue(id, out TValue? value))
        {
            return value;
        }

        _errors.Write(before + id + after);
        return default;
    }
}

/// <summary>The hero model shown on the hero screen.</summary>
public sealed class HeroUiModelConfig
{
    public Template? Template;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale;
}

/// <summary>The world-space ability button over a hero.</summary>
public sealed class HeroAbilityButtonConfig
{
    public Sprite? ButtonIcon;
    public Sprite? ButtonCancelIcon;
    public Color ProgressColor;
}

/// <summary>The target marker of an active ability, by target kind.</summary>
public sealed class HeroAbilityTargetMarkerSettings
{
    public float Height = 0.5f;
    public float Scale = 1f;
}

/// <summary>The picture for an amount of experience in offers: Min &lt; amount ≤ Max.</summary>
public sealed class ExperienceDataItem
{
    public int Min;
    public int Max;
    public Sprite? Sprite;
}
