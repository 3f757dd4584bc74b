using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The card service of the level, as far as prices, perks and tables need it: a card's parameter at the player's
/// level of that card. The card work adds upgrades and unlocks.
/// </summary>
public sealed class CardsService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The parameter of the card's level data at the player's current level of that card.</summary>
    public double GetParameterValue(string cardName) => ParameterValue(cardName);

    /// <summary>One roll of a chance card: its parameter, as a percent, against a uniform number in [0, 1].</summary>
    public bool IsProbabilisticCardSuccess(string cardName) =>
        ParameterValue(cardName) / 100d > (Halvorn.Engine.Runtime.Current?.Random.Value01() ?? Random.Shared.NextSingle());

    /// <summary>The parameter of a card while it is unlocked, or null.</summary>
    public static double? UnlockedParameterValue(string cardId) =>
        Data.Meta.Cards.IsCardUnlocked(cardId) ? ParameterValue(cardId) : null;

    /// <summary>
    /// <see cref="GetParameterValue"/> without the level's locator. 0 (logged) when the card is not configured or
    /// has no data for the player's level of it.
    /// </summary>
    public static double ParameterValue(string cardName)
    {
        CardInfo? card = Data.Configs.CardsConfig?.GetCardInfoById(cardName);
        if (card == null)
        {
            ErrorLog.Write("CardsService.GetParameterValue: no card " + cardName);
            return 0d;
        }

        Observable<int>? level = Data.Meta.Cards.GetCardLevel(cardName);
        int current = level?.Value ?? 1;
        CardLevelData? data = card.GetLevel(current);
        if (data == null)
        {
            ErrorLog.Write("CardsService.GetParameterValue: card " + cardName + " has no level " + current);
            return 0d;
        }

        return data.ParametrValue;
    }
}
