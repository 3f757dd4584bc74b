using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The popup ("NotEnoughResourcesPopup") that sells exactly the copies and hammers a card upgrade lacks, for one
/// crystal price. A purchase fills the gap and closes the popup; the upgrade itself is pressed again afterwards.
/// </summary>
public sealed class NotEnoughResourcesPopup : BasePopup
{
    public const string PanelName = "NotEnoughResourcesPopup";
    public const string BuyButtonId = "NotEnoughResources_Bank";
    public const string CrystalSprite = "<sprite=2>";

    private LabelBind _priceTextRed = null!;
    private LabelBind _priceTextWhite = null!;
    private SceneObjectBind _priceTextWhiteObj = null!;
    private SceneObjectBind _priceTextRedObj = null!;
    private ActionBind _bankButton = null!;
    private string _cardId = string.Empty;
    private LargeNumber _hammersNeed;
    private int _cardsNeed;
    private NotEnoughResourcesPopupRewardsPlate? _rewardsPlate;

    public override string PopupName => PanelName;

    public string? CardId { get; private set; }

    public int CardsNeeded => _cardsNeed;

    public LargeNumber HammersNeeded => _hammersNeed;

    public ActionBind BuyButton => _bankButton;

    public NotEnoughResourcesPopupRewardsPlate? RewardsPlate => _rewardsPlate;

    public bool NotEnoughHammers => Data.Meta.HammersCount.Value < _hammersNeed;

    public bool NotEnoughCards => Data.Meta.Cards.GetCardsCount(_cardId) < _cardsNeed;

    /// <summary>The price label shown: the red one when the crystals fall short.</summary>
    public string PriceText => _priceTextRedObj.SceneObject.ActiveSelf ? _priceTextRed.Text : _priceTextWhite.Text;

    public bool IsPriceRed => _priceTextRedObj.SceneObject.ActiveSelf;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.Popup.Title.NotEnoughResources");
        panel.Bind<LocalisedLabelBind>("DescriptionText").SetLocalisation("UI.Popup.Description.NotEnoughResources");
        _priceTextRed = panel.Bind<LabelBind>("TextCrystalsRed");
        _priceTextWhite = panel.Bind<LabelBind>("TextCrystalsWhite");
        _priceTextRedObj = panel.Bind<SceneObjectBind>("TextCrystalsRed");
        _priceTextWhiteObj = panel.Bind<SceneObjectBind>("TextCrystalsWhite");
        _bankButton = UiUtils.CreateActionBind(panel, "ClaimButton", BuyButtonId, true);
        _bankButton.Triggered += OnBuyButton;
        Service.GlobalEvent.AddListener<BankScreenShownEvent>(OnBankScreenShown);
    }

    /// <summary>The card and what its next level costs; called right after the popup is shown.</summary>
    public void Setup(string cardId, int cardsNeed, LargeNumber hammersNeed)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        CardId = cardId;
        _cardId = cardId;
        _cardsNeed = cardsNeed;
        _hammersNeed = hammersNeed;
        _rewardsPlate = new NotEnoughResourcesPopupRewardsPlate(cardId, hammersNeed, cardsNeed);
        _rewardsPlate.Init(Panel.Bind<SubpanelBind>("RewardsPlate").Panel);
        UpdateButtonText();
    }

    /// <summary>The same with a whole number of hammers (the building popups round theirs up).</summary>
    public void Setup(string cardId, int cardsNeed, int hammersNeed) => Setup(cardId, cardsNeed, new LargeNumber(hammersNeed));

    /// <summary>
    /// The crystals asked: the missing hammers at the hammer price and the missing copies at their rarity's price,
    /// each part cut toward zero, never below 1.
    /// </summary>
    public int GetCrystalsNeed()
    {
        BankConfigData? bank = Data.Configs.BankConfig?.Data;
        int price = 0;
        if (NotEnoughHammers)
        {
            double missing = (_hammersNeed - Data.Meta.HammersCount.Value).Value;
            price = (int)(missing * (bank?.HammerCrystalPrice ?? 0f));
        }

        if (NotEnoughCards)
        {
            int missing = _cardsNeed - Data.Meta.Cards.GetCardsCount(_cardId);
            price += (int)(CardPrice(bank) * missing);
        }

        return price > 1 ? price : 1;
    }

    /// <summary>The reason the bank would open from this purchase, by what is missing.</summary>
    public BankOpenReason GetBankOpenReason() => (NotEnoughCards, NotEnoughHammers) switch
    {
        (true, true) => BankOpenReason.NotEnoughCardsAndHammers,
        (false, true) => BankOpenReason.NotEnoughHammers,
        (true, false) => BankOpenReason.NotEnoughCards,
        _ => BankOpenReason.NotEnoughCrystals,
    };

    public override void DeInit()
    {
        Service.GlobalEvent.Dispatch(new NotEnoughResourcesPopupClosed());
        Service.GlobalEvent.RemoveListener<BankScreenShownEvent>(OnBankScreenShown);
        _bankButton.Triggered -= OnBuyButton;
        base.DeInit();
    }

    private float CardPrice(BankConfigData? bank)
    {
        RarityType rarity = Data.Configs.CardsConfig?.GetCardInfoById(_cardId)?.RarityType ?? RarityType.Unknown;
        switch (rarity)
        {
            case RarityType.Common:
                return bank?.CardCrystalPriceCommon ?? 0f;
            case RarityType.Rare:
                return bank?.CardCrystalPriceRare ?? 0f;
            case RarityType.Epic:
                return bank?.CardCrystalPriceEpic ?? 0f;
            case RarityType.Mythic:
                return bank?.CardCrystalPriceMythic ?? 0f;
            default:
                ErrorLog.Write("Unsupported card rarity: " + rarity + " of the card " + _cardId);
                return 0f;
        }
    }

    private void UpdateButtonText()
    {
        int price = GetCrystalsNeed();
        string text = CrystalSprite + price.ToString(CultureInfo.InvariantCulture);
        _priceTextRed.Text = text;
        _priceTextWhite.Text = text;
        bool cannotPay = Data.Meta.Crystals.CrystalsCount.Value < price;
        _priceTextRedObj.SceneObject.SetActive(cannotPay);
        _priceTextWhiteObj.SceneObject.SetActive(!cannotPay);
    }

    private void OnBuyButton()
    {
        int price = GetCrystalsNeed();
        if (!Data.Meta.Crystals.TrySpendCrystals(price, _cardId, GetBankOpenReason()))
        {
            return;
        }

        if (NotEnoughHammers)
        {
            // Straight into the store: the purchase is the crystal spend, no currency event for these hammers.
            Data.Meta.HammersCount.Value += _hammersNeed - Data.Meta.HammersCount.Value;
        }

        if (NotEnoughCards)
        {
            new AddCardCommand(_cardId, _cardsNeed - Data.Meta.Cards.GetCardsCount(_cardId), "bank", SourceType.HardCurrency).Execute();
        }

        CloseButtonOnTriggered();
    }

    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(PanelName);
}
