using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>
/// A warrior carried over the player's tower lands on the tower wherever the tower is drawn: on the ground plate in
/// front of its shaft, the shaft, the deck and the roof, on every shipped level that has one, at a phone's size.
/// </summary>
[Collection("Runtime")]
public class TowerDropAreaTests
{
    [Theory]
    [MemberData(nameof(WarriorPlacementInvariantTests.ShippedLevels), MemberType = typeof(WarriorPlacementInvariantTests))]
    public void AWarriorCarriedAnywhereOverTheDrawnTowerLandsOnIt(int level)
    {
        using StartupWorld world = BootedGame.BootClearField(level, 540, 960, out DefaultBattleController battle);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;

        int tower = OwnedTower(ecs);
        if (tower < 0)
        {
            return;
        }

        Vector2Int towerTile = pools.PositionPool.Get(tower).Position;
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e9);
        world.Driver.Click(BootedGame.BuyButton(Service.Require<UiManager>(nameof(TowerDropAreaTests))));
        world.RunFrames(90);
        int warrior = -1;
        foreach (int candidate in ecs.Filter<ShapeshifterComponent>().Inc<PositionComponent>().End())
        {
            warrior = candidate;
        }

        Assert.True(warrior >= 0, "no warrior was bought");
        Camera camera = Data.Battle.Empty.MainCamera!;
        Vector2Int start = pools.PositionPool.Get(warrior).Position;
        Vector3 home = BootedGame.TileOnScreen(camera, start);

        // The middle column of what the tower draws, from its roof down to its ground plate's front edge, a few
        // pixels inside; and, on its shaft and its roof, two columns either side of the middle.
        SceneObject towerObject = pools.SceneObjectPool.Get(tower).SceneObject!;
        (float left, float right, float top, float bottom) = DrawnOnScreen(camera, towerObject, _ => true);
        var points = new List<Vector2>();
        float middle = (left + right) * 0.5f;
        for (float y = bottom + 3f; y <= top - 3f; y += 4f)
        {
            points.Add(new Vector2(middle, y));
        }

        foreach (string part in new[] { "Shaft", "Roof" })
        {
            (float l, float r, float t, float b) = DrawnOnScreen(camera, towerObject, name => name == part);
            float m = (l + r) * 0.5f;
            float aside = (r - l) * 0.3f;
            for (float y = b + ((t - b) * 0.25f); y <= b + ((t - b) * 0.75f); y += 5f)
            {
                points.Add(new Vector2(m - aside, y));
                points.Add(new Vector2(m + aside, y));
            }
        }

        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, home.X, home.Y);
        world.RunFrames(2);
        Assert.True(pools.DragStartPool.Has(warrior), "the warrior was not picked up");
        var missed = new List<string>();
        foreach (Vector2 point in points)
        {
            // Back over its own tile first, so a miss cannot keep the tower's tile from the point before.
            world.Input.Move(world.Test.Runtime.Time.FrameCount + 1, home.X, home.Y);
            world.RunFrames(2);
            world.Input.Move(world.Test.Runtime.Time.FrameCount + 1, point.X, point.Y);
            world.RunFrames(2);
            Vector2Int landing = pools.LastAvailableTilePool.Get(warrior).TilePosition;
            if (landing != towerTile)
            {
                missed.Add(string.Create(CultureInfo.InvariantCulture, $"({point.X:F0}, {point.Y:F0}) lands on {landing}"));
            }
        }

        // Released on the ground plate in front of the shaft, it stands on the tower.
        Vector2 plate = new(middle, bottom + 4f);
        world.Input.Move(world.Test.Runtime.Time.FrameCount + 1, plate.X, plate.Y);
        world.Input.Release(world.Test.Runtime.Time.FrameCount + 2, plate.X, plate.Y);
        world.RunFrames(60);
        Assert.True(missed.Count == 0, $"the tower on {towerTile} drawn over x {left:F0}..{right:F0}, y {bottom:F0}..{top:F0} (from below) misses: " + string.Join("; ", missed));
        Assert.Equal(towerTile, pools.PositionPool.Get(warrior).Position);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    /// <summary>The first tower the player owns from the start, standing in the open stage; -1 when the level has none.</summary>
    private static int OwnedTower(EcsWorld ecs)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int tower in ecs.Filter<TowerComponent>().Inc<BuildingComponent>().Inc<PositionComponent>().End())
        {
            if (pools.BuildingPool.Get(tower).Owned && pools.PositionPool.Get(tower).Position.X <= Data.Battle.ClosedGatesRow)
            {
                return tower;
            }
        }

        return -1;
    }

    /// <summary>The screen box (engine pixels, y from the bottom) of the object's shown shapes whose names pass.</summary>
    private static (float Left, float Right, float Top, float Bottom) DrawnOnScreen(Camera camera, SceneObject root, Func<string, bool> named)
    {
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled && named(s.SceneObject.Name)))
        {
            Matrix4x4 m = shape.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m);
                Vector3 s = camera.WorldToScreenPoint(corner);
                left = MathF.Min(left, s.X);
                right = MathF.Max(right, s.X);
                top = MathF.Max(top, s.Y);
                bottom = MathF.Min(bottom, s.Y);
            }
        }

        return (left, right, top, bottom);
    }
}
