/*
 * Ties a popup to one offer: a derived popup calls WatchOffer, and a Deactivated event with the
 * same offer id then triggers the popup's close path until DeInit unsubscribes.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// Closes an info popup when the offer behind it ends, bought or not.
/// </summary>
public abstract class OfferInfoPopupBase : BasePopup
{
    private OffersDeactivator? _deactivator;
    private Action<ActiveOfferData, bool>? _onDeactivated;

    public ActiveOfferData? Offer { get; private set; }

    public override void DeInit()
    {
        Unsubscribe();
        base.DeInit();
    }

    protected void WatchOffer(ActiveOfferData offer)
    {
        Offer = offer;
        Unsubscribe();
        // The deactivator is remembered so that Unsubscribe removes the handler from the very
        // object it was added to. Dropping the earlier subscription first keeps a repeated call
        // from handling one event twice.
        _deactivator = Service.Get<OffersService>().Deactivator;
        _onDeactivated ??= OffersOnDeactivated;
        _deactivator.Deactivated += _onDeactivated;
    }

    private void OffersOnDeactivated(ActiveOfferData activeOffer, bool wasBought)
    {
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
