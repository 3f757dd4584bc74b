using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Loading;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.World.Level;

/// <summary>
/// The headless game booted over the shipped content, the prologue of every booted-game test: the statics of an
/// earlier test forgotten, the game booted (at the player's stored level, or at <c>currentLevel</c>), run until the
/// game scene's battle runs and the fade is over. A fixture that needs a battle without tutorials says so: it boots
/// with <c>tutorials: TutorialsAtBoot.Off</c> (the debug switch the tutorial obeys) or names the tutorials the player has
/// <c>completed</c>, so that the level's own tutorials are replayed silently instead of run.
/// </summary>
internal static class BootedGame
{
    /// <summary>
    /// Boots the game for a player at <paramref name="currentLevel"/> without running a frame, for a test that looks at
    /// the moments before the battle runs; the world is the caller's to dispose.
    /// </summary>
    public static StartupWorld BootUnrun(int currentLevel)
    {
        BattleWorld.ForgetStatics();
        var world = new StartupWorld();
        Data.Meta.CurrentLevel.Value = currentLevel;
        world.Boot();
        return world;
    }

    /// <summary>Boots the game and runs until the game scene's battle runs and the fade is over.</summary>
    public static StartupWorld Boot(
        out DefaultGameLevelController level,
        out DefaultBattleController battle,
        int? currentLevel = null,
        int? startLevel = null,
        bool developmentTools = false,
        TutorialsAtBoot tutorials = TutorialsAtBoot.AsStored,
        string[]? completed = null,
        ISystemClock? systemClock = null)
    {
        BattleWorld.ForgetStatics();
        var world = new StartupWorld(systemClock: systemClock);
        if (currentLevel is int stored)
        {
            Data.Meta.CurrentLevel.Value = stored;
        }

        if (tutorials == TutorialsAtBoot.Off)
        {
            Data.Debug.DisableTutorial.Value = true;
        }

        if (completed != null)
        {
            Data.Meta.CompletedTutorials.Value = new List<string>(completed);
        }

        world.Boot(startLevel: startLevel, developmentTools: developmentTools);
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        level = world.ActiveScene.FindFirst<DefaultGameLevelController>()!;
        Assert.NotNull(level);
        battle = WaitForBattle(world, null);
        return world;
    }

    /// <summary>
    /// Boots straight into <paramref name="level"/> in a window of <paramref name="width"/> by <paramref name="height"/>
    /// and runs until its battle runs, with the field clear for the test's own handling: no tutorial (level 1's locks
    /// tiles and buttons), the starter pack counted as shown and its popup closed (on level 3 it would cover the
    /// field). The world is the caller's to dispose.
    /// </summary>
    public static StartupWorld BootClearField(int level, int width, int height, out DefaultBattleController battle, ISystemClock? systemClock = null)
    {
        BattleWorld.ForgetStatics();
        var world = new StartupWorld(systemClock: systemClock, width: width, height: height);
        Data.Debug.DisableTutorial.Value = true;
        world.Boot(startLevel: level);
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        battle = WaitForBattle(world, null);
        Data.Meta.Offers.OfferUsesCount[Client.Scripts.Korvath.Configs.OffersConfig.OffersIdConstants.StarterPack] = 1;
        Client.Scripts.Ui.UiManager ui = Service.Require<Client.Scripts.Ui.UiManager>(nameof(BootedGame));
        if (ui.TopPanelController is Client.Scripts.Ui.Controllers.OfferPopup offer)
        {
            ui.Hide(offer.PopupName);
        }

        return world;
    }

    /// <summary>Runs until a level controller other than <paramref name="previous"/> has a running battle and no fade is active.</summary>
    public static DefaultBattleController WaitForBattle(StartupWorld world, DefaultGameLevelController? previous)
    {
        DefaultBattleController? found = null;
        bool ready = world.RunUntil(
            () =>
            {
                DefaultGameLevelController? current = world.ActiveScene.FindFirst<DefaultGameLevelController>();
                found = current != null && current != previous ? current.BattleController as DefaultBattleController : null;
                return found is { IsRunning: true } && !SceneLoader.IsActive;
            },
            400);
        Assert.True(ready, "the battle never started: " + world.ErrorText);
        return found!;
    }

    /// <summary>Where the middle of <paramref name="tile"/> on the ground appears on the screen (z 0).</summary>
    public static Vector3 TileOnScreen(Camera camera, Vector2Int tile)
    {
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(tile.Y + 0.5f, 0f, tile.X + 0.5f));
        return new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>
    /// The enemy standing alone on one tile well inside the screen that is nearest the camp (lowest row); -1 when
    /// there is none.
    /// </summary>
    public static int NearestEnemyOnScreen(DefaultBattleController controller, Camera camera, out Vector2Int tile)
    {
        Pools pools = Data.Battle.Pools;
        int enemy = -1;
        tile = default;
        foreach (int candidate in controller.World!.Filter<EnemyComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            Vector2Int at = pools.PositionPool.Get(candidate).Position;
            Vector3 screen = TileOnScreen(camera, at);
            if (Service.TryGet<LevelMapService>()!.OccupiedMap.GetOccupiedTilesForEntity(candidate).Count == 1
                && screen.Y > 400f && screen.Y < 1500f && screen.X > 100f && screen.X < 980f && (enemy < 0 || at.X < tile.X))
            {
                enemy = candidate;
                tile = at;
            }
        }

        return enemy;
    }

    /// <summary>
    /// Up to <paramref name="count"/> free ground places that the camera shows well inside the screen (nothing on them,
    /// no lock), from the first row on, row by row.
    /// </summary>
    public static List<Vector2Int> FreeGroundTiles(int count)
    {
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        Camera camera = Data.Battle.Empty.MainCamera!;
        var free = new List<Vector2Int>();
        for (int row = 0; row <= Math.Min(Data.Battle.ClosedGatesRow, Data.Battle.Empty.MapRows - 1) && free.Count < count; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns && free.Count < count; column++)
            {
                var tile = new Vector2Int(row, column);
                Vector3 screen = TileOnScreen(camera, tile);
                if (maps.UnitPlaceMap.HasGroundUnitPlace(tile) && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0
                    && !maps.TilesLockMap.IsTileBlocked(tile) && screen.Y > 400f && screen.Y < 1500f && screen.X > 100f && screen.X < 980f)
                {
                    free.Add(tile);
                }
            }
        }

        return free;
    }

    /// <summary>
    /// Scripts a finger stroke from <paramref name="from"/> to <paramref name="to"/> (ending <paramref name="toHeight"/>
    /// above the ground) over twelve frames and runs until it is released and settled.
    /// </summary>
    public static void Stroke(StartupWorld world, Camera camera, Vector2Int from, Vector2Int to, float toHeight = 0f)
    {
        const int frames = 12;
        Vector3 a = TileOnScreen(camera, from);
        Vector3 b = camera.WorldToScreenPoint(new Vector3(to.Y + 0.5f, toHeight, to.X + 0.5f)) * new Vector3(1f, 1f, 0f);
        long f = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(f, a.X, a.Y);
        for (int i = 1; i <= frames; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)frames);
            world.Input.Move(f + i, p.X, p.Y);
        }

        world.Input.Release(f + frames + 1, b.X, b.Y);
        world.RunFrames(frames + 3);
    }

    /// <summary>Scripts a tap on <paramref name="tile"/> in the next frames and runs four frames.</summary>
    public static void TapTile(StartupWorld world, Camera camera, Vector2Int tile)
    {
        Vector3 tap = TileOnScreen(camera, tile);
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, tap.X, tap.Y);
        world.Input.Release(frame + 1, tap.X, tap.Y);
        world.RunFrames(4);
    }

    /// <summary>The main screen's buy-warrior button (its enabled look), which the automatic player and tests click.</summary>
    public static Halvorn.Engine.UI.RectTransform BuyButton(Client.Scripts.Ui.UiManager ui)
    {
        Client.Scripts.Ui.Controllers.MainScreen screen = ui.TryGet<Client.Scripts.Ui.Controllers.MainScreen>(Client.Scripts.Ui.Controllers.MainScreen.PanelName) ?? throw new InvalidOperationException("the main screen is not shown");
        Client.Scripts.Ui.Controllers.MainBottomButtons bar = screen.TryGetSubpanel<Client.Scripts.Ui.Controllers.MainBottomButtons>() ?? throw new InvalidOperationException("the main screen has no bottom bar");
        return (Halvorn.Engine.UI.RectTransform)bar.WarriorButton.EnabledObject.Transform;
    }

    public static void AssertOnlyKnownErrors(StartupWorld world)
    {
        Assert.True(world.Log.Errors.Count() == 0, string.Join("\n", world.Log.Errors));
    }
}

/// <summary>How a booted game starts its tutorials.</summary>
internal enum TutorialsAtBoot
{
    /// <summary>As the player's store says (a fresh player: tutorials on, none completed).</summary>
    AsStored,

    /// <summary>The debug switch on: no tutorial is set up in any battle.</summary>
    Off,
}
