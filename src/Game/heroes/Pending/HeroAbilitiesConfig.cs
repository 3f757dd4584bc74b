namespace Client.Scripts.Korvath.Configs;

/// <summary>The hero abilities ("heroes_ability_config", general reader), kept as read until the hero work gives them their records and the ability-level converter.</summary>
public sealed class HeroAbilitiesConfig : RawConfigTable
{
    public const string Key = "heroes_ability_config";

    public HeroAbilitiesConfig()
        : this(RemoteConfigWrapper.HeroesAbilityConfig)
    {
    }

    public HeroAbilitiesConfig(string? json)
        : base(json, nameof(HeroAbilitiesConfig), Key, RawConfigShape.Any)
    {
    }
}
