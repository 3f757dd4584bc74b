using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The heroes' visual settings (asset "Configs/HeroObjectsConfig"). Only the chain lightning's pacing and the ability
/// markers are here yet; the templates, ability areas and icons come with the hero work.
/// </summary>
public sealed class HeroObjectsConfig
{
    public const string AssetPath = "Configs/HeroObjectsConfig";

    [Serialized] private float[]? _chainLightningIntervals = null;
    [Serialized] private Dictionary<int, int[]>? _chainLightningHitsOrder = null;
    [Serialized] private Dictionary<string, HeroAbilityTargetMarkerSettings>? _abilityMarkerSettings = null;

    /// <summary>The pauses of a chain lightning in seconds: the start flash, then per strike the way there and on.</summary>
    public float[] ChainLightningIntervals => _chainLightningIntervals ??= [];

    /// <summary>Per target count, the hit effect (0 to 4) of each strike.</summary>
    public Dictionary<int, int[]> ChainLightningHitsOrder => _chainLightningHitsOrder ??= new Dictionary<int, int[]>();

    /// <summary>Marker height and scale per target kind (<see cref="AbilityMarkerSettingsIds"/>).</summary>
    public Dictionary<string, HeroAbilityTargetMarkerSettings> AbilityMarkerSettings => _abilityMarkerSettings ??= new Dictionary<string, HeroAbilityTargetMarkerSettings>();
}

/// <summary>Where an ability marker or effect floats over a target of one kind, and how large it is.</summary>
public sealed class HeroAbilityTargetMarkerSettings
{
    [Serialized] private float _height = 0.5f;
    [Serialized] private float _scale = 1f;

    public float Height => _height;

    public float Scale => _scale;
}

/// <summary>The target kinds of <see cref="HeroObjectsConfig.AbilityMarkerSettings"/>.</summary>
public static class AbilityMarkerSettingsIds
{
    public const string Building = "building";
    public const string Tower = "tower";
    public const string Gates = "gates";
    public const string Enemy = "enemy";
    public const string Warrior = "warrior";

    public static readonly string[] All = [Building, Tower, Gates, Enemy, Warrior];
}
