using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;
using Halvorn.Game.Tests.World.Stages;

namespace Halvorn.Game.Tests.Battlefield.Attack;

/// <summary>
/// A dynamite carried with the pointer through the booted game at a phone's size: the carried bomb shows at the
/// pointer, its marker and the tile it lands on are the tile of what the pointer shows (the middle of an enemy's or a
/// building's drawing, not the ground it hides), and the release blows a target up or puts the bomb on an empty tile.
/// </summary>
[Collection("Runtime")]
public class DynamitePointerTests
{
    public static TheoryData<string, int, bool> Targets => new()
    {
        // what the pointer shows, the level it is found on, whether the release blows up
        { "an enemy", 1, true },
        { "an enemy building", 2, true },
        { "a hall's guard", 8, true },
        { "an empty tile", 1, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheCarriedBombItsMarkerAndItsDropTileAreWhatThePointerShows(string target, int level, bool blasts)
    {
        var device = new ManualSystemClock(DateTime.UtcNow);
        using StartupWorld world = BootedGame.BootClearField(level, 540, 960, out DefaultBattleController battle, device);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;
        Camera camera = Data.Battle.Empty.MainCamera!;
        (int entity, Vector2Int tile) = target switch
        {
            "an enemy" => Standing(ecs, camera, e => pools.EnemyPool.Has(e) && !IsGuard(ecs, e)),
            "an enemy building" => Standing(ecs, camera, e => pools.BuildingPool.Has(e) && !pools.BuildingPool.Get(e).Owned && !pools.TowerPool.Has(e) && !pools.ProtectedBuildingPool.Has(e)),
            "a hall's guard" => OpenStageAndFindGuard(world, device, ecs, camera),
            _ => FreeTile(camera),
        };

        // The bomb lies on a free tile near the target's tiles.
        Vector2Int start = NearbyFreeTile(tile);
        int bomb = -1;
        int request = ecs.NewEntity();
        pools.CreateUnitRequestPool.Add(request);
        ref DynamiteRewardComponent reward = ref pools.DynamiteRewardPool.Add(request);
        reward.BombId = "dynamite";
        reward.DynamiteLevel = 1;
        pools.PositionPool.Add(request).Position = start;
        world.RunFrames(40);
        foreach (int candidate in ecs.Filter<BombComponent>().Inc<PositionComponent>().End())
        {
            bomb = pools.PositionPool.Get(candidate).Position == start ? candidate : bomb;
        }

        Assert.True(bomb >= 0, "no bomb was made on " + start);

        // Pressed on the bomb's drawn middle, carried to the middle of what the target draws (the middle of an empty tile).
        Vector2 press = DrawnMiddle(camera, pools.SceneObjectPool.Get(bomb).SceneObject!);
        var from = new Vector3(press, 0f);
        Vector2 to = entity >= 0 ? DrawnMiddle(camera, pools.SceneObjectPool.Get(entity).SceneObject!) : Flat(BootedGame.TileOnScreen(camera, tile));
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, from.X, from.Y);
        world.RunFrames(2);
        Assert.True(pools.DragStartPool.Has(bomb), $"a press at ({from.X:F0}, {from.Y:F0}) on {start} did not pick the bomb up; the tile holds " + string.Join(",", Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(start)) + " bomb " + bomb + " locked " + Service.Mappings!.TilesLockMap.IsTileBlocked(start));
        frame += 2;
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(Flat(from), to, i / 12f);
            world.Input.Move(frame + i, p.X, p.Y);
        }

        world.RunFrames(16);
        Assert.True(pools.DragStartPool.Has(bomb), "the bomb was not picked up");
        string where = string.Create(CultureInfo.InvariantCulture, $"{target} on {tile}, pointer at ({to.X:F0}, {to.Y:F0})");
        Vector2Int landing = pools.LastAvailableTilePool.Get(bomb).TilePosition;
        Assert.True(TilesOf(entity, tile).Contains(landing), $"{where}: the bomb would land on {landing}");
        // The carried bomb floats over the point of the tile's top under the pointer.
        Vector3 shown = camera.WorldToScreenPoint(pools.ContentTransformPool.Get(bomb).Content!.Position - new Vector3(0f, 0.2f, 0f));
        Assert.True(Vector2.Distance(Flat(shown), to) < 3f, $"{where}: the carried bomb stands over ({shown.X:F0}, {shown.Y:F0})");
        SceneObject marker = Marker(world);
        Vector3 mark = marker.Transform.Position;
        Assert.True(Covers(entity, tile, mark), $"{where}: the marker stands at {mark}");

        world.Input.Release(world.Test.Runtime.Time.FrameCount + 1, to.X, to.Y);
        world.RunFrames(10);
        if (blasts)
        {
            Assert.False(ecs.IsEntityAlive(bomb) && pools.BombPool.Has(bomb), $"{where}: the bomb did not blow up");
            Assert.True(!ecs.IsEntityAlive(entity) || !pools.HealthPool.Has(entity) || pools.HealthPool.Get(entity).CurrentHealth.Value < pools.HealthPool.Get(entity).MaxHealth.Value, $"{where}: the target was not hit");
        }
        else
        {
            Assert.True(ecs.IsEntityAlive(bomb), $"{where}: the bomb is gone");
            Assert.Equal(tile, pools.PositionPool.Get(bomb).Position);
        }

        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool IsGuard(EcsWorld ecs, int enemy)
    {
        Pools pools = Data.Battle.Pools;
        Vector2Int at = pools.PositionPool.Get(enemy).Position;
        foreach (int hall in ecs.Filter<ProtectedBuildingComponent>().End())
        {
            if (pools.ProtectedBuildingPool.Get(hall).ProtectorTiles is { } guards && Array.IndexOf(guards, at) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The standing thing of the kind in the open stage nearest the tent whose drawing is well inside the screen.</summary>
    private static (int Entity, Vector2Int Tile) Standing(EcsWorld ecs, Camera camera, Func<int, bool> kind)
    {
        Pools pools = Data.Battle.Pools;
        (int Entity, Vector2Int Tile) best = (-1, default);
        foreach (int e in ecs.Filter<HealthComponent>().Inc<PositionComponent>().Inc<SceneObjectComponent>().Exc<DestroyedComponent>().End())
        {
            Vector2Int at = pools.PositionPool.Get(e).Position;
            Vector2 middle = DrawnMiddle(camera, pools.SceneObjectPool.Get(e).SceneObject!);
            if (kind(e) && at.X < Data.Battle.ClosedGatesRow && middle.Y > 250f && middle.Y < Screen.Height - 200f && !Service.Mappings!.ShieldMap.IsPointShielded(at)
                && (best.Entity < 0 || at.X < best.Tile.X))
            {
                best = (e, at);
            }
        }

        Assert.True(best.Entity >= 0, "no target of the kind stands on the screen");
        return best;
    }

    private static (int Entity, Vector2Int Tile) OpenStageAndFindGuard(StartupWorld world, ManualSystemClock device, EcsWorld ecs, Camera camera)
    {
        while (!HasGuardInTheOpen(ecs))
        {
            GateFlow.OpenNearestStage(world, device);
        }

        return Standing(ecs, camera, e => IsGuard(ecs, e));
    }

    private static bool HasGuardInTheOpen(EcsWorld ecs)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int e in ecs.Filter<EnemyComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().End())
        {
            if (IsGuard(ecs, e) && pools.PositionPool.Get(e).Position.X < Data.Battle.ClosedGatesRow)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The free tile of the open stage nearest the given one, other than it, with nothing on the tile in front of it
    /// that would hide a bomb lying there.
    /// </summary>
    private static Vector2Int NearbyFreeTile(Vector2Int near)
    {
        LevelMapService maps = Service.Mappings!;
        bool Free(Vector2Int tile) => maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0;
        Vector2Int? best = null;
        for (int row = 0; row < Data.Battle.ClosedGatesRow; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                var tile = new Vector2Int(row, column);
                int distance = Math.Abs(row - near.X) + Math.Abs(column - near.Y);
                if (tile != near && Free(tile) && (row == 0 || Free(new Vector2Int(row - 1, column))) && !maps.TilesLockMap.IsTileBlocked(tile)
                    && !maps.ShieldMap.IsPointShielded(tile) && maps.UnitPlaceMap.HasAnyUnitPlace(tile)
                    && (best is not { } b || distance < Math.Abs(b.X - near.X) + Math.Abs(b.Y - near.Y)))
                {
                    best = tile;
                }
            }
        }

        return best ?? throw new InvalidOperationException("no free tile near " + near);
    }

    /// <summary>The free ground unit place of the open stage nearest the camp that is well inside the screen.</summary>
    private static (int Entity, Vector2Int Tile) FreeTile(Camera camera)
    {
        LevelMapService maps = Service.Mappings!;
        for (int row = 0; row < Data.Battle.ClosedGatesRow; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                var tile = new Vector2Int(row, column);
                Vector3 screen = BootedGame.TileOnScreen(camera, tile);
                if (maps.UnitPlaceMap.HasGroundUnitPlace(tile) && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0 && !maps.TilesLockMap.IsTileBlocked(tile)
                    && screen.Y > 300f && screen.Y < Screen.Height - 250f && screen.X > 80f && screen.X < Screen.Width - 80f)
                {
                    return (-1, tile);
                }
            }
        }

        throw new InvalidOperationException("no free tile on the screen");
    }

    /// <summary>The tiles the entity covers; the tile itself when there is no entity.</summary>
    private static List<Vector2Int> TilesOf(int entity, Vector2Int tile)
    {
        var tiles = new List<Vector2Int> { tile };
        if (entity >= 0)
        {
            tiles.Clear();
            foreach (int record in Service.Mappings!.OccupiedMap.GetOccupiedTilesForEntity(entity))
            {
                tiles.Add(Data.Battle.Pools.OccupiedTilePool.Get(record).Position);
            }
        }

        return tiles;
    }

    /// <summary>Whether the marker stands over the entity's tiles (over the tile when there is no entity).</summary>
    private static bool Covers(int entity, Vector2Int tile, Vector3 mark) =>
        TilesOf(entity, tile).Any(t => mark.X >= t.Y && mark.X <= t.Y + 1 && mark.Z >= t.X && mark.Z <= t.X + 1);

    private static SceneObject Marker(StartupWorld world)
    {
        var shapes = new List<ShapeRenderer>();
        world.ActiveScene.FindAll(shapes);
        foreach (ShapeRenderer shape in shapes)
        {
            for (Transform? t = shape.Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.Name.StartsWith(Client.Scripts.Korvath.Systems.DynamiteHighlightSystem.HighlightItem, StringComparison.Ordinal))
                {
                    return t.SceneObject;
                }
            }
        }

        throw new InvalidOperationException("no dynamite marker is shown");
    }

    /// <summary>Where the middle of the object's drawn shapes shows (engine pixels).</summary>
    private static Vector2 DrawnMiddle(Camera camera, SceneObject root)
    {
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled))
        {
            Matrix4x4 m = shape.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m));
                left = MathF.Min(left, s.X);
                right = MathF.Max(right, s.X);
                top = MathF.Max(top, s.Y);
                bottom = MathF.Min(bottom, s.Y);
            }
        }

        return new Vector2((left + right) * 0.5f, (top + bottom) * 0.5f);
    }
}
