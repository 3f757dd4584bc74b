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

/// <summary>The locator's typed getter for the offers service.</summary>
public static class OffersServiceAccess
{
    extension(Service)
    {
        public static OffersService? OffersService => Service.Get<OffersService>();
    }
}
