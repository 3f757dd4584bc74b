using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Ui.MainScreens;

/// <summary>
/// The shipped interface without a battle: the popup world's panel manager and templates, the frame timer, and the
/// main screen shown with a game clock the test moves by hand.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    /// <param name="services">Further rows of the level's service order a world built on this one needs.</param>
    /// <param name="prepare">What that world puts in place before the services are registered.</param>
    public HudWorld(int level = 1, Action<UiManager>? beforeShow = null, string[]? services = null, Action<PopupWorld>? prepare = null)
    {
        // The counters and timers read the level's clock; the screens its buttons open read the cards and write durations.
        Popups = new PopupWorld(services: ["TimestampService", "DoubleIncomeService", "CreateUnitService", "FortuneWheelService", "UnitService", "CardsService", "TimeService", "WarriorPriceService", "FreeChestService", "HeroService", "OffersService", .. services ?? []], prepare: w =>
        {
            GlobalService.Create();
            prepare?.Invoke(w);
        });
        Data.Meta.CurrentLevel.Value = level;
        beforeShow?.Invoke(Popups.Ui);
        Screen = Ui.Show<MainScreen>(MainScreen.PanelName);
    }

    public PopupWorld Popups { get; }

    public UiManager Ui => Popups.Ui;

    public MainScreen Screen { get; }

    public T Add<T>(string template, MainScreenParent parent = MainScreenParent.TopParent)
        where T : BaseScreenSubpanel, new() =>
        Screen.AddSubpanel<T>(template, Screen.GetParent(parent)!);

    /// <summary>Moves the game clock on by <paramref name="seconds"/> (the step the next frame reads).</summary>
    public void StepGameClock(double seconds)
    {
        var time = Data.Battle.Time;
        time.LastGameTimestamp = time.CurrGameTimestamp;
        time.CurrGameTimestamp += TimeSpan.FromSeconds(seconds);
    }

    public void RunFrames(int count) => Popups.RunFrames(count);

    public void Dispose()
    {
        // The full-screen count is process-wide: every screen a test opened is closed again.
        Ui.DestroyAllPanels();
        Popups.Dispose();
    }
}
