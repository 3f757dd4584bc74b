namespace Client.Scripts.Korvath.Configs;

/// <summary>The card table ("cards_config", simple mapping), kept as read until the card work gives it its records.</summary>
public sealed class CardsConfig : RawConfigTable
{
    public const string Key = "cards_config";

    public CardsConfig()
        : this(RemoteConfigWrapper.CardsConfig)
    {
    }

    public CardsConfig(string? json)
        : base(json, nameof(CardsConfig), Key, RawConfigShape.Object)
    {
    }
}
