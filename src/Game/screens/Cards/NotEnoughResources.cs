/*
 * Sells the hammers and card copies that an upgrade still lacks for crystals, and marks such a
 * shortage with a speech bubble. The popup is bound by Init and then filled by Setup, which builds
 * a rewards plate listing the shortages and writes the price. The plate takes one snapshot of the
 * stock, while the popup's price and shortage checks read Data.Meta again at every call, so a
 * press of the buy button works with current numbers. The bubble runs apart from the popup: its
 * owner reports through Setup what is enough, and panel events then open or close it.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>Raised whenever "NotEnoughResourcesPopup" goes, bought or not; the card and building popups redraw.</summary>
public sealed class NotEnoughResourcesPopupClosed : GlobalEvent
{
}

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
    /// <summary>
    /// Null until Setup, which replaces it with a new plate each time because a plate keeps the
    /// needs it was built with.
    /// </summary>
    private NotEnoughResourcesPopupRewardsPlate? _rewardsPlate;

    public override string PopupName => PanelName;

    /// <summary>
    /// Null until Setup has run, so a reader can tell an unfilled popup from a filled one.
    /// </summary>
    public string? CardId { get; private set; }

    public int CardsNeeded => _cardsNeed;

    public LargeNumber HammersNeeded => _hammersNeed;

    public ActionBind BuyButton => _bankButton;

    public NotEnoughResourcesPopupRewardsPlate? RewardsPlate => _rewardsPlate;

    /// <summary>
    /// Compared against the live stock, so it turns false as soon as the hammers are granted.
    /// Owning exactly the needed amount counts as enough.
    /// </summary>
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
        // The same two objects are bound a second time: the label binds write the text, the object
        // binds switch which of the two is visible.
        _priceTextRedObj = panel.Bind<SceneObjectBind>("TextCrystalsRed");
        _priceTextWhiteObj = panel.Bind<SceneObjectBind>("TextCrystalsWhite");
        _bankButton = UiUtils.CreateActionBind(panel, "ClaimButton", BuyButtonId, true);
        _bankButton.Triggered += OnBuyButton;
        // Paired with the removal in DeInit, as is the button handler above; an unpaired one would
        // still call into this popup after it is gone.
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
        // The plate reads the stock inside its Init, so it must be built from the new needs. The
        // fields above have to be set before UpdateButtonText, whose price is worked out from
        // them.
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
        // Both parts are priced from the live shortage and cut separately before they are added.
        // With a hammer price of 0.25 and a copy price of 1.5, lacking 7 hammers and 3 copies
        // gives 1.75 cut to 1 plus 4.5 cut to 4, so 5 crystals; cutting the sum of 6.25 once would
        // give 6.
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

        // Small shortages can be cut to 0, for example 3 hammers at 0.25 make 0.75, so the floor
        // keeps the price at 1. It also gives 1 when nothing is missing.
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
        // Raised before this popup's own handlers are detached and before the base class tears
        // down, so the labels and the button are still bound at this point.
        Service.GlobalEvent.Dispatch(new NotEnoughResourcesPopupClosed());
        Service.GlobalEvent.RemoveListener<BankScreenShownEvent>(OnBankScreenShown);
        _bankButton.Triggered -= OnBuyButton;
        base.DeInit();
    }

    /// <summary>
    /// The price of one copy in crystals, chosen by the rarity of the current card. It stays a
    /// float so that GetCrystalsNeed can multiply by the count first and cut the fraction only once
    /// for all copies.
    /// </summary>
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
                // Reached for a rarity without a price of its own, and also when the card or the
                // cards config is not found, since both fall back to Unknown. The copies then add
                // nothing to the price.
                ErrorLog.Write("Unsupported card rarity: " + rarity + " of the card " + _cardId);
                return 0f;
        }
    }

    private void UpdateButtonText()
    {
        // Called from Setup, so the text and colour show the price and the crystal balance of that
        // moment.
        int price = GetCrystalsNeed();
        string text = CrystalSprite + price.ToString(CultureInfo.InvariantCulture);
        _priceTextRed.Text = text;
        _priceTextWhite.Text = text;
        // A balance equal to the price can pay: with a price of 40, 40 crystals show the white
        // label and 39 the red one.
        bool cannotPay = Data.Meta.Crystals.CrystalsCount.Value < price;
        _priceTextRedObj.SceneObject.SetActive(cannotPay);
        _priceTextWhiteObj.SceneObject.SetActive(!cannotPay);
    }

    private void OnBuyButton()
    {
        // The price and the bank reason both depend on what is missing now, so they must be taken
        // before anything is granted; afterwards the price would drop to 1 and the reason to
        // NotEnoughCrystals.
        int price = GetCrystalsNeed();
        // Crystals are taken first. When the spend fails, nothing is granted and the popup is not
        // closed from here.
        if (!Data.Meta.Crystals.TrySpendCrystals(price, _cardId, GetBankOpenReason()))
        {
            return;
        }

        // Adding the difference brings the stock to exactly the needed amount: with 30 owned and
        // 50 needed, 20 are added. The check leaves a stock that is already large enough
        // untouched, where the difference would be negative and lower it.
        if (NotEnoughHammers)
        {
            // Straight into the store: the purchase is the crystal spend, no currency event for these hammers.
            Data.Meta.HammersCount.Value += _hammersNeed - Data.Meta.HammersCount.Value;
        }

        if (NotEnoughCards)
        {
            // The count is read again so that only the missing copies are added: 4 owned of 10
            // needed adds 6.
            new AddCardCommand(_cardId, _cardsNeed - Data.Meta.Cards.GetCardsCount(_cardId), "bank", SourceType.HardCurrency).Execute();
        }

        CloseButtonOnTriggered();
    }

    /// <summary>
    /// Closes this popup as soon as the bank screen appears, whatever opened the bank.
    /// </summary>
    private void OnBankScreenShown(BankScreenShownEvent shown) => Service.UiManager.Hide(PanelName);
}

/// <summary>The list of what is missing on the not-enough-resources popup: hammers first, then copies.</summary>
public sealed class NotEnoughResourcesPopupRewardsPlate
{
    /// <summary>
    /// Must match the objects in the panel, which are looked up as Reward_1 to Reward_3 and Plus_1
    /// to Plus_2. At most two slots are filled, one for hammers and one for copies.
    /// </summary>
    private const int _rewardsCount = 3;

    private readonly string _cardId;
    private readonly LargeNumber _hammersNeed;
    private readonly int _cardsNeed;
    private readonly SceneObjectBind[] _rewardObjects = new SceneObjectBind[_rewardsCount];
    /// <summary>
    /// One fewer than the slots, because a plus stands between two neighbours: index 0 lies between
    /// slots 0 and 1.
    /// </summary>
    private readonly SceneObjectBind[] _plusObjects = new SceneObjectBind[_rewardsCount - 1];
    private readonly NotEnoughResourcesPopupPlateItem[] _rewardPanels = new NotEnoughResourcesPopupPlateItem[_rewardsCount];

    public NotEnoughResourcesPopupRewardsPlate(string cardId, LargeNumber hammersNeed, int cardsNeed)
    {
        _cardId = cardId;
        _hammersNeed = hammersNeed;
        _cardsNeed = cardsNeed;
    }

    public IReadOnlyList<NotEnoughResourcesPopupPlateItem> Items => _rewardPanels;

    public bool IsSlotShown(int index) => _rewardObjects[index].SceneObject.ActiveSelf;

    public bool IsPlusShown(int index) => _plusObjects[index].SceneObject.ActiveSelf;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        for (int i = 0; i < _rewardsCount; i++)
        {
            _rewardObjects[i] = panel.Bind<SceneObjectBind>("Reward_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            _rewardPanels[i] = new NotEnoughResourcesPopupPlateItem();
            _rewardPanels[i].Init(panel.Bind<SubpanelBind>("Reward_" + (i + 1).ToString(CultureInfo.InvariantCulture)).Panel);
        }

        for (int i = 0; i < _rewardsCount - 1; i++)
        {
            _plusObjects[i] = panel.Bind<SceneObjectBind>("Plus_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        // Has to come last, since it switches and fills the objects bound by the two loops above.
        SetupRewards();
    }

    private void SetupRewards()
    {
        LargeNumber hammers = Data.Meta.HammersCount.Value;
        int cards = Data.Meta.Cards.GetCardsCount(_cardId);
        bool hammersMissing = hammers < _hammersNeed;
        bool cardsMissing = cards < _cardsNeed;
        // The number of slots in use, from 0 to 2; the visibility of slots and pluses follows from
        // it alone.
        int n = (hammersMissing ? 1 : 0) + (cardsMissing ? 1 : 0);
        for (int k = 0; k < _rewardsCount; k++)
        {
            _rewardObjects[k].SceneObject.SetActive(k < n);
            if (k >= 1)
            {
                // A plus shows only when the slot after it is used. With both resources missing,
                // index 0 is shown and index 1 hidden; with one missing, both are hidden.
                _plusObjects[k - 1].SceneObject.SetActive(k < n);
            }
        }

        // Filled from the left without gaps: hammers take slot 0 and push the copies to slot 1,
        // while copies missing alone take slot 0.
        int slot = 0;
        if (hammersMissing)
        {
            _rewardPanels[slot++].SetupHammers(_hammersNeed - hammers);
        }

        if (cardsMissing)
        {
            _rewardPanels[slot].SetupCards(_cardsNeed - cards);
        }
    }
}

/// <summary>One slot of the missing-resources list: icon, "+" amount and what it is.</summary>
public sealed class NotEnoughResourcesPopupPlateItem
{
    public const string HammerIconId = "not_enough_hammer";
    public const string CardIconId = "not_enough_card";

    private ImageBind _icon = null!;
    private LabelBind _textCount = null!;
    private LocalisedLabelBind _textDescription = null!;

    public string CountText => _textCount.Text;

    public string DescriptionText => _textDescription.Text;

    public void Init(Panel panel)
    {
        _icon = panel.Bind<ImageBind>("Icon");
        _textCount = panel.Bind<LabelBind>("TextCount");
        _textDescription = panel.Bind<LocalisedLabelBind>("TextDescription");
    }

    public void SetupHammers(LargeNumber amount)
    {
        SetIcon(HammerIconId);
        _textCount.Text = "+" + amount.ToString();
        _textDescription.SetLocalisation("UI.Popup.Description.Hammers");
    }

    public void SetupCards(int count)
    {
        SetIcon(CardIconId);
        _textCount.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        _textDescription.SetLocalisation("UI.Popup.Description.Cards");
    }

    private void SetIcon(string id)
    {
        Sprite? sprite = Data.Configs.BankConfig?.IconsConfig?.GetBankIconWithId(id);
        // When a config or the icon is missing, the sprite already on the image stays in place.
        if (sprite != null)
        {
            _icon.Sprite = sprite;
        }
    }
}

/// <summary>
/// The speech bubble beside an upgrade's cost texts that points at what is missing. It is open only while the popup
/// it belongs to is the top panel, something is missing and the bank is unlocked.
/// </summary>
public sealed class NotEnoughResourcesBubble
{
    private static readonly int _isOpen = Animator.StringToHash("is_open");
    private static readonly int _sideIndex = Animator.StringToHash("side_index");
    private static readonly int _reset = Animator.StringToHash("reset");

    private AnimatorBind _bubbleAnimatorBind = null!;
    private IPanelController? _parentPanelController;
    /// <summary>
    /// False until Setup, but the bubble stays closed in that time because no parent is set yet.
    /// </summary>
    private bool _isResourcesEnough;
    /// <summary>
    /// The manager that Init subscribed to, kept so that DeInit detaches from that same instance;
    /// null means not subscribed.
    /// </summary>
    private UiManager? _ui;

    /// <summary>The arrow's side: the values of "side_index".</summary>
    public enum BubbleArrowType
    {
        Left = -1,
        Mid = 0,
        Right = 1,
    }

    public bool IsOpen { get; private set; }

    public BubbleArrowType Side { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.Bind<LocalisedLabelBind>("Description").SetLocalisation("UI.Return.Bubble");
        _bubbleAnimatorBind = panel.Bind<AnimatorBind>("Animator");
        // Needs the animator bound just above. It puts IsOpen and the animator in the same closed
        // state before any panel event can arrive.
        SetOpen(false);
        _bubbleAnimatorBind.SetTrigger(_reset);
        _ui = Service.UiManager;
        _ui.EventPanelShown += OnPanelChanged;
        _ui.EventPanelHidden += OnPanelChanged;
    }

    public void Setup(IPanelController parentPanelController, bool isCardsEnough, bool isHammersEnough)
    {
        // The parent must be stored before SetOpen below, because IsParentOnTop compares the top
        // panel with this field.
        _parentPanelController = parentPanelController;
        _isResourcesEnough = isCardsEnough && isHammersEnough;
        SetOpen(!_isResourcesEnough && IsParentOnTop());
        // With copies enough and hammers short the side is Right, so "side_index" becomes 1; the
        // opposite case gives -1, and both short give 0. When nothing is short the bubble is
        // closed and Right is just a resting value.
        Side = (isCardsEnough, isHammersEnough) switch
        {
            (false, false) => BubbleArrowType.Mid,
            (true, false) => BubbleArrowType.Right,
            (false, true) => BubbleArrowType.Left,
            _ => BubbleArrowType.Right,
        };
        _bubbleAnimatorBind.SetInteger(_sideIndex, (int)Side);
    }

    public void DeInit()
    {
        // Skips the work when Init has not run or DeInit already has, so repeated calls do
        // nothing.
        if (_ui != null)
        {
            _ui.EventPanelShown -= OnPanelChanged;
            _ui.EventPanelHidden -= OnPanelChanged;
            _ui = null;
        }
    }

    private bool IsParentOnTop() =>
        _parentPanelController != null && ReferenceEquals(Service.UiManager.TopPanelController, _parentPanelController);

    /// <summary>
    /// Serves both the shown and the hidden event. The panel passed in is ignored, because what
    /// counts is which panel is on top now.
    /// </summary>
    private void OnPanelChanged(IPanelController panel) =>
        SetOpen(IsParentOnTop() && !_isResourcesEnough && BankScreen.IsBankEnabled);

    private void SetOpen(bool open)
    {
        IsOpen = open;
        _bubbleAnimatorBind.SetBool(_isOpen, open);
    }
}
