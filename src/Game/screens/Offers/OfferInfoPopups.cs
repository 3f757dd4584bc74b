/*
 * Shows what an offer contains, as a chest's rolled reward or as a single card, and closes when
 * that offer ends. Init binds the panel, then Setup looks up the content, starts watching the
 * offer through the shared base class and fills the view. The base class compares offer ids on
 * each Deactivated event and closes the popup on a match. DeInit in each popup releases its own
 * view first and then calls the base, which unsubscribes.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// Closes an info popup when the offer behind it ends, bought or not.
/// </summary>
public abstract class OfferInfoPopupBase : BasePopup
{
    private OffersDeactivator? _deactivator;
    /// <summary>
    /// Created once and reused, so adding and removing use the same delegate.
    /// </summary>
    private Action<ActiveOfferData, bool>? _onDeactivated;

    public ActiveOfferData? Offer { get; private set; }

    public override void DeInit()
    {
        Unsubscribe();
        base.DeInit();
    }

    /// <summary>
    /// Can be called again with another offer: the previous subscription is removed before the new
    /// one is added, so one event is handled once.
    /// </summary>
    protected void WatchOffer(ActiveOfferData offer)
    {
        Offer = offer;
        Unsubscribe();
        _deactivator = Service.Get<OffersService>().Deactivator;
        _onDeactivated ??= OffersOnDeactivated;
        _deactivator.Deactivated += _onDeactivated;
    }

    private void OffersOnDeactivated(ActiveOfferData activeOffer, bool wasBought)
    {
        // The event reports other offers too, so the id is compared, exactly and case-sensitively.
        // The wasBought flag plays no part in the decision.
        if (Offer != null && string.Equals(activeOffer.OfferId, Offer.OfferId, StringComparison.Ordinal))
        {
            InvokeCloseButtonOnTriggered();
        }
    }

    private void Unsubscribe()
    {
        if (_deactivator != null && _onDeactivated != null)
        {
            _deactivator.Deactivated -= _onDeactivated;
        }

        _deactivator = null;
    }
}

/// <summary>What an offer's chest holds: the roll of its preview seed, which is what the purchase grants.</summary>
public sealed class ChestInfoPopup : OfferInfoPopupBase
{
    private LocalisedLabelBind _header = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _rewardRoot = null!;
    private ChestRewardAppearance? _chestRewardAppearance;

    public override string PopupName => Panels.ChestInfoPopup;

    public RewardData? Reward { get; private set; }

    public ChestOfferReward? OfferChest { get; private set; }

    /// <summary>
    /// Null when the config or the chest's entry is missing; the icon then keeps the sprite it
    /// already had.
    /// </summary>
    public ChestVisualData? Visual { get; private set; }

    public ChestRewardAppearance? RewardAppearance => _chestRewardAppearance;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _icon = panel.Bind<ImageBind>("Icon");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _header = panel.Bind<LocalisedLabelBind>("Header");
    }

    public void Setup(ChestOfferReward chestReward, ActiveOfferData offer)
    {
        ArgumentNullException.ThrowIfNull(chestReward);
        ArgumentNullException.ThrowIfNull(offer);
        OfferChest = chestReward;
        Visual = Data.Configs.ChestVisualConfig?.GetVisualForChest(chestReward.ChestId);
        // The roll is made from the seed stored on the reward's entity, so the contents shown
        // follow from that seed and not from a fresh random draw.
        int seed = SeedOf(chestReward.Entity);
        Reward = Service.Get<ChestService>().CreateRewardFromChest(chestReward.ChestId, chestReward.Entity, seed);
        WatchOffer(offer);
        _header.SetLocalisation(Visual?.LocalisationKey ?? string.Empty);
        if (Visual?.UiSprite != null)
        {
            _icon.Sprite = Visual.UiSprite;
        }

        _chestRewardAppearance = new ChestRewardAppearance();
        _chestRewardAppearance.Init(UiUtils.PanelOf(_rewardRoot));
        _chestRewardAppearance.Setup(chestReward.ChestId, Reward);
    }

    public override void DeInit()
    {
        _chestRewardAppearance?.DeInit();
        _chestRewardAppearance = null;
        base.DeInit();
    }

    // The preview seed of a roll entity, -1 without one.
    private static int SeedOf(int entity)
    {
        Halvorn.Engine.Ecs.EcsWorld? world = Data.Battle.Empty.World;
        // The order matters: the world has to exist and be alive before it can be asked about the
        // entity. A negative entity, a dead world and a dead entity all give -1.
        if (entity < 0 || world == null || !world.IsAlive() || !world.IsEntityAlive(entity))
        {
            return -1;
        }

        var pool = Data.Battle.Pools.BankChestPool;
        // A living entity without the bank chest component also gives -1.
        return pool.Has(entity) ? pool.Get(entity).RandomSeed : -1;
    }
}

/// <summary>An offer's card: the card in its rarity frame, its rarity, level and effect.</summary>
public sealed class CardInfoPopup : OfferInfoPopupBase
{
    public const string CloseButtonAlternativeId = "BasePopup_CloseButtonAlternative";

    /// <summary>
    /// Indexed by the numeric value of the card's RarityType, so the order of these keys must
    /// follow that enum.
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
    /// Stays null when the card is unknown or its rarity has no frame.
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
        // The second close button runs the same handler as the standard one; DeInit removes it
        // again.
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
        WatchOffer(offer);
        // An unknown card id is logged and the texts and card view are left unfilled. The offer is
        // already being watched by then, so the popup still closes when the offer ends.
        if (Card == null)
        {
            EngineLog.Error("CardInfoPopup.Setup: no card " + CardId);
            return;
        }

        // The library's card view is the library's; the rarity frame of the card screens shows the card here.
        string? frame = CardRarity.FrameOf(Card.RarityType);
        // Without a frame for this rarity the card picture is left out, while the texts below are
        // still filled.
        if (frame != null)
        {
            _card = Service.UiManager.CreateSubpanel<PopupRewardAppearance>(frame, _cardRoot.SceneObject.Transform);
            _card.SetupCard(Card);
        }

        int rarity = (int)Card.RarityType;
        // Values outside the table fall back to the first title: 2 gives
        // "UI.CardsUpgrade.Rarity3", while 4 or -1 gives "UI.CardsUpgrade.Rarity1".
        _rarityHeader.SetLocalisation(rarity >= 0 && rarity < RarityTitles.Length ? RarityTitles[rarity] : RarityTitles[0]);
        _descriptionText.SetLocalisation(Card.Description);
        _boostedText.SetLocalisation(Card.EffectTitle, Card.CurrencyIcon);
        // A level is needed even for a card the player has not unlocked, because the income text
        // is formatted from it in both cases.
        int level = Data.Meta.Cards.GetCardLevelOrFirst(Card.Id);
        _incomeText.Text = Locale.GetLocalisedString(Card.ValueFormat, Card.GetFormattedValue(level));
        // The level number is shown for unlocked cards; a locked one gets a fixed text in its
        // place, although its income above was worked out from a level.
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
        // The card view is a separate subpanel made by Setup, so it is released here before the
        // base takes the popup down.
        _card?.DeInit();
        _card = null;
        _closeButtonAlternative.Triggered -= CloseButtonOnTriggered;
        base.DeInit();
    }
}
