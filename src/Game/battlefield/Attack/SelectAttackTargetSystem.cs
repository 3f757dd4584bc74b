using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// A drag toward an enemy steers the dragged warrior: when the tile one step beyond its drop tile, in the drag's
/// direction, holds something with health, the warrior's drag priority becomes the release tile. One drag per frame.
/// </summary>
public sealed class SelectAttackTargetSystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private EcsFilter _finishedDrags = null!;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(SelectAttackTargetSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _finishedDrags = systems.GetWorld().Filter<DragStartComponent>().Inc<AttackerComponent>().Inc<DragEndComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_finishedDrags.Count == 0)
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int warrior in _finishedDrags)
        {
            Vector2Int start = pools.DragStartPool.Get(warrior).Position;
            Vector2Int end = pools.DragEndPool.Get(warrior).Position;
            if (start == end || !pools.LastAvailableTilePool.Has(warrior))
            {
                continue;
            }

            Vector2Int toward = pools.LastAvailableTilePool.Get(warrior).TilePosition + (end - start).ClampOne();
            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(toward);
            for (int i = 0; i < occupants.Count; i++)
            {
                if (pools.HealthPool.Has(occupants[i]))
                {
                    pools.DragPriorityAttackPool.GetOrAdd(warrior).TargetPosition = end;
                    Data.Battle.FightChanges.Changed(warrior);
                    return;
                }
            }
        }
    }
}
