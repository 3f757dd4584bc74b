namespace Client.Scripts.Korvath.Configs;

/// <summary>The heroes, their summon costs and levels ("heroes_config", simple mapping), kept as read until the hero work gives them their records.</summary>
public sealed class HeroesConfig : RawConfigTable
{
    public const string Key = "heroes_config";

    public HeroesConfig()
        : this(RemoteConfigWrapper.HeroesConfig)
    {
    }

    public HeroesConfig(string? json)
        : base(json, nameof(HeroesConfig), Key, RawConfigShape.Object)
    {
    }
}
