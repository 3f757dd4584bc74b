/*
 * Checks where a draggable object is drawn at three moments: at rest, while carried and after the
 * drop. The test makes one object of the given kind, finds its entity by comparing the draggables
 * before and after, and waits for it to land. It then scripts a press, twelve moves and a release,
 * and measures the drawing through DrawnBox and AssertDrawnOver. Positions come from the rendered
 * shapes and not from the object's transform, so a model laid out from the wrong origin is
 * noticed.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Controllers;
using Client.Scripts.Korvath.DebugMenu;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>
/// Every kind of field object a player may drag, through the booted first level at a phone's size: what it draws
/// stands over its tile's middle, follows the pointer while carried (over the point of the tile's top the pointer
/// names), and stands over the middle of the tile it is dropped on. The templates lay their models out from the tile's
/// corner or from its middle; the player sees neither.
/// </summary>
[Collection("Runtime")]
public class DraggedObjectsDrawnTests
{
    /// <summary>
    /// In world units, where a tile is 1 wide. A model laid out from the corner instead of the
    /// middle would be 0.5 off and fail clearly.
    /// </summary>
    private const float Tolerance = 0.15f;

    /// <summary>
    /// "reward piece" has no case of its own and reaches the switch's default branch, so a kind
    /// added here without a case would be made as a reward piece too.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "warrior", "dynamite", "baffer", "reward piece" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ItIsDrawnOnItsTileUnderThePointerWhileCarriedAndOnTheTileItIsDroppedOn(string kind)
    {
        using StartupWorld world = BootedGame.BootClearField(1, 540, 960, out DefaultBattleController battle);
        EcsWorld ecs = battle.World!;
        Pools pools = Data.Battle.Pools;
        Camera camera = Data.Battle.Empty.MainCamera!;

        // Taken before the object is made, so draggables already on the field are not mistaken for
        // the new one.
        var before = new HashSet<int>(Draggables(ecs));
        switch (kind)
        {
            case "warrior":
                Service.Require<CreateUnitService>(nameof(DraggedObjectsDrawnTests)).CreateUnitRequest(1);
                break;
            case "dynamite":
                SpawnSubmenu.SpawnDynamite(1);
                break;
            case "baffer":
                SpawnSubmenu.SpawnBaffer();
                break;
            default:
                string piece = Data.Configs.RewardPiecesConfig!.AllPieceIds[0];
                Assert.True(Service.Require<RewardPiecesService>(nameof(DraggedObjectsDrawnTests)).DebugCreatePiece(piece, 1, bubbled: false) >= 0, "no piece was made");
                break;
        }

        int entity = -1;
        // The condition also stores what it finds in entity. The fallback is -1, not the default
        // 0, because the check accepts 0 as an entity number.
        Assert.True(world.RunUntil(() => (entity = Draggables(ecs).FirstOrDefault(e => !before.Contains(e), -1)) >= 0, 120), "no " + kind + " was made");
        // Tile(entity) is read again on each check, so the lock looked at is the one on the tile
        // the object has at that moment.
        Assert.True(world.RunUntil(() => !pools.AnimationInProgressPool.Has(entity) && !Service.Mappings!.TilesLockMap.IsTileBlocked(Tile(entity)), 300), "the " + kind + " never landed");
        world.RunFrames(60);
        AssertDrawnOver(entity, Middle(Tile(entity)), "at rest on " + Tile(entity));

        // Carried to a free tile two rows further: drawn over the point where the pointer's ray meets the ground.
        Vector2Int start = Tile(entity);
        // Searched after the landing, so the object's own tile counts as occupied. The start plus
        // two rows is only the centre of the search: if that tile is taken, the nearest free one
        // is used.
        Vector2Int target = FreeTileNear(start + new Vector2Int(2, 0));
        // The press aims at the middle of what is drawn, as a player would, so an object whose
        // touch area lies elsewhere fails to be picked up.
        Vector2 from = Flat(camera.WorldToScreenPoint(DrawnBox(entity).Centre));
        // The few pixels of offset keep the pointer off the tile's exact middle, so the carried
        // check has to work from the pointer's own ground point.
        Vector2 to = Flat(BootedGame.TileOnScreen(camera, target)) + new Vector2(6f, -4f);
        long frame = world.Test.Runtime.Time.FrameCount + 1;
        world.Input.Press(frame, from.X, from.Y);
        // The moves fall on frame + 3 to frame + 14. As frame is the next frame, the last one
        // comes 15 frames from now, and the 18 frames run below cover it with three to spare.
        for (int i = 1; i <= 12; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / 12f);
            world.Input.Move(frame + 2 + i, p.X, p.Y);
        }

        world.RunFrames(18);
        Assert.True(pools.DragStartPool.Has(entity), "a press on the drawn " + kind + " at " + from + " did not pick it up");
        Ray ray = camera.ScreenPointToRay(to);
        // Solves origin.Y + t * direction.Y = 0 for t: from height 10 with direction.Y = -0.5, t
        // is 20. This meets the ground at height 0, which fits because FreeTileNear accepts only
        // tiles of height 0.
        Vector3 ground = ray.Origin + (ray.Direction * (-ray.Origin.Y / ray.Direction.Y));
        AssertDrawnOver(entity, new Vector2(ground.X, ground.Z), "carried to " + to);

        world.Input.Release(world.Test.Runtime.Time.FrameCount + 1, to.X, to.Y);
        world.RunFrames(60);
        Assert.Equal(target, Tile(entity));
        AssertDrawnOver(entity, Middle(target), "dropped on " + target);
        BootedGame.AssertOnlyKnownErrors(world);
    }

    private static IEnumerable<int> Draggables(EcsWorld ecs)
    {
        foreach (int entity in ecs.Filter<DraggableComponent>().Inc<SceneObjectComponent>().Exc<DestroyedComponent>().End())
        {
            yield return entity;
        }
    }

    private static Vector2Int Tile(int entity) => Data.Battle.Pools.PositionPool.Get(entity).Position;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The tile's middle on the ground, as (world x, world z).</summary>
    private static Vector2 Middle(Vector2Int tile) => new(tile.Y + 0.5f, tile.X + 0.5f);

    /// <summary>
    /// The point's Y is compared with world z. Height is left out, so a lifted object passes as
    /// long as it is over the right spot.
    /// </summary>
    private static void AssertDrawnOver(int entity, Vector2 point, string when)
    {
        (Vector3 centre, _) = DrawnBox(entity);
        Assert.True(
            MathF.Abs(centre.X - point.X) < Tolerance && MathF.Abs(centre.Z - point.Y) < Tolerance,
            $"{when}: its drawing stands over x {centre.X:F2}, z {centre.Z:F2}, not over x {point.X:F2}, z {point.Y:F2}");
    }

    /// <summary>The middle and size of the world box round the object's drawn shapes.</summary>
    private static (Vector3 Centre, Vector3 Size) DrawnBox(int entity)
    {
        SceneObject root = Data.Battle.Pools.SceneObjectPool.Get(entity).SceneObject!;
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        // The limits start inverted, so the first corner replaces both. With no active shape they
        // stay inverted, and the check after the loop reports that nothing is drawn.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ShapeRenderer shape in shapes.Where(s => s.IsActiveAndEnabled))
        {
            Matrix4x4 m = shape.Transform.LocalToWorldMatrix;
            // The three bits of i choose the sign on x, y and z: i = 5 (binary 101) gives (0.5,
            // -0.5, 0.5). Carrying the eight corners through the shape's matrix takes its rotation
            // and scale into account.
            for (int i = 0; i < 8; i++)
            {
                Vector3 p = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        Assert.True(min.X <= max.X, "it draws nothing");
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>The free ground tile nearest <paramref name="near"/> before the closed gate.</summary>
    private static Vector2Int FreeTileNear(Vector2Int near)
    {
        LevelMapService maps = Service.Mappings!;
        Vector2Int? best = null;
        int bestDistance = int.MaxValue;
        for (int row = 0; row < Data.Battle.ClosedGatesRow; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                var tile = new Vector2Int(row, column);
                int distance = Math.Abs(row - near.X) + Math.Abs(column - near.Y);
                // The strict comparison keeps the first tile found at a given distance, so ties go
                // to the lower row and then the lower column: near (4, 2), tile (3, 2) wins over
                // (4, 1). Being first, it also spares farther tiles the map lookups.
                if (distance < bestDistance && maps.UnitPlaceMap.HasGroundUnitPlace(tile) && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0
                    && !maps.TilesLockMap.IsTileBlocked(tile) && !maps.ShieldMap.IsPointShielded(tile) && maps.Height.GetTileHeight(tile) == 0f)
                {
                    best = tile;
                    bestDistance = distance;
                }
            }
        }

        Assert.True(best.HasValue, "no free tile near " + near);
        return best!.Value;
    }
}
