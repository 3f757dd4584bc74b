namespace Client.Scripts.Korvath.Configs;

/// <summary>The fixed chests ("chests_config", general reader), kept as read until the chest work gives them their records.</summary>
public sealed class ChestsConfig : RawConfigTable
{
    public const string Key = "chests_config";

    public ChestsConfig()
        : this(RemoteConfigWrapper.ChestConfig)
    {
    }

    public ChestsConfig(string? json)
        : base(json, nameof(ChestsConfig), Key, RawConfigShape.Any)
    {
    }
}
