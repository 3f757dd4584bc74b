#if FENWOLD_DEVELOPMENT
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tools.BackendEmulator;
using static Halvorn.Game.Tests.Debug.DebugPageKit;

namespace Halvorn.Game.Tests.Debug;

/// <summary>
/// The "Cloud Save" page on the booted game with the development tools, through the real backend client against two
/// backend emulators, one as the development host and one as the production host. The debug reads and writes of
/// another player's copy exist in development builds only.
/// </summary>
[Collection("Runtime")]
public sealed class CloudSavePageGameTests : IDisposable
{
    private const string ServerKey = "cloud-page-test-key-0123456789";
    private const string LoadLabel = "Platform id to save or load";

    private readonly SynchronizationContext? _context = SynchronizationContext.Current;
    private readonly BackendEmulator _dev = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = ServerKey });
    private readonly BackendEmulator _production = BackendEmulator.Start(new BackendEmulatorOptions { ServerKey = ServerKey });

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_context);
        _dev.Dispose();
        _production.Dispose();
    }

    private static string Host(BackendEmulator emulator) =>
        "{ \"scheme\": \"http\", \"host\": \"" + emulator.Host + "\", \"port\": " + emulator.Port + ", \"serverKey\": \"" + ServerKey + "\" }";

    /// <summary>The game booted with both hosts; awaits resume on the engine's main thread, as in the program.</summary>
    private StartupWorld Boot(bool allowProduction = false)
    {
        Halvorn.Game.Tests.World.Battle.BattleWorld.ForgetStatics();
        var world = new StartupWorld(
            "{ \"sdk\": { \"framesPerStage\": 0 }, \"backend\": { \"production\": " + Host(_production) + ", \"dev\": " + Host(_dev) + ", \"timeoutSeconds\": 5 }, " +
            "\"debug\": { \"allowProductionBackend\": " + (allowProduction ? "true" : "false") + " } }");
        SynchronizationContext.SetSynchronizationContext(world.Test.Runtime.Dispatcher);
        world.Boot(developmentTools: true);
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400));
        BootedGame.WaitForBattle(world, null);
        return world;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (the backend answers on its own threads).</summary>
    private static void WaitFor(StartupWorld world, Func<bool> condition, string what)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "waited in vain for " + what + ": " + world.ErrorText);
            world.RunFrames(1);
            Thread.Sleep(1);
        }
    }

    private static T Await<T>(StartupWorld world, Task<T> task)
    {
        WaitFor(world, () => task.IsCompleted, "the backend");
        return task.Result;
    }

    private static DebugService Debug => Service.Require<DebugService>(nameof(CloudSavePageGameTests));

    [Fact]
    public void AnotherIdsCopyIsWrittenAfterAFullHoldAndReadBackOnTheDevelopmentHostWithTheIdTrimmed()
    {
        using StartupWorld world = Boot();
        string userId = _dev.AddAccount("support-case-7", "support7");
        DDMMain menu = Open(world, CloudSaveSubmenu.Title);
        Assert.Equal("Service state: " + GlobalService.CloudSaveManager.CloudSaveState, RowTexts(menu)[0]);
        Assert.Equal("Dev", Widget<Dropdown>(menu, "Host to use").Options[Widget<Dropdown>(menu, "Host to use").Value]);
        Widget<InputField>(menu, LoadLabel).Text = "  support-case-7  ";

        // Let go a little before the two seconds: nothing is written.
        Hold(world, menu, "Save to", 110);
        world.RunFrames(30);
        Assert.Null(_dev.GetObjectValue(userId, "Save", "Save"));
        Assert.Same(menu, Debug.Menu);

        // Held on: this device's copy goes to that id on the development host, and the menu closes.
        Hold(world, menu, "Save to", 130);
        WaitFor(world, () => Debug.Menu == null, "the menu to close after the write");
        string? written = _dev.GetObjectValue(userId, "Save", "Save");
        Assert.NotNull(written);
        Assert.Contains("\"Header\"", written, StringComparison.Ordinal);
        Assert.Equal(0, _production.AccountCount);

        // Reopened, the page has the id and the host as they were; "Load from" offers that copy in the restore dialog.
        DDMMain again = Open(world, CloudSaveSubmenu.Title);
        Assert.Equal("  support-case-7  ", Widget<InputField>(again, LoadLabel).Text);
        Assert.Equal(0, Widget<Dropdown>(again, "Host to use").Value);
        Press(world, again, "Load from");
        WaitFor(world, () => Service.Require<Client.Scripts.Ui.UiManager>(nameof(CloudSavePageGameTests)).IsShown(CloudSaveService.RestoreProgressPopupName), "the restore dialog");
        Assert.Null(Debug.Menu);
        BootedGame.AssertOnlyKnownErrors(world);

        // An id without a copy: "Cannot load save", and the menu stays.
        DDMMain third = Open(world, CloudSaveSubmenu.Title);
        Widget<InputField>(third, LoadLabel).Text = "nobody-at-all";
        Press(world, third, "Load from");
        WaitFor(world, () => world.Log.Errors.Contains(CloudSaveSubmenu.CannotLoadSave), "the load failure");
        Assert.Same(third, Debug.Menu);
    }

    [Fact]
    public void WithoutTheSettingTheProductionHostIsRefusedAndNothingIsSent()
    {
        using StartupWorld world = Boot();
        DDMMain menu = Open(world, CloudSaveSubmenu.Title);
        Choose(menu, "Host to use", "Production");
        Widget<InputField>(menu, LoadLabel).Text = "someone-elses-id";
        Press(world, menu, "Load from");
        Hold(world, menu, "Save to", 130);
        world.RunFrames(20);
        Assert.Equal(2, world.Log.Errors.Count(e => e.Contains("production backend is refused", StringComparison.Ordinal)));
        Assert.Equal(0, _production.AccountCount);
        Assert.Same(menu, Debug.Menu);

        // Signing this game in as another id is refused too: its own cloud client speaks to the production host.
        Enter(world, menu, "Set other player platform id", "someone-elses-id");
        Assert.Equal(string.Empty, GlobalService.CloudSaveManager.OverridePlatformPlayerId);
        Assert.Equal(0, _production.AccountCount);
        Assert.Equal(3, world.Log.Errors.Count());

        // The host stays chosen across the menu's closing and reopening.
        menu.CloseMenu();
        world.RunFrames(1);
        Assert.Equal("Production", Widget<Dropdown>(Open(world, CloudSaveSubmenu.Title), "Host to use").Options[1]);
        Assert.Equal(1, Widget<Dropdown>(Debug.Menu!, "Host to use").Value);
    }

    [Fact]
    public void WithTheSettingTheOverrideSignsInAsTheOtherIdAndALateCompletionOnlyShowsTheDialog()
    {
        using StartupWorld world = Boot(allowProduction: true);
        CloudSaveManager manager = GlobalService.CloudSaveManager;
        string copy = Service.Require<CloudSaveService>(nameof(CloudSavePageGameTests)).DebugGetSaveString();
        Assert.True(Await(world, manager.DebugUpdateSave(BackendHost.Production, "support-case-9", copy)));

        // The trimmed id becomes this game's platform id and the sign-in that follows uses it; the menu stays open.
        DDMMain menu = Open(world, CloudSaveSubmenu.Title);
        Enter(world, menu, "Set other player platform id", " support-case-9 ");
        WaitFor(world, () => manager.CloudSaveState == CloudSaveManager.CloudSaveLoadState.LoadedSuccessfully, "the sign-in as the other id");
        Assert.Equal("support-case-9", manager.OverridePlatformPlayerId);
        Assert.Equal(_production.UsernameOfCustomId("support-case-9"), manager.BackendPlayerName);
        Assert.Same(menu, Debug.Menu);

        // Reopened, the page shows the override and the identities of the new session.
        menu.CloseMenu();
        DDMMain again = Open(world, CloudSaveSubmenu.Title);
        Assert.Equal("support-case-9", Widget<InputField>(again, "Set other player platform id").Text);
        Assert.Contains("Backend user name:" + manager.BackendPlayerName, RowTexts(again));
        Assert.Equal("Service state: LoadedSuccessfully", RowTexts(again)[0]);

        // A read that completes after the menu was closed still offers its copy and closes nothing more.
        Choose(again, "Host to use", "Production");
        Widget<InputField>(again, LoadLabel).Text = "support-case-9";
        Press(world, again, "Load from");
        again.CloseMenu();
        WaitFor(world, () => Service.Require<Client.Scripts.Ui.UiManager>(nameof(CloudSavePageGameTests)).IsShown(CloudSaveService.RestoreProgressPopupName), "the restore dialog");
        Assert.Null(Debug.Menu);
        Assert.False(Data.Debug.DebugMenuShown.Value);
        BootedGame.AssertOnlyKnownErrors(world);

        // Empty text ends the override (always allowed) and signs in again.
        DDMMain third = Open(world, CloudSaveSubmenu.Title);
        Enter(world, third, "Set other player platform id", "   ");
        Assert.Equal(string.Empty, manager.OverridePlatformPlayerId);
    }
}
#endif
