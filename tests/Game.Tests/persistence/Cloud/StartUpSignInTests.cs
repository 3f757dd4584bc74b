using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Platform.Backend;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Persistence.Cloud;

/// <summary>
/// The booted game's silent sign-in at start-up awaits the platform; what follows each await is the game's own work
/// (the player's data, the store, the cloud state) and must run on the main thread, in a frame, never on a pool thread
/// while the frame (or the next game in the same process) runs.
/// </summary>
[Collection("Runtime")]
public sealed class StartUpSignInTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "halvorn-signin-" + Guid.NewGuid().ToString("N"));
    private readonly KeptStore _store = new();

    public StartUpSignInTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void TheSilentSignInOfASecondStartGoesOnOnlyInTheGamesFrames()
    {
        // Level 3 is the sign-in level: the first run reaches it, so the second starts with the silent sign-in.
        using (StartupWorld first = Boot())
        {
            Assert.True(first.RunUntil(() => first.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
            BootedGame.WaitForBattle(first, null);
            Assert.True(Data.CloudSave.AuthLevelReached.Value);
        }

        using StartupWorld second = Boot();
        Assert.True(second.RunUntil(() => GlobalService.IsCreated && GlobalService.CloudSaveManager.GameServiceAuthState == GameServiceAuthState.InProgress, 400), second.ErrorText);
        CloudSaveManager manager = GlobalService.CloudSaveManager;

        // The platform has long answered; without a frame its answer waits for the main thread.
        Thread.Sleep(LocalProfileSignIn.SilentDelay * 5);
        Assert.Equal(GameServiceAuthState.InProgress, manager.GameServiceAuthState);
        Assert.False(manager.InitTask.IsCompleted);

        int mainThread = Environment.CurrentManagedThreadId;
        Assert.True(second.RunUntil(() => manager.InitTask.IsCompleted, 600), "the start-up sign-in never ended: " + second.ErrorText);
        Assert.NotEqual(GameServiceAuthState.InProgress, manager.GameServiceAuthState);
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        BootedGame.AssertOnlyKnownErrors(second);
    }

    private StartupWorld Boot()
    {
        var world = new StartupWorld(store: _store, dataDir: _dataDir);
        Data.Meta.CurrentLevel.Value = 3;
        Data.Debug.DisableTutorial.Value = true;
        world.Boot();
        return world;
    }
}
