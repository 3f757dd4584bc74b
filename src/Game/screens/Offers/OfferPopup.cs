using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The base of the offer popups: it shows one active offer and closes when that offer ends. The offers' expiry waits
/// while any offer popup is on screen. Each concrete popup gives its panel name.
/// </summary>
public abstract class OfferPopup : BasePopup
{
    /// <summary>The analytics source of a popup opened by an activation or a tap on the offer's icon.</summary>
    public const string SourcePopup = "popup";

    /// <summary>The analytics source of a popup reopened after a return to the game.</summary>
    public const string SourceIcon = "icon";

    private OffersDeactivator? _deactivator;
    private Action<ActiveOfferData, bool>? _onDeactivated;

    /// <summary>The offer shown; null before <see cref="Setup"/>.</summary>
    public ActiveOfferData? ActiveOffer { get; private set; }

    /// <summary>Where it was opened ("popup" or "icon").</summary>
    public string Source { get; private set; } = string.Empty;

    /// <summary>True once the offer was bought from this popup.</summary>
    public bool PurchaseCompleted { get; private set; }

    /// <summary>Shows <paramref name="activeOffer"/>; reports the show.</summary>
    public virtual void Setup(ActiveOfferData activeOffer, string source)
    {
        ArgumentNullException.ThrowIfNull(activeOffer);
        ActiveOffer = activeOffer;
        Source = source;
        Unsubscribe();
        _deactivator = Service.TryGet<OffersService>()?.Deactivator;
        if (_deactivator != null)
        {
            _onDeactivated ??= OffersOnDeactivated;
            _deactivator.Deactivated += _onDeactivated;
        }

        Service.TryGet<AnalyticsService>()?.SendOfferEventWithConditions("offer_popup_show", activeOffer.OfferId ?? string.Empty, activeOffer.Cohort);
    }

    public void SetPurchaseState(bool completed) => PurchaseCompleted = completed;

    public override void DeInit()
    {
        Unsubscribe();
        base.DeInit();
    }

    private void OffersOnDeactivated(ActiveOfferData offer, bool wasBought)
    {
        if (ActiveOffer != null && string.Equals(offer.OfferId, ActiveOffer.OfferId, StringComparison.Ordinal))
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
