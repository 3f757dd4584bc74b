/*
 * Tells listeners why the bank opens: TrySpendCrystals copies the caller's value into
 * NotEnoughCrystalsEvent when the crystals fall short.
 */
namespace Client.Scripts.Ui.Controllers;

/// <summary>Why the bank screen is opened.</summary>
public enum BankOpenReason
{
    HammersPlus = 0,
    CrystalsPlus = 1,
    BottomMenuButton = 2,
    NotEnoughCards = 3,
    NotEnoughHammers = 4,
    NotEnoughCardsAndHammers = 5,
    NotEnoughCrystals = 6,
    LibraryFindCard = 7,
    OfferButton = 8,
    HudBonus = 9,
}
