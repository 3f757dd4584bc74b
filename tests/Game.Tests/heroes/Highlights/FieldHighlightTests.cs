using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Placement;

namespace Halvorn.Game.Tests.Heroes.Highlights;

/// <summary>The drag markers (drop tile, merge partners, archer places) and the system that shows every highlight request.</summary>
[Collection("Runtime")]
public class FieldHighlightTests
{
    private static readonly int[] _highlightRows = [24, 25, 26, 27, 28];

    private static Pools Pools => Data.Battle.Pools;

    private static PlacementField Field() => new(rows: 12, columns: 5, closedGatesRow: 11, moreRows: _highlightRows, bombs: true);

    private static List<(HighlightType Type, Vector2Int Tile, bool Shown)> Requests(PlacementField field)
    {
        var list = new List<(HighlightType, Vector2Int, bool)>();
        foreach (int e in field.World.Filter<HighlightTileComponent>().Exc<DestroyedComponent>().End())
        {
            HighlightTileComponent h = Pools.HighlightTilePool.Get(e);
            list.Add((h.HighlightType, Pools.PositionPool.Get(e).Position, h.HighlightInstance != null));
        }

        return list;
    }

    [Fact]
    public void A_warrior_drag_shows_one_drop_marker_that_follows_the_last_droppable_tile_and_the_drop_removes_it_in_that_frame()
    {
        using PlacementField field = Field();
        field.Warrior(0, 0);
        var seen = new List<List<(HighlightType, Vector2Int, bool)>>();
        field.AfterPlacing = () => seen.Add(Requests(field));

        field.Press(0, 0);
        field.Frame();
        field.Move(1, 0);
        field.Frame();
        field.Move(2, 1);
        field.Frame();
        int marker = field.World.Filter<HighlightTileComponent>().End().First();
        SceneObject shown = Pools.HighlightTilePool.Get(marker).HighlightInstance!.GetSceneObject();
        field.Release(2, 1);
        field.Frame();

        Assert.Equal([(HighlightType.UnitPlace, new Vector2Int(0, 0), true)], seen[0]);
        Assert.Equal([(HighlightType.UnitPlace, new Vector2Int(1, 0), true)], seen[1]);
        Assert.Equal([(HighlightType.UnitPlace, new Vector2Int(2, 1), true)], seen[2]);
        Assert.Empty(seen[3]);
        Assert.Equal(new Vector3(1.5f, 0f, 2.5f), shown.Transform.Position);
        Assert.Equal(1, Service.Pool!.GetParkedCount(PoolItemType.DragUnitPlaceHighlight));
    }

    [Fact]
    public void Merge_partners_of_the_dragged_warrior_are_marked_once_each_and_never_on_a_blocked_tile()
    {
        using PlacementField field = Field();
        field.Warrior(0, 0, level: 2);
        field.Warrior(3, 3, level: 2);
        field.Warrior(4, 4, level: 2);
        field.Warrior(5, 0, level: 3);
        Service.Mappings!.TilesLockMap.LockPosition(new Vector2Int(4, 4));
        var seen = new List<List<(HighlightType, Vector2Int, bool)>>();
        field.AfterPlacing = () => seen.Add(Requests(field).Where(r => r.Type == HighlightType.PossibleMerge).ToList());

        field.DragAlong((0, 0), (1, 0), (2, 0), (1, 1));

        Assert.Equal([(HighlightType.PossibleMerge, new Vector2Int(3, 3), true)], seen[0]);
        Assert.Equal([(HighlightType.PossibleMerge, new Vector2Int(3, 3), true)], seen[2]);
        Assert.Empty(seen[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Carrying_a_baffer_or_a_bomb_makes_no_drop_marker_and_its_drop_keeps_one(bool bomb)
    {
        using PlacementField field = Field();
        int carried = field.FieldObject(0, 0, "carried");
        if (bomb)
        {
            Pools.BombPool.Add(carried);
        }
        else
        {
            Pools.BafferPool.Add(carried);
        }

        int existing = HighlightRequests.CreateOnTile(field.World, HighlightType.UnitPlace, new Vector2Int(6, 1), Service.Mappings!);
        Pools.DragStartPool.Add(carried);
        Pools.LastAvailableTilePool.Add(carried).TilePosition = new Vector2Int(2, 2);
        field.Move(2, 2);
        field.Frame();
        Assert.Equal(new Vector2Int(6, 1), Pools.PositionPool.Get(existing).Position);

        Pools.DragEndPool.Add(carried);
        field.Frame();
        Assert.True(field.World.IsEntityAlive(existing));
        Assert.False(Pools.DestroyedPool.Has(existing));
    }

    [Fact]
    public void While_a_tutorial_switches_highlights_off_drops_and_merges_show_nothing_but_archer_places_still_do()
    {
        using PlacementField field = Field();
        field.World.GetPool<TutorialDisableFieldHighlightsComponent>().Add(field.World.NewEntity());
        Service.Mappings!.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(7, 1));
        Service.Mappings!.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(7, 3));
        int archer = field.Warrior(0, 0, level: 2);
        Pools.CanPlaceOnBuildingsPool.GetOrAdd(archer);
        field.Warrior(3, 3, level: 2);
        int other = field.Warrior(7, 3);
        Service.Mappings!.UnitPlaceMap.AddBuildingUnitPlace(new Vector2Int(7, 4));
        Service.Mappings!.TilesLockMap.LockTileByTutorial(new Vector2Int(7, 4));
        var seen = new List<List<(HighlightType, Vector2Int, bool)>>();
        field.AfterPlacing = () => seen.Add(Requests(field));

        field.Press(0, 0);
        field.Frame();
        field.Move(1, 0);
        field.Frame();

        Assert.True(Pools.AttackerPool.Has(other));
        Assert.Equal([(HighlightType.ArcherPlace, new Vector2Int(7, 1), true)], seen[^1]);
    }

    [Fact]
    public void A_newer_copy_of_a_shown_request_dies_before_it_is_shown_while_another_type_on_the_tile_is_shown_and_a_type_without_item_logs_once()
    {
        using PlacementField field = Field();
        EcsWorld world = field.World;
        var tile = new Vector2Int(3, 3);
        int first = HighlightRequests.CreateOnTile(world, HighlightType.PossibleMerge, tile, Service.Mappings!);
        field.Frame();
        int copy = HighlightRequests.CreateOnTile(world, HighlightType.PossibleMerge, tile, Service.Mappings!);
        int archer = HighlightRequests.CreateOnTile(world, HighlightType.ArcherPlace, tile, Service.Mappings!);
        int baffer = HighlightRequests.CreateOnTile(world, HighlightType.BafferHighlight, tile, Service.Mappings!);
        field.Frame();
        field.Frame();

        Assert.NotNull(Pools.HighlightTilePool.Get(first).HighlightInstance);
        Assert.False(world.IsEntityAlive(copy));
        Assert.NotNull(Pools.HighlightTilePool.Get(archer).HighlightInstance);
        Assert.True(world.IsEntityAlive(baffer));
        Assert.Null(Pools.HighlightTilePool.Get(baffer).HighlightInstance);
        Assert.Single(field.Rig.Battle.Log.Errors, e => e.StartsWith(HighlightSystem.UnknownHighlightType, StringComparison.Ordinal));

        // A destroyed request gives its object back and is deleted in the frame of its destruction.
        IPoolItem item = Pools.HighlightTilePool.Get(first).HighlightInstance!;
        Pools.DestroyedPool.Add(first);
        field.Frame();
        Assert.False(world.IsEntityAlive(first));
        Assert.False(item.GetSceneObject().ActiveSelf);
    }
}
