namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level service through which every other part reaches the offers: the state (<see cref="DataManager"/>), the
/// activation (<see cref="Activator"/>), the ends (<see cref="Deactivator"/>) and the event payloads
/// (<see cref="AnalyticsManager"/>).
/// </summary>
public sealed class OffersService : IService
{
    public OffersDataManager DataManager { get; private set; } = null!;

    public OffersActivator Activator { get; private set; } = null!;

    public OffersDeactivator Deactivator { get; private set; } = null!;

    public OffersAnalyticsManager AnalyticsManager { get; private set; } = null!;

    /// <summary>The state first, so that the screen-closed conditions subscribe to hidden panels before the activator does.</summary>
    public void Init()
    {
        DataManager = new OffersDataManager();
        DataManager.Init();
        Activator = new OffersActivator(DataManager);
        Activator.Init();
        Deactivator = new OffersDeactivator(DataManager);
        Deactivator.Init();
        AnalyticsManager = new OffersAnalyticsManager(this);
    }

    public void DeInit()
    {
        DataManager?.DeInit();
        Activator?.DeInit();
        Deactivator?.DeInit();
    }
}

/// <summary>The locator's typed getter for the offers service.</summary>
public static class OffersServiceAccess
{
    extension(Service)
    {
        public static OffersService OffersService => Service.Get<OffersService>();
    }
}
