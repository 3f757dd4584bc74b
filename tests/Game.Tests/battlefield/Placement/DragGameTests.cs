/*
 * Boots the game and plays placement through scripted finger strokes, then reads the outcome from
 * the static battle data. One test strokes a warrior onto an empty tile and then onto an equal
 * warrior; the other strokes one onto a tower. Boot has to come first, because the services, pools
 * and camera read afterwards are reached through static state it sets up. That shared state is
 * also why the class sits in the "Runtime" collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Loading;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>The booted game: warriors put on the field by hand are moved and merged by a scripted finger.</summary>
[Collection("Runtime")]
public class DragGameTests
{
    [Fact]
    public void AScriptedFingerMovesAndMergesWarriorsInTheRunningBattle()
    {
        using var world = BootedGame.Boot(out _, out DefaultBattleController controller, currentLevel: 1);
        LevelMapService maps = Service.TryGet<LevelMapService>()!;
        Camera camera = Data.Battle.Empty.MainCamera!;

        // Three free ground places that the camera shows.
        List<Vector2Int> free = BootedGame.FreeGroundTiles(3);
        Assert.Equal(3, free.Count);
        int first = Warrior(controller, free[0]);
        // free[1] stays empty between the two warriors, so the first stroke can only move and the
        // second, ending on free[2], has a partner to merge with.
        int second = Warrior(controller, free[2]);

        BootedGame.Stroke(world, camera, free[0], free[1]);
        Assert.Equal(free[1], Data.Battle.Pools.PositionPool.Get(first).Position);
        // The tile is recorded twice, in the entity's position and in the occupancy map, and a
        // move has to update both.
        Assert.Equal(new[] { first }, maps.OccupiedMap.GetEntitiesAtPosition(free[1]));

        BootedGame.Stroke(world, camera, free[1], free[2]);
        Assert.False(controller.World!.IsEntityAlive(first));
        // Both warriors start at level 1, so the survivor stands at 1 + 1 = 2, and it is the one
        // that was dropped on.
        Assert.Equal(2, Data.Battle.Pools.LevelPool.Get(second).Level);
        Assert.Equal(1, Data.Battle.Empty.MergedWarriors.Value);
        Assert.False(Data.Battle.Pools.UpdateUnitVisualPool.Has(second), "the merged warrior's model is rebuilt in the same frame");
        Transform root = Data.Battle.Pools.UnitVisualPool.Get(second).VisualRoot!;
        Assert.Equal(1, root.ChildCount);
        Assert.Equal("WarriorGrade2(Clone)", root.GetChild(0).SceneObject.Name);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void AWarriorDroppedOnTheFirstLevelsOwnTowerTakesItsTowerForm()
    {
        using StartupWorld world = BootedGame.Boot(out _, out DefaultBattleController controller, currentLevel: 1, tutorials: TutorialsAtBoot.Off);
        Assert.Equal("Level_1", Data.Battle.LoadedLevelName);
        FieldService field = Service.TryGet<FieldService>()!;
        var tower = new Vector2Int(1, 4);
        Assert.True(field.IsBuildingAtPosition(tower), "level 1 has no building on " + tower);
        Camera camera = Data.Battle.Empty.MainCamera!;
        var start = new Vector2Int(1, 3);
        int warrior = Service.TryGet<CreateUnitService>()!.CreateWarriorImmediately(controller.World!, start, 1, false);
        world.RunFrames(3);
        Assert.True(Data.Battle.Pools.ShapeshifterPool.Get(warrior).OnGround);

        // The finger ends over the top of the tower, where the field's surface is raised.
        float top = Service.TryGet<LevelMapService>()!.Height.GetTileHeight(tower);
        // A tile at height 0 would make the stroke an ordinary ground stroke and leave the raised
        // surface untested.
        Assert.True(top > 0f, "the tower's tile is not raised");
        BootedGame.Stroke(world, camera, start, tower, top);

        Assert.Equal(tower, Data.Battle.Pools.PositionPool.Get(warrior).Position);
        Client.Scripts.Korvath.Components.ShapeshifterComponent form = Data.Battle.Pools.ShapeshifterPool.Get(warrior);
        Assert.False(form.OnGround);
        Assert.True(form.TowerForm!.ActiveSelf);
        Assert.False(form.GroundForm!.ActiveSelf);
        // Same compares references: the attack area has to hold the tower form's own mask object,
        // and an equal copy would fail.
        Assert.Same(form.TowerAttackMask, Data.Battle.Pools.EffectAreaPool.Get(warrior).AreaMask);
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>
    /// Tiles hold the row in X and the column in Y, so tile (1, 3) puts the object at world (3, 0,
    /// 1) and its content, half a tile in, at (3.5, 0, 1.5). The level is written last because its
    /// component exists only once SetupEntity has run.
    /// </summary>
    private static int Warrior(DefaultBattleController controller, Vector2Int tile)
    {
        var obj = new SceneObject("Warrior");
        obj.Transform.Position = new Vector3(tile.Y, 0f, tile.X);
        var content = new SceneObject("Content", null, obj.Transform);
        content.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.5f);
        Shapeshifter warrior = obj.AddComponent<Shapeshifter>();
        warrior.VisualRoot = content.Transform;
        int entity = warrior.SetupEntity(controller.World!, tile);
        Data.Battle.Pools.LevelPool.Get(entity).Level = 1;
        return entity;
    }
}
