/*
 * Drives the booted game with scripted touches, once per level file, and checks after each step
 * that the warriors' logical tiles, drawn shapes, colliders and response to a press agree. The
 * test method plays one chain in a single world, so every step starts from the state the step
 * before it left. Stroke performs a whole drag by queuing input for numbered frames;
 * AssertAllOnTheirTiles then measures the draggable objects and also presses and releases each
 * one, so checking advances the game too. The helpers read pools, maps and the camera from the
 * static Data.Battle and Service, so they work only after BootClearField has set up the level. The
 * level list here also feeds TowerDropAreaTests.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>
/// What the player sees and what the rules say agree: on every shipped level, after buying warriors, a drag, a
/// merge, a swap and a put-back, each warrior's content stands on its tile's centre at the tile's height, everything
/// drawn and hit under it stays inside the tile, and a press on its drawn middle picks it up.
/// </summary>
[Collection("Runtime")]
public class WarriorPlacementInvariantTests
{
    /// <summary>
    /// Allowed error in world units, where a tile is 1 wide: 0.02 absorbs rounding but still
    /// catches content standing visibly off its tile.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// Builds the theory rows from the level files in the test's output folder, so a level added
    /// there is tested without a change here. It is public and static because MemberData in other
    /// classes names it as well.
    /// </summary>
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "Storage", "Levels");
        // The ordinal sort makes the row order independent of the file system and the culture; it
        // compares text, so Level_10 comes before Level_2.
        foreach (string file in Directory.GetFiles(folder, "Level_*.bytes").OrderBy(f => f, StringComparer.Ordinal))
        {
            // Cuts the prefix off the bare name: "Level_12.bytes" gives "12" and then 12. A file
            // that matches the pattern but has no plain number after the prefix makes the parse
            // throw.
            string number = Path.GetFileNameWithoutExtension(file)["Level_".Length..];
            data.Add(int.Parse(number, CultureInfo.InvariantCulture));
        }

        return data;
    }

    /// <summary>Every shipped level at each window size (width, height).</summary>
    public static TheoryData<int, int, int> ShippedLevelsAt(params (int Width, int Height)[] sizes)
    {
        // Pairs each level with each size, level by level: 10 levels and 2 sizes give 20 rows, and
        // no sizes give none.
        var data = new TheoryData<int, int, int>();
        foreach (int level in ShippedLevels())
        {
            foreach ((int width, int height) in sizes)
            {
                data.Add(level, width, height);
            }
        }

        return data;
    }

    /// <summary>
    /// The order of the steps matters. Three bought warriors a, b and c start equal; merging a into
    /// b removes a and raises b to level 2, and only that makes b differ from c, so that the next
    /// drop swaps instead of merging.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void WarriorsStandAreDrawnAndAreHitOnTheirTilesThroughEveryHandling(int level)
    {
        using StartupWorld world = BootedGame.BootClearField(level, 1080, 1920, out DefaultBattleController battle);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;
        Camera camera = Data.Battle.Empty.MainCamera!;

        // The heroes a level brings (the first-hero gift) leave first: a release off the field lands on the nearest
        // tile, which must be the warrior's own for the put-back below.
        foreach (int hero in ecs.Filter<HeroComponent>().End())
        {
            pools.DestroyedPool.GetOrAdd(hero);
        }

        world.RunFrames(2);

        // Bought warriors fly out of the tent onto free field tiles.
        var bought = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The check follows each purchase, so warriors bought earlier are measured again after
            // a newcomer has landed.
            bought.Add(Buy(world, ecs));
            AssertAllOnTheirTiles(world, camera, "after purchase " + (i + 1));
        }

        int a = bought[0], b = bought[1], c = bought[2];

        // A press on the drawn middle, a carry off the field and back, and a release there puts the warrior back.
        Vector2Int before = Tile(a);
        Vector2 middleOfA = DrawnMiddleOnScreen(camera, a);
        // The detour goes to x = 5, almost the left edge of the screen, at the same height, and
        // the stroke ends where it began.
        Stroke(world, middleOfA, middleOfA, a, camera, via: new Vector2(5f, middleOfA.Y));
        Assert.Equal(before, Tile(a));
        AssertAllOnTheirTiles(world, camera, "after a put-back");

        // Dropping on an equal warrior merges the two.
        Stroke(world, DrawnMiddleOnScreen(camera, a), DrawnMiddleOnScreen(camera, b), a, camera);
        Assert.False(ecs.IsEntityAlive(a), "the dragged warrior was not merged away");
        Assert.Equal(2, pools.LevelPool.Get(b).Level);
        AssertAllOnTheirTiles(world, camera, "after a merge");

        // Dropping on a different warrior swaps the two.
        Vector2Int tileB = Tile(b), tileC = Tile(c);
        Stroke(world, DrawnMiddleOnScreen(camera, c), DrawnMiddleOnScreen(camera, b), c, camera);
        Assert.Equal(tileB, Tile(c));
        Assert.Equal(tileC, Tile(b));
        AssertAllOnTheirTiles(world, camera, "after a swap");

        // A drag onto a free tile moves it there.
        Vector2Int free = FreeVisibleTile(camera, Tile(c));
        Stroke(world, DrawnMiddleOnScreen(camera, c), Flat(BootedGame.TileOnScreen(camera, free)), c, camera);
        Assert.Equal(free, Tile(c));
        AssertAllOnTheirTiles(world, camera, "after a drag onto " + free);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static Vector2Int Tile(int entity) => Data.Battle.Pools.PositionPool.Get(entity).Position;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Buys one warrior through the real button and returns its entity once it has landed. The new
    /// one is found by comparing the warriors before and after the click; Single throws unless
    /// exactly one appeared.
    /// </summary>
    private static int Buy(StartupWorld world, EcsWorld ecs)
    {
        Pools pools = Data.Battle.Pools;
        var before = Warriors(ecs);
        // Refilled before every purchase, so the price cannot stop the click from buying.
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(1e9);
        world.Driver.Click(BootedGame.BuyButton(Service.TryGet<UiManager>()!));
        int warrior = Warriors(ecs).Single(e => !before.Contains(e));

        Vector2Int tile = Tile(warrior);
        Assert.True(FieldBounds.IsOnField(tile), "a warrior was created off the grid on " + tile);
        // Checked before waiting for the landing: the tile is already assigned then, and no other
        // entity may be registered on it.
        foreach (int other in Service.Mappings!.OccupiedMap.GetEntitiesAtPosition(tile))
        {
            Assert.True(other == warrior, "the warrior was created on " + tile + ", which " + Describe(other) + " holds");
        }

        // Landed means that the animation is marked finished or is no longer in progress; the wait
        // gives up at its limit of 300 and fails the test.
        Assert.True(world.RunUntil(() => pools.AnimationFinishedPool.Has(warrior) || !pools.AnimationInProgressPool.Has(warrior), 300), "the warrior never landed");
        world.RunFrames(2);
        return warrior;
    }

    private static HashSet<int> Warriors(EcsWorld ecs)
    {
        // The ids are copied out of the filter, so the set taken before a click stays unchanged
        // when the world gains a warrior.
        var set = new HashSet<int>();
        foreach (int entity in ecs.Filter<AttackerComponent>().End())
        {
            set.Add(entity);
        }

        return set;
    }

    /// <summary>
    /// Names an entity for failure messages: the tent first, then its id, with "?" for a null id,
    /// and the bare entity number when it has no id component.
    /// </summary>
    private static string Describe(int entity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.TentPool.Has(entity) ? "the tent" : pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id ?? "?" : "entity " + entity;
    }

    /// <summary>
    /// Presses on <paramref name="from"/>, checks the press picked <paramref name="expected"/> up, carries it to
    /// <paramref name="to"/> (by way of <paramref name="via"/> when given) and releases.
    /// </summary>
    private static void Stroke(StartupWorld world, Vector2 from, Vector2 to, int expected, Camera camera, Vector2? via = null)
    {
        const int frames = 12;
        long f = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(f, from.X, from.Y);
        world.RunFrames(2);
        // Checked before any movement, so a missed press fails here and not later as a puzzling
        // wrong tile.
        Assert.True(Data.Battle.Pools.DragStartPool.Has(expected), "a press on the drawn warrior at " + from + " did not pick it up");
        if (via is { } detour)
        {
            for (int i = 1; i <= frames; i++)
            {
                Vector2 p = Vector2.Lerp(from, detour, i / (float)frames);
                world.Input.Move(world.Test.Runtime.Time.FrameCount + 1, p.X, p.Y);
                world.RunFrames(1);
            }

            from = detour;
            // Rebases f so that the next loop's first move, f + 1 + i with i = 1, again falls on
            // the coming frame. If the count is 40, f becomes 39 and the moves take frames 41 to
            // 52, just as they follow directly after the press when there is no detour.
            f = world.Test.Runtime.Time.FrameCount - 1;
        }

        for (int i = 1; i <= frames; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)frames);
            world.Input.Move(f + 1 + i, p.X, p.Y);
        }

        world.RunFrames(frames);
        // Must come before the release, while the warrior is still being carried.
        AssertCarriedUnderTheFinger(camera, expected, to);
        world.Input.Release(world.Test.Runtime.Time.FrameCount + 1, to.X, to.Y);
        world.RunFrames(90);
    }

    /// <summary>A carried warrior's content is over the finger across the field and not more than half a tile ahead or behind.</summary>
    private static void AssertCarriedUnderTheFinger(Camera camera, int entity, Vector2 finger)
    {
        Ray ray = camera.ScreenPointToRay(finger);
        // A ray almost parallel to the ground has no usable crossing point, and the division below
        // would blow up.
        if (MathF.Abs(ray.Direction.Y) < 1e-4f)
        {
            return;
        }

        // Solves for the ray's crossing with the plane y = 0: an origin at height 10 and a
        // direction of -0.5 in y give t = 20.
        float t = -ray.Origin.Y / ray.Direction.Y;
        Vector3 ground = ray.Origin + (ray.Direction * t);
        if (!FieldBounds.IsOnField(FieldService.WorldToTile(ground - new Vector3(0.5f, 0f, 0.5f))))
        {
            // Off the field the carried warrior stops at its edge.
            return;
        }

        Transform content = Data.Battle.Pools.ContentTransformPool.Get(entity).Content!;
        Assert.True(MathF.Abs(content.Position.X - ground.X) < 0.05f, "the carried warrior is drawn at x " + content.Position.X + ", the finger is over x " + ground.X);
        Assert.True(MathF.Abs(content.Position.Z - ground.Z) <= 0.5f + Tolerance, "the carried warrior is drawn at z " + content.Position.Z + ", the finger is over z " + ground.Z);
    }

    private static void AssertAllOnTheirTiles(StartupWorld world, Camera camera, string when)
    {
        Pools pools = Data.Battle.Pools;
        LevelMapService maps = Service.Mappings!;
        // The ids are collected first because the loop below runs frames, which can change the
        // world while a filter is being enumerated.
        var draggables = new List<int>();
        foreach (int entity in Data.Battle.Empty.World!.Filter<DraggableComponent>().Inc<SceneObjectComponent>().Exc<DestroyedComponent>().End())
        {
            draggables.Add(entity);
        }

        foreach (int entity in draggables)
        {
            Vector2Int tile = Tile(entity);
            string who = Describe(entity) + " " + entity + " on " + tile + " " + when;
            Transform content = pools.ContentTransformPool.Get(entity).Content!;
            Vector3 centre = FieldService.TileToCenterWorldPosition(tile);
            float height = maps.Height.GetTileHeight(tile);
            Assert.True(
                MathF.Abs(content.Position.X - centre.X) < Tolerance && MathF.Abs(content.Position.Z - centre.Z) < Tolerance && MathF.Abs(content.Position.Y - height) < Tolerance,
                who + ": its content stands at " + content.Position + ", the tile's centre is " + new Vector3(centre.X, height, centre.Z));

            SceneObject root = pools.SceneObjectPool.Get(entity).SceneObject!;
            foreach (Bounds bounds in DrawnAndHitBounds(root))
            {
                // A tile's X is its row and lies along world z, its Y is its column and lies along
                // world x. Tile (3, 2) must therefore hold parts within x 2..3 and z 3..4.
                Assert.True(
                    bounds.Min.X >= tile.Y - Tolerance && bounds.Max.X <= tile.Y + 1 + Tolerance && bounds.Min.Z >= tile.X - Tolerance && bounds.Max.Z <= tile.X + 1 + Tolerance,
                    who + ": a part spans x " + bounds.Min.X + ".." + bounds.Max.X + ", z " + bounds.Min.Z + ".." + bounds.Max.Z + " outside its tile");
            }

            Vector2 middle = DrawnMiddleOnScreen(camera, entity);
            Assert.True(middle.X > 0f && middle.Y > 0f && middle.X < Screen.Width && middle.Y < Screen.Height, who + ": its drawn middle is off the screen at " + middle);
            long f = world.Test.Runtime.Time.FrameCount + 1;
            world.Input.Press(f, middle.X, middle.Y);
            world.RunFrames(2);
            // Read while the finger is still down and asserted only after the release, so the drag
            // is ended before a failure is reported. The recorded start must also be this entity's
            // own tile.
            bool picked = pools.DragStartPool.Has(entity) && pools.DragStartPool.Get(entity).Position == tile;
            world.Input.Release(f + 2, middle.X, middle.Y);
            world.RunFrames(60);
            Assert.True(picked, who + ": a press on its drawn middle at " + middle + " does not pick it up");
            Assert.Equal(tile, Tile(entity));
        }
    }

    /// <summary>The world boxes of the active shapes and colliders under the object.</summary>
    private static IEnumerable<Bounds> DrawnAndHitBounds(SceneObject root)
    {
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled))
        {
            yield return UnitBoxBounds(shape.Transform.LocalToWorldMatrix);
        }

        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        foreach (Collider collider in colliders.Where(c => c.IsActiveAndEnabled))
        {
            yield return collider.WorldBounds;
        }
    }

    /// <summary>
    /// Returns the axis-aligned world box around a unit cube moved by the matrix. The three low
    /// bits of i choose the corner's signs: i = 5 gives (0.5, -0.5, 0.5). For a rotated shape the
    /// box is larger than the shape itself.
    /// </summary>
    private static Bounds UnitBoxBounds(Matrix4x4 m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            Vector3 p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Where the middle of the warrior's drawn shapes appears on the screen.</summary>
    private static Vector2 DrawnMiddleOnScreen(Camera camera, int entity)
    {
        SceneObject root = Data.Battle.Pools.SceneObjectPool.Get(entity).SceneObject!;
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled))
        {
            Bounds b = UnitBoxBounds(shape.Transform.LocalToWorldMatrix);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }

        // With no active shape, min and max keep their opposite extremes, so this comparison fails
        // instead of a meaningless point being returned.
        Assert.True(min.X <= max.X, "the warrior draws nothing");
        return Flat(camera.WorldToScreenPoint((min + max) * 0.5f));
    }

    /// <summary>
    /// Finds the free ground tile nearest to the given one, counted in row plus column steps, and
    /// fails if there is none. Rows end at the closed gates or the map's last row, whichever comes
    /// first.
    /// </summary>
    private static Vector2Int FreeVisibleTile(Camera camera, Vector2Int near)
    {
        LevelMapService maps = Service.Mappings!;
        Vector2Int? best = null;
        int bestDistance = int.MaxValue;
        for (int row = 0; row <= Math.Min(Data.Battle.ClosedGatesRow, Data.Battle.Empty.MapRows - 1); row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                var tile = new Vector2Int(row, column);
                Vector3 screen = BootedGame.TileOnScreen(camera, tile);
                int distance = Math.Abs(row - near.X) + Math.Abs(column - near.Y);
                // A distance of 0 would be the starting tile itself. The strict comparison keeps
                // the first of equally near tiles, the one with the lower row and then the lower
                // column. The margins of 300 and 60 pixels keep the drop point away from the
                // screen's edges.
                if (distance > 0 && distance < bestDistance && maps.UnitPlaceMap.HasGroundUnitPlace(tile) && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0
                    && !maps.TilesLockMap.IsTileBlocked(tile) && !maps.ShieldMap.IsPointShielded(tile)
                    && screen.Y > 300f && screen.Y < Screen.Height - 300f && screen.X > 60f && screen.X < Screen.Width - 60f)
                {
                    best = tile;
                    bestDistance = distance;
                }
            }
        }

        Assert.True(best.HasValue, "no free ground tile on the screen");
        return best!.Value;
    }
}
