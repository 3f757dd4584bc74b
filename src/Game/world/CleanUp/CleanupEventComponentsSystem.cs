using Client.Scripts.Korvath.Components.Events;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Deletes the event entities of the frame: explosions, warrior hits and hit starts, occupied-map rebuilds, damaged
/// saves and camera drags, in that order. Each event is a whole entity living from its writer to the end of the frame.
/// </summary>
public sealed class CleanupEventComponentsSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _warriorHit = null!;
    private EcsFilter _warriorStartHit = null!;
    private EcsFilter _mapRebuilded = null!;
    private EcsFilter _explode = null!;
    private EcsFilter _saveCorrupted = null!;
    private EcsFilter _cameraDragged = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _warriorHit = _world.Filter<WarriorHitEventComponent>().End();
        _warriorStartHit = _world.Filter<WarriorStartHitEventComponent>().End();
        _mapRebuilded = _world.Filter<MapRebuildedEventComponent>().End();
        _explode = _world.Filter<ExplodeEventComponent>().End();
        _saveCorrupted = _world.Filter<SaveCorruptedEventComponent>().End();
        _cameraDragged = _world.Filter<CameraDraggedEventComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        DeleteAll(_explode);
        DeleteAll(_warriorHit);
        DeleteAll(_warriorStartHit);
        DeleteAll(_mapRebuilded);
        DeleteAll(_saveCorrupted);
        DeleteAll(_cameraDragged);
    }

    private void DeleteAll(EcsFilter filter)
    {
        if (filter.Count == 0)
        {
            return;
        }

        foreach (int entity in filter)
        {
            if (_world.IsEntityAlive(entity))
            {
                _world.DelEntity(entity);
            }
        }
    }
}
