using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>The sprites of the bank rows' icon ids (asset "Configs/BankIconsConfig").</summary>
public sealed class BankIconsConfig
{
    /// <summary>The icon of the not-enough-resources popup's hammers.</summary>
    public const string NotEnoughHammer = "not_enough_hammer";

    /// <summary>The icon of the not-enough-resources popup's cards.</summary>
    public const string NotEnoughCard = "not_enough_card";

    [Serialized] private Dictionary<string, Sprite?>? _bankIcons = null;

    public IReadOnlyDictionary<string, Sprite?> Icons =>
        _bankIcons ?? (IReadOnlyDictionary<string, Sprite?>)new Dictionary<string, Sprite?>();

    /// <summary>The sprite of an icon id; null with the error "Unknown bank icon id: " for an id without one.</summary>
    public Sprite? GetBankIconWithId(string? id)
    {
        if (_bankIcons != null && id != null && _bankIcons.TryGetValue(id, out Sprite? sprite) && sprite != null)
        {
            return sprite;
        }

        ErrorLog.Write("Unknown bank icon id: " + id);
        return null;
    }
}
