using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The offers service of the level, as far as the advert gateway needs it: its data manager, which answers whether
/// an offer is active. The economy work adds the activator, the deactivator, the analytics manager and the systems.
/// </summary>
public sealed class OffersService : IService
{
    /// <summary>The offers' run-time state; built when the service starts.</summary>
    public OffersDataManager DataManager { get; private set; } = null!;

    public void Init()
    {
        DataManager = new OffersDataManager();
    }

    public void DeInit()
    {
    }
}

/// <summary>The offers' run-time state, as far as the advert gateway needs it: which offers are active.</summary>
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
}

/// <summary>The locator's typed getter for the offers service.</summary>
public static class OffersServiceAccess
{
    extension(Service)
    {
        public static OffersService? OffersService => Service.Get<OffersService>();
    }
}
