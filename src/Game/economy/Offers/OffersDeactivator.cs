using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs.OffersConfig.AnalyticsLogWrappers;
using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Ends active offers: by purchases or refusals once their count is used up, or at once; expiry by time runs in
/// <see cref="OffersSystem"/>. Every end is announced by <see cref="Deactivated"/> after the state was written; the
/// bought or skipped counter and the weight change only after the handlers returned.
/// </summary>
public sealed class OffersDeactivator
{
    private readonly OffersDataManager _data;
    private AnalyticsService _analytics = null!;

    public OffersDeactivator(OffersDataManager data)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>Raised after an offer ended, with the record it had while active and whether it was bought.</summary>
    public event Action<ActiveOfferData, bool>? Deactivated;

    /// <summary>The analytics wrapper of each reward type; built by <see cref="Init"/>.</summary>
    public Dictionary<OfferRewardType, BaseRewardAnalyticsWrapper>? RewardAnalyticsWrappers { get; private set; }

    public void Init()
    {
        _analytics = Service.Require<AnalyticsService>(nameof(OffersDeactivator));
        RewardAnalyticsWrappers = BaseRewardAnalyticsWrapper.CreateAll();
    }

    public void DeInit() => RewardAnalyticsWrappers = null;

    /// <summary>
    /// One purchase (<paramref name="wasBought"/>) or refusal of an active offer; the offer ends when its count is used
    /// up. An offer that is no longer active is ignored, so a late purchase completion does not count twice.
    /// </summary>
    public void TryDeactivateOffer(string offerId, bool wasBought)
    {
        if (!_data.IsActiveOffer(offerId))
        {
            return;
        }

        ActiveOfferData? record = _data.TryGetActiveOfferData(offerId);
        if (record == null)
        {
            ErrorLog.Write("TryDeactivateOffer: activeOfferData is NULL!");
            return;
        }

        _data.HandleOfferPurchase(offerId);
        if (!_data.IsAvailablePurchaseCount(offerId))
        {
            if (wasBought)
            {
                _analytics.SendOfferExpiredEvent(offerId, record.Cohort, OfferExpiredReason.SoldOut);
            }

            DeactivateOffer(offerId, wasBought);
        }

        _data.HandleOfferDeactivation(offerId, record.Cohort, wasBought);
    }

    /// <summary>Ends an active offer at once and announces it.</summary>
    public void DeactivateOffer(string offerId, bool wasBought)
    {
        ActiveOfferData? record = _data.TryGetActiveOfferData(offerId);
        _data.DeactivationOffer(offerId, wasBought);
        if (record != null)
        {
            Deactivated?.Invoke(record, wasBought);
        }
    }

    /// <summary>
    /// Ends every active offer whose time has run out, unless it is permanent or an offer popup is on screen; walks
    /// backwards so that removing the current record leaves the ones still to visit in place.
    /// </summary>
    public void DeactivateExpiredOffers()
    {
        List<ActiveOfferData> active = Data.Meta.Offers.ActiveOffers;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count)
            {
                continue;
            }

            ActiveOfferData record = active[i];
            string id = record.OfferId ?? string.Empty;
            if (!_data.CanDeactivateOfferAutomatically(id))
            {
                continue;
            }

            _analytics.SendOfferExpiredEvent(id, record.Cohort, OfferExpiredReason.Time);
            DeactivateOffer(id, false);
            _data.HandleOfferDeactivation(id, record.Cohort, false);
        }
    }

    /// <summary>Announces an end without changing the state (HUD tests).</summary>
    internal void RaiseDeactivated(ActiveOfferData offer, bool wasBought) => Deactivated?.Invoke(offer, wasBought);
}
