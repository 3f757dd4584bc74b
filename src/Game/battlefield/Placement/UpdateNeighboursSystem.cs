using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Recomputes the surrounding tiles of every entity asked to (<see cref="ShouldUpdateNeighboursComponent"/>): for
/// each tile the entity occupies, in order, each neighbour offset of the game configuration that leads to a tile on
/// the field and not occupied by the entity itself. The list is not made unique: a tile next to two tiles of a
/// multi-tile entity is listed twice. An entity without <see cref="NeighboursComponent"/> keeps its request.
/// </summary>
public sealed class UpdateNeighboursSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly List<Vector2Int> _own = new();
    private readonly List<Vector2Int> _neighbours = new();
    private EcsFilter _neighboursFilter = null!;
    private EcsFilter _occupiedFilter = null!;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _neighboursFilter = world.Filter<NeighboursComponent>().Inc<ShouldUpdateNeighboursComponent>().End();
        _occupiedFilter = world.Filter<OccupiedTileComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_neighboursFilter.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        IReadOnlyList<Vector2Int> offsets = LevelObjectSupport.NeighbourOffsets;
        foreach (int entity in _neighboursFilter)
        {
            _own.Clear();
            foreach (int record in _occupiedFilter)
            {
                ref OccupiedTileComponent occupied = ref pools.OccupiedTilePool.Get(record);
                if (occupied.Entity == entity)
                {
                    _own.Add(occupied.Position);
                }
            }

            _neighbours.Clear();
            for (int i = 0; i < _own.Count; i++)
            {
                for (int j = 0; j < offsets.Count; j++)
                {
                    Vector2Int candidate = _own[i] + offsets[j];
                    if (FieldBounds.IsOnField(candidate) && !_own.Contains(candidate))
                    {
                        _neighbours.Add(candidate);
                    }
                }
            }

            ref NeighboursComponent neighbours = ref pools.NeighboursPool.Get(entity);
            neighbours.Neighbours = _neighbours.ToArray();
            neighbours.NeighboursCount = neighbours.Neighbours.Length;
            pools.ShouldUpdateNeighboursPool.Del(entity);
        }
    }
}
