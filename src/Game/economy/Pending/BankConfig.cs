using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The bank's rows and prices ("bank_config", simple mapping), kept as read until the bank work gives them their
/// records, and the bank icons asset "Configs/BankIconsConfig", loaded with the table.
/// </summary>
public sealed class BankConfig : RawConfigTable
{
    public const string Key = "bank_config";
    public const string IconsPath = "Configs/BankIconsConfig";

    public BankConfig()
        : this(RemoteConfigWrapper.BankConfig)
    {
    }

    public BankConfig(string? json)
        : base(json, nameof(BankConfig), Key, RawConfigShape.Object)
    {
        BankIconsConfig? icons = Runtime.Current == null ? null : Resources.Load<BankIconsConfig>(IconsPath);
        if (DataStorage.Configs.IsLoaded(icons, IconsPath, "BankConfig"))
        {
            Icons = icons;
        }
    }

    /// <summary>The bank icons; null (logged) when the asset is missing.</summary>
    public BankIconsConfig? Icons { get; }
}

/// <summary>The icons of the bank rows by icon id; its records come with the bank work.</summary>
public sealed class BankIconsConfig
{
}
