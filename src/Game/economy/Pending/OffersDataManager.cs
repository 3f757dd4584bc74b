using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs.OffersConfig;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The active offers, as far as the main screen's offer icons and the advert gateway need them: the sorted list, the
/// icon limits per side, the time left of a timed offer and whether an offer is active. Nothing active is a valid
/// start: the offers work activates offers.
/// </summary>
public sealed class OffersDataManager
{
    /// <summary>True when the active offers hold an offer with that id. No side effect.</summary>
    public bool IsActiveOffer(string offerId)
    {
        List<ActiveOfferData> active = Data.Meta.Offers.ActiveOffers;
        for (int i = 0; i < active.Count; i++)
        {
            if (string.Equals(active[i].OfferId, offerId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>All active offers, by weight (highest first) when the configuration asks for it, else in stored order.</summary>
    public static List<ActiveOfferData> GetSortedActiveOffers()
    {
        var offers = new List<ActiveOfferData>(Data.Meta.Offers.ActiveOffers);
        OfferConfig? config = Data.Configs.OfferConfig;
        if (config?.Data?.OfferWeightEnable == true)
        {
            // A stable sort: equal weights keep their stored order.
            offers = offers
                .OrderByDescending(o => config.TryGetDataById(o.OfferId ?? string.Empty)?.OfferWeight ?? 0)
                .ToList();
        }

        return offers;
    }

    /// <summary>The number of icons a side shows.</summary>
    public static int GetScreenOffersLimit(ScreenGroup group)
    {
        OffersConfigData? data = Data.Configs.OfferConfig?.Data;
        if (data == null)
        {
            return 0;
        }

        return Math.Max(0, group == ScreenGroup.Right ? data.OnScreenLimitRight : data.OnScreenLimitLeft);
    }

    /// <summary>Expiry minus the current simulation time; negative when expired, zero without an expiry.</summary>
    public static TimeSpan GetOfferSecondsLeft(string offerId) =>
        Data.Meta.Offers.ActiveOffersExpirationTimes.TryGetValue(offerId, out DateTime expiry)
            ? expiry - TimestampService.Resolve(nameof(OffersDataManager)).GetSimulationTimestamp()
            : TimeSpan.Zero;

    /// <summary>The time left as display text.</summary>
    public static string GetOfferLocalizedTimeLeft(string offerId)
    {
        TimeSpan left = GetOfferSecondsLeft(offerId);
        double seconds = left < TimeSpan.Zero ? 0d : Math.Ceiling(left.TotalSeconds);
        return Service.TryGet<TimeService>()?.SecondsToString(seconds) ?? string.Empty;
    }
}

/// <summary>Activates offers; the offers work raises <see cref="Activated"/> and shows the offer popups.</summary>
public sealed class OffersActivator : IService
{
    public event Action<ActiveOfferData>? Activated;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Announces an activation.</summary>
    public void RaiseActivated(ActiveOfferData offer) => Activated?.Invoke(offer);

    /// <summary>Shows the offer's popup at once; the offer popups come with the offers work, so this logs and does nothing.</summary>
    public void ShowOfferPopup(string offerId) =>
        Halvorn.Engine.EngineLog.Warning("OffersActivator.ShowOfferPopup: the offer popups are not built yet; " + offerId + " opens nothing");
}

/// <summary>Deactivates offers; the offers work raises <see cref="Deactivated"/> with whether the offer was bought.</summary>
public sealed class OffersDeactivator : IService
{
    public event Action<ActiveOfferData, bool>? Deactivated;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public void RaiseDeactivated(ActiveOfferData offer, bool wasBought) => Deactivated?.Invoke(offer, wasBought);
}
