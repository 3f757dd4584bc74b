using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs.OffersConfig;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The base of the offer popups: it shows one active offer through a <see cref="PopupOfferAppearance"/> on its
/// "OfferContent" and closes when that offer ends. A one-time offer that is not bought asks for confirmation before it
/// is dismissed. The offers' expiry waits while any offer popup is on screen. Each concrete popup gives its panel name.
/// </summary>
public abstract class OfferPopup : BasePopup
{
    /// <summary>The analytics source of a popup opened by an activation or a tap on the offer's icon.</summary>
    public const string SourcePopup = "popup";

    /// <summary>The analytics source of a popup reopened after a return to the game.</summary>
    public const string SourceIcon = "icon";

    private SceneObjectBind _appearanceRoot = null!;
    private PopupOfferAppearance? _offerAppearanceBase;
    private OffersDeactivator? _deactivator;
    private Action<ActiveOfferData, bool>? _onDeactivated;
    private OfferClosingConfirmation? _confirmation;
    private OffersService _offers = null!;
    private AnalyticsService _analytics = null!;

    /// <summary>The offer shown; null before <see cref="Setup"/>.</summary>
    public ActiveOfferData? ActiveOffer { get; private set; }

    /// <summary>Where it was opened ("popup" or "icon").</summary>
    public string Source { get; private set; } = string.Empty;

    /// <summary>True once the offer was bought from this popup.</summary>
    public bool PurchaseCompleted { get; private set; }

    /// <summary>The offer's look; null before <see cref="Setup"/>.</summary>
    public PopupOfferAppearance? OfferAppearance => _offerAppearanceBase;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _offers = Service.Require<OffersService>(nameof(OfferPopup));
        _analytics = Service.Require<AnalyticsService>(nameof(OfferPopup));
        _appearanceRoot = panel.Bind<SceneObjectBind>("OfferContent");
    }

    /// <summary>Shows <paramref name="activeOffer"/>; reports the show.</summary>
    public virtual void Setup(ActiveOfferData activeOffer, string source)
    {
        ArgumentNullException.ThrowIfNull(activeOffer);
        ActiveOffer = activeOffer;
        Source = source;
        Unsubscribe();
        _deactivator = _offers.Deactivator;
        _onDeactivated ??= OffersOnDeactivated;
        _deactivator.Deactivated += _onDeactivated;
        _offerAppearanceBase?.DeInit();
        _offerAppearanceBase = new PopupOfferAppearance();
        _offerAppearanceBase.Init(UiUtils.PanelOf(_appearanceRoot));
        _offerAppearanceBase.Setup(activeOffer, source);
        _offerAppearanceBase.Purchased += () => SetPurchaseState(true);
        _analytics.SendOfferEventWithConditions("offer_popup_show", activeOffer.OfferId ?? string.Empty, activeOffer.Cohort);
    }

    public void SetPurchaseState(bool completed) => PurchaseCompleted = completed;

    /// <summary>A one-time offer not bought asks first; every other closes with "offer_popup_close".</summary>
    public override void CloseButtonOnTriggered()
    {
        string offerId = ActiveOffer?.OfferId ?? string.Empty;
        OfferItemData? offer = Data.Configs.OfferConfig?.TryGetDataById(offerId);
        if (offer != null && offer.IsOneTimeOffer && !PurchaseCompleted)
        {
            ShowPreventClosingPopup();
            return;
        }

        Close();
    }

    public override void DeInit()
    {
        Unsubscribe();
        _confirmation?.Forget();
        _offerAppearanceBase?.DeInit();
        _offerAppearanceBase = null;
        base.DeInit();
    }

    private void ShowPreventClosingPopup()
    {
        _confirmation ??= new OfferClosingConfirmation(static () => { }, OnRefusingBtnClicked);
        _confirmation.Show();
    }

    private void OnRefusingBtnClicked()
    {
        _offers.Deactivator.TryDeactivateOffer(ActiveOffer?.OfferId ?? string.Empty, false);
        Close();
    }

    private void Close()
    {
        if (ActiveOffer != null)
        {
            _analytics.SendOfferEventWithConditions("offer_popup_close", ActiveOffer.OfferId ?? string.Empty, ActiveOffer.Cohort);
        }

        base.CloseButtonOnTriggered();
    }

    private void OffersOnDeactivated(ActiveOfferData offer, bool wasBought)
    {
        if (ActiveOffer != null && string.Equals(offer.OfferId, ActiveOffer.OfferId, StringComparison.Ordinal))
        {
            PurchaseCompleted = wasBought;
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

public sealed class OfferBeginnerPackPopup : OfferPopup
{
    public override string PopupName => Panels.OfferBeginnerPack;
}

public sealed class OfferCardPackPopup : OfferPopup
{
    public override string PopupName => Panels.OfferCardPack;
}

public sealed class OfferNoAdsPackPopup : OfferPopup
{
    public override string PopupName => Panels.OfferNoAdsPack;
}

public sealed class OfferSupplyPackPopup : OfferPopup
{
    public override string PopupName => Panels.OfferSupplyPack;
}
