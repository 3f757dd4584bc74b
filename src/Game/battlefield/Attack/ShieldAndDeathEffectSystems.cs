/*
 * Covers two visual steps of the frame that share no state. The first waits for a map rebuild
 * event, then goes through the shielded tiles and switches off the content object of the entity
 * found on each. The second takes entities that are destroyed and carry an effect description, and
 * places a pooled object at the stored position. It removes neither component, so an entity has to
 * leave its filter before the next run, or the effect is spawned again.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>After the occupied map was rebuilt, hides the content of every entity that stands under a mage's shield.</summary>
public sealed class HideShieldEnemySystem : IEcsInitSystem, IEcsRunSystem
{
    private LevelMapService _levelMapService = null!;
    private EcsFilter _mapRebuilt = null!;

    public void Init(EcsSystems systems)
    {
        _levelMapService = Service.Require<LevelMapService>(nameof(HideShieldEnemySystem));
        ArgumentNullException.ThrowIfNull(systems);
        _mapRebuilt = systems.GetWorld().Filter<MapRebuildedEventComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        // Only the presence of an event entity counts; without one, the shield tiles are not
        // walked.
        if (_mapRebuilt.Count == 0)
        {
            return;
        }

        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return;
        }

        List<Vector2Int> shielded = maps.ShieldMap.ShieldPositions;
        for (int i = 0; i < shielded.Count; i++)
        {
            int hidden = GetEntityAtPos(shielded[i]);
            // A negative result means the tile has nothing to hide, so the walk moves on to the
            // next shielded tile.
            if (hidden < 0)
            {
                continue;
            }

            Transform? content = Data.Battle.Pools.ContentTransformPool.Get(hidden).Content;
            // The content may be null or its object already gone, so it is checked before being
            // switched off.
            if (content.IsAlive())
            {
                content!.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The first entity on the tile that hides under a shield; -1 when none.</summary>
    public int GetEntityAtPos(Vector2Int position) => DestroyedEnemiesSystem.HiddenEntityAt(position);
}

/// <summary>Shows the pooled effect a destroyed entity leaves behind at its position; entities restored as destroyed show none.</summary>
public sealed class SpawnOnDestroySystem : IEcsInitSystem, IEcsRunSystem
{
    private Pool _pool = null!;
    private EcsFilter _destroyed = null!;

    public void Init(EcsSystems systems)
    {
        _pool = Service.Require<Pool>(nameof(SpawnOnDestroySystem));
        ArgumentNullException.ThrowIfNull(systems);
        // An effect may be described before its entity is destroyed and waits here until then: a
        // skeleton's is written while its DestroyedComponent is off, and matches once
        // ExplosionsDamageSystem has added it again.
        _destroyed = systems.GetWorld().Filter<SpawnOnDestroyComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_destroyed.Count == 0)
        {
            return;
        }

        Pool pool = _pool;

        EcsPool<SpawnOnDestroyComponent> effects = Data.Battle.Pools.SpawnOnDestroyPool;
        foreach (int entity in _destroyed)
        {
            ref SpawnOnDestroyComponent effect = ref effects.Get(entity);
            // An empty item name means no effect for this entity; the rest are still handled.
            if (string.IsNullOrEmpty(effect.PoolItem))
            {
                continue;
            }

            SceneObject? spawned = pool.SpawnObject(effect.PoolItem);
            if (spawned.IsAlive())
            {
                // The position comes from the component, stored beforehand, so the entity needs no
                // position or transform of its own by now.
                spawned!.Transform.Position = effect.Position;
            }
        }
    }
}
