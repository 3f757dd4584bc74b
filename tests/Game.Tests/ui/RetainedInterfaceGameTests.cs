using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.Tutorial;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui;

/// <summary>
/// The interface keeps its draw lists while nothing changes: over the main screen of a level-10 battle with its world
/// panels, a popup opening and a scrolled list, every kept list equals, bit for bit, the list a fresh build of the same
/// tree gives, frame after frame, and lists are kept in most frames; so do the cameras' kept render lists, while
/// warriors fight, enemies fall and animations run.
/// </summary>
[Collection("Runtime")]
public sealed class RetainedInterfaceGameTests
{
    [Fact]
    public void The_main_screen_world_panels_a_popup_and_a_scrolled_list_draw_what_fresh_builds_draw()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        for (int i = 0; i < 6 && units.FindEmptyPlaceForUnit(out Vector2Int tile); i++)
        {
            units.CreateWarriorImmediately(battle.World!, tile, 1 + (i % 3), fromShop: false);
        }

        // The battle under the main screen, the warriors' and enemies' panels over the field: the main screen keeps
        // its list in most frames.
        world.RunFrames(1);
        UiDrawList main = world.Test.Runtime.Frame.AllCanvases.Single(list => list.Canvas!.SceneObject.Name.StartsWith("UiCanvas", StringComparison.Ordinal));
        int before = RetainedDrawing.Builds(main);
        Frames(world, 600);
        Assert.Contains(world.Test.Runtime.Frame.AllCanvases, list => list.IsWorld && list.Count > 0);
        Assert.InRange(RetainedDrawing.Builds(main) - before, 0, 150);

        // A popup zooming open over the main screen, then standing.
        UiManager ui = Service.TryGet<UiManager>()!;
        ui.Show(SettingsPopup.Name);
        Frames(world, 90);
        Assert.True(ui.IsShown(SettingsPopup.Name));
        ui.Hide(SettingsPopup.Name);
        Frames(world, 60);

        // The library's card list scrolled a step every few frames.
        ui.Show(LibraryScreen.PanelName);
        Frames(world, 30);
        ScrollView scroll = world.Test.Runtime.Scenes.ActiveScene.FindFirst<ScrollView>()
            ?? world.Test.Runtime.Scenes.PersistentScene.FindFirst<ScrollView>()
            ?? throw new InvalidOperationException("the library shows no scrolled list");
        for (int step = 0; step <= 10; step++)
        {
            scroll.VerticalNormalizedPosition = 1f - (step / 10f);
            Frames(world, 3);
        }
    }

    [Fact]
    public void Warriors_fighting_at_level_10_draw_what_fresh_builds_draw_and_every_renderer_stands_where_its_chain_puts_it()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController battle, currentLevel: 10, tutorials: TutorialsAtBoot.Off);

        // The game's clock moves with the frames, so the fight goes as far in the frames however fast they run.
        world.Test.Runtime.SystemClock = new FrameWallClock(world.Test);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;
        CreateUnitService units = Service.TryGet<CreateUnitService>()!;
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        var enemies = new List<int>();
        foreach (int enemy in ecs.Filter<EnemyComponent>().Inc<PositionComponent>().Inc<HealthComponent>().Exc<DestroyedComponent>().End())
        {
            enemies.Add(enemy);
        }

        // A warrior on each free tile in front of an enemy of the open stages: they attack, hit, and enemies fall.
        int warriors = 0;
        foreach (int enemy in enemies)
        {
            Vector2Int at = pools.PositionPool.Get(enemy).Position;
            var tile = new Vector2Int(at.X - 1, at.Y);
            if (tile.X < Data.Battle.ClosedGatesRow && FieldBounds.IsOnField(tile) && !maps.TilesLockMap.IsTileBlocked(tile)
                && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0)
            {
                units.CreateWarriorImmediately(ecs, tile, 4, fromShop: false);
                warriors++;
            }
        }

        Runtime runtime = world.Test.Runtime;
        bool hit = false;
        for (int frame = 0; frame < 900; frame++)
        {
            Frames(world, 1);
            if (frame % 30 == 0)
            {
                AssertRenderersStandWhereTheirChainsPutThem(runtime);
            }

            foreach (int enemy in enemies)
            {
                hit |= !ecs.IsEntityAlive(enemy) || !pools.HealthPool.Has(enemy)
                    || pools.HealthPool.Get(enemy).CurrentHealth.Value < pools.HealthPool.Get(enemy).MaxHealth.Value;
            }
        }

        Assert.True(hit, "none of " + enemies.Count + " enemies was hit by " + warriors + " warriors: they did not fight");
    }

    /// <summary>
    /// Every renderer's world matrix equals the product of the local matrices up its chain, made afresh: what the
    /// transforms kept from earlier frames and rebuilt only where something moved is what a full rebuild gives.
    /// </summary>
    private static void AssertRenderersStandWhereTheirChainsPutThem(Runtime runtime)
    {
        for (int i = 0; i < runtime.Renderers.Count; i++)
        {
            Transform t = runtime.Renderers[i].Transform;
            Matrix4x4 fresh = Fresh(t);
            Assert.True(fresh == t.LocalToWorldMatrix, "renderer " + i + " on '" + t.SceneObject.Name + "' stands elsewhere than its chain puts it");
        }

        static Matrix4x4 Fresh(Transform t)
        {
            Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent == null ? local : local * Fresh(t.Parent);
        }
    }

    /// <summary>Runs frames, checking every kept list after each.</summary>
    private static void Frames(StartupWorld world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.RunFrames(1);
            RetainedDrawing.AssertKeptListsMatchFreshBuilds(world.Test.Runtime);
            RetainedDrawing.AssertKeptRenderListsMatchFreshBuilds(world.Test.Runtime);
        }
    }
}
