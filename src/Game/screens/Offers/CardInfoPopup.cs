/*
 * Fills a popup with the details of the card that an offer grants. Init binds the labels and hooks
 * the second close button, then Setup looks the card up by id, starts watching the offer through
 * the base class and builds the card view inside a rarity frame. DeInit releases that view and the
 * extra button before the base class cleans up.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>An offer's card: the card in its rarity frame, its rarity, level and effect.</summary>
public sealed class CardInfoPopup : OfferInfoPopupBase
{
    public const string CloseButtonAlternativeId = "BasePopup_CloseButtonAlternative";

    /// <summary>
    /// Indexed by the numeric value of the card's RarityType, so the order must match that enum.
    /// </summary>
    private static readonly string[] RarityTitles = { "UI.CardsUpgrade.Rarity1", "UI.CardsUpgrade.Rarity2", "UI.CardsUpgrade.Rarity3", "UI.CardsUpgrade.Rarity4" };

    private LocalisedLabelBind _headerText = null!;
    private LocalisedLabelBind _levelText = null!;
    private LocalisedLabelBind _descriptionText = null!;
    private LocalisedLabelBind _boostedText = null!;
    private LabelBind _incomeText = null!;
    private SceneObjectBind _cardRoot = null!;
    private LocalisedLabelBind _rarityHeader = null!;
    private ActionBind _closeButtonAlternative = null!;
    /// <summary>
    /// Created in Setup when the rarity has a frame; null before that and after DeInit.
    /// </summary>
    private PopupRewardAppearance? _card;

    public override string PopupName => Panels.CardInfoPopup;

    public string? CardId { get; private set; }

    public CardInfo? Card { get; private set; }

    public string LevelText => _levelText.Text;

    public string HeaderText => _headerText.Text;

    public string RarityText => _rarityHeader.Text;

    public PopupRewardAppearance? CardView => _card;

    public ActionBind CloseButtonAlternative => _closeButtonAlternative;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _headerText = panel.Bind<LocalisedLabelBind>("HeaderText");
        _levelText = panel.Bind<LocalisedLabelBind>("LevelText");
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _boostedText = panel.Bind<LocalisedLabelBind>("BoostedText");
        _incomeText = panel.Bind<LabelBind>("IncomeText");
        _closeButtonAlternative = UiUtils.CreateActionBind(panel, "CloseButtonAlternative", CloseButtonAlternativeId, true);
        // Both close buttons share one handler, so they behave alike. DeInit removes this
        // subscription.
        _closeButtonAlternative.Triggered += CloseButtonOnTriggered;
        _cardRoot = panel.Bind<SceneObjectBind>("CardRoot");
        _rarityHeader = panel.Bind<LocalisedLabelBind>("RarirtyHeader");
    }

    public void Setup(CardOfferReward cardReward, ActiveOfferData offer)
    {
        ArgumentNullException.ThrowIfNull(cardReward);
        ArgumentNullException.ThrowIfNull(offer);
        CardId = cardReward.CardId;
        Card = Data.Configs.CardsConfig?.GetCardInfoById(CardId);
        // Comes before the card check, so the offer is watched even when the card id is unknown
        // and the labels stay unfilled.
        WatchOffer(offer);
        if (Card == null)
        {
            EngineLog.Error("CardInfoPopup.Setup: no card " + CardId);
            return;
        }

        // The library's card view is the library's; the rarity frame of the card screens shows the card here.
        string? frame = CardRarity.FrameOf(Card.RarityType);
        // A rarity without a frame skips the card view, but the texts below are still filled in.
        if (frame != null)
        {
            _card = Service.UiManager.CreateSubpanel<PopupRewardAppearance>(frame, _cardRoot.SceneObject.Transform);
            _card.SetupCard(Card);
        }

        int rarity = (int)Card.RarityType;
        // Values outside the table fall back to the first title: 2 picks Rarity3, while 4 or -1
        // picks Rarity1.
        _rarityHeader.SetLocalisation(rarity >= 0 && rarity < RarityTitles.Length ? RarityTitles[rarity] : RarityTitles[0]);
        _descriptionText.SetLocalisation(Card.Description);
        _boostedText.SetLocalisation(Card.EffectTitle, Card.CurrencyIcon);
        // The effect value is computed from this level for locked cards too; being unlocked only
        // decides which text the level label gets.
        int level = Data.Meta.Cards.GetCardLevelOrFirst(Card.Id);
        _incomeText.Text = Locale.GetLocalisedString(Card.ValueFormat, Card.GetFormattedValue(level));
        if (Data.Meta.Cards.IsCardUnlocked(Card.Id))
        {
            _levelText.SetLocalisation("UI.CardsUpgrade.SubTitle", level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            _levelText.SetLocalisation("UI.CardFound.Description");
        }

        _headerText.SetLocalisation(Card.Title);
    }

    public override void DeInit()
    {
        _card?.DeInit();
        _card = null;
        _closeButtonAlternative.Triggered -= CloseButtonOnTriggered;
        base.DeInit();
    }
}
