namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the hero service.</summary>
public static class HeroServiceAccess
{
    extension(Service)
    {
        public static HeroService HeroService => Service.Get<HeroService>();
    }
}
