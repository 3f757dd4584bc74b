namespace Client.Scripts.Korvath.Configs;

/// <summary>The generated chest types ("chest_types_config", {"config":[...]}), kept as read until the chest work gives them their records.</summary>
public sealed class ChestTypesConfig : RawConfigTable
{
    public const string Key = "chest_types_config";

    public ChestTypesConfig()
        : this(RemoteConfigWrapper.ChestTypesConfig)
    {
    }

    public ChestTypesConfig(string? json)
        : base(json, nameof(ChestTypesConfig), Key, RawConfigShape.Wrapped)
    {
    }
}
