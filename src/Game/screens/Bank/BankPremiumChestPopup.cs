/*
 * Sells a chest for crystals through a single claim button. Init binds the button and the price
 * labels, Setup shows the cost from the chest's row, and a click spends that cost before the base
 * class applies the reward.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The premium chest's popup ("ChestPopup"): a claim for crystals; its price colour is decided once, at setup.</summary>
public sealed class BankPremiumChestPopup : BankChestPopupBase
{
    public const string PanelName = "ChestPopup";
    public const string ClaimButtonId = "ChestPopup_Claim";

    private ActionBind _claimButton = null!;
    private CrystalPriceLabels _price = null!;

    public override string PopupName => PanelName;

    public override string HeaderLocale => "UI.Bank.GemsChestConfirm.Title";

    public ActionBind ClaimButton => _claimButton;

    public bool IsPriceRed => _price.IsRed;

    public string PriceText => _price.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _claimButton = UiUtils.CreateActionBind(panel, "ClaimButton", ClaimButtonId, true);
        _claimButton.Triggered += ClaimButtonOnTriggered;
        _price = new CrystalPriceLabels(panel, "ClaimButtonText", "NoResoursesText");
    }

    public override void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        base.Setup(chestId, row, rewardData, bankEntity, canShowInterstitial);
        // Only the display is settled here; the click checks the payment again, so the colour does
        // not decide whether a claim succeeds.
        _price.Show(row.CrystalsCost);
    }

    public override void DeInit()
    {
        _claimButton.Triggered -= ClaimButtonOnTriggered;
        base.DeInit();
    }

    private void ClaimButtonOnTriggered()
    {
        BankChestsData? row = BankChestsData;
        // The spend must succeed before the reward is given. Without a row, or when
        // TrySpendCrystals returns false, the click ends with no reward applied.
        if (row != null && Data.Meta.Crystals.TrySpendCrystals(row.CrystalsCost, row.AnalyticsPlace, BankOpenReason.NotEnoughCrystals))
        {
            ApplyChestReward(SourceType.HardCurrency);
        }
    }
}
