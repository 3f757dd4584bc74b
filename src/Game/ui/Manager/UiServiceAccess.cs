using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Services;

/// <summary>The locator's typed getter for the level's panel manager.</summary>
public static class UiServiceAccess
{
    extension(Service)
    {
        public static UiManager UiManager => Service.Get<UiManager>();
    }
}
