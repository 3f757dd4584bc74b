using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The drop rule of carried warriors: a unit place that is open and free (or held only by a unit moved aside for
/// this drag, or, for a warrior that may stand on buildings, by the building of a tower place). Away from the unit
/// places the last tile is kept while it is next to the finger's tile; otherwise the nearest free tile in steps wins.
/// </summary>
public class UnitDragPlaceSystem : BaseDragPlaceSystem
{
    protected override EcsFilter GetHandledEntities() => World.Filter<DragStartComponent>().Inc<ShapeshifterComponent>().End();

    protected override bool IsTileAvailable(int entity, Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps && CanPlaceOnDragPosition(tile, entity) && HasOnlyYieldingOccupants(maps, entity, tile);
    }

    protected override Vector2Int GetNearestAvailableTile(Vector2Int tile, int entity)
    {
        Vector2Int last = LastAvailableTile(entity);
        for (int i = 0; i < NeighbourOffsets.Length; i++)
        {
            if (tile + NeighbourOffsets[i] == last)
            {
                return last;
            }
        }

        return WaveSearchAvailableTileNearestToPosition(entity, tile, last);
    }
}

/// <summary>The drop rule of carried heroes: the warriors' rule.</summary>
public sealed class HeroDragPlaceSystem : UnitDragPlaceSystem
{
    protected override EcsFilter GetHandledEntities() => World.Filter<DragStartComponent>().Inc<HeroComponent>().End();
}

/// <summary>The drop rule of carried reward pieces: the warriors' rule.</summary>
public sealed class RewardPieceDragPlaceSystem : UnitDragPlaceSystem
{
    protected override EcsFilter GetHandledEntities() => World.Filter<DragStartComponent>().Inc<RewardPieceComponent>().End();
}

/// <summary>
/// The drop rule of a carried baffer: any open tile whose occupants yield as for warriors, unit place or not; when
/// the tile under the finger is not a unit place the nearest such tile in steps is taken.
/// </summary>
public sealed class BafferDragPlaceSystem : BaseDragPlaceSystem
{
    protected override EcsFilter GetHandledEntities() => World.Filter<DragStartComponent>().Inc<BafferComponent>().End();

    protected override bool IsTileAvailable(int entity, Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps && IsOpen(maps, tile) && HasOnlyYieldingOccupants(maps, entity, tile);
    }

    protected override Vector2Int GetNearestAvailableTile(Vector2Int tile, int entity) =>
        WaveSearchAvailableTileNearestToPosition(entity, tile, LastAvailableTile(entity));
}
