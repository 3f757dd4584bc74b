using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// A destroyed enemy mage takes its shield with it: the shielded tiles are freed and what hid under them shows again;
/// the shield's particles fade out (or vanish at once while time is skipped and for a mage destroyed before the
/// battle was saved).
/// </summary>
public sealed class DestroyedEnemiesSystem : IEcsInitSystem, IEcsRunSystem
{
    private const int MaxFadedParticles = 100;

    private TimestampService _timestampService = null!;
    private LevelMapService _levelMapService = null!;
    private readonly Particle[] _particles = new Particle[MaxFadedParticles];
    private EcsWorld _world = null!;
    private EcsFilter _destroyedMages = null!;

    public void Init(EcsSystems systems)
    {
        _timestampService = Service.Require<TimestampService>(nameof(DestroyedEnemiesSystem));
        _levelMapService = Service.Require<LevelMapService>(nameof(DestroyedEnemiesSystem));
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _destroyedMages = _world.Filter<EnemyMageComponent>().Inc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End();
        foreach (int mage in _world.Filter<EnemyMageComponent>().Inc<DestroyedFromSaveComponent>().End())
        {
            DestroyEnemyMage(mage, true);
        }
    }

    public void Run(EcsSystems systems)
    {
        if (_destroyedMages.Count == 0)
        {
            return;
        }

        bool immediate = _timestampService.IsSkippingTime();
        foreach (int mage in _destroyedMages)
        {
            DestroyEnemyMage(mage, immediate);
        }
    }

    /// <summary>Drops one mage's shield; <paramref name="immediate"/> clears its particles at once instead of fading them.</summary>
    public void DestroyEnemyMage(int mage, bool immediate)
    {
        Pools pools = Data.Battle.Pools;
        ref EnemyMageComponent record = ref pools.EnemyMagePool.Get(mage);
        LevelMapService maps = _levelMapService;
        if (maps.HasMaps && record.ShieldedTiles != null)
        {
            foreach (Vector2Int tile in record.ShieldedTiles)
            {
                if (!maps.ShieldMap.IsPointShielded(tile))
                {
                    continue;
                }

                int hidden = GetEntityAtPos(tile);
                if (hidden >= 0)
                {
                    Transform? content = pools.ContentTransformPool.Get(hidden).Content;
                    if (content.IsAlive())
                    {
                        content!.SceneObject.SetActive(true);
                    }
                }

                maps.ShieldMap.SwitchShield(tile, false);
            }
        }

        if (immediate)
        {
            ForEach(record.ShieldedParticleSystems, static p =>
            {
                p.Stop(StopMode.EmittingAndClear);
                p.Clear();
            });
            _timestampService.SetMinimalNextImportantUpdateTimestamp(false);
            return;
        }

        ForEach(record.ShieldedParticleSystems, CleanupParticle);
        if (pools.LinkedEffectPool.Has(mage))
        {
            ForEach(pools.LinkedEffectPool.Get(mage).LinkedSystems, CleanupParticle);
        }
    }

    /// <summary>Detaches the particle system and lets every live particle end within a second, at its relative age.</summary>
    public void CleanupParticle(ParticleEmitter particleSystem)
    {
        if (!particleSystem.IsAlive())
        {
            return;
        }

        particleSystem.Transform.SetParent(null, true);
        particleSystem.Looping = false;
        int count = particleSystem.GetParticles(_particles);
        for (int i = 0; i < count; i++)
        {
            ref Particle particle = ref _particles[i];
            float left = particle.StartLifetime > 0f ? particle.RemainingLifetime / particle.StartLifetime : 0f;
            particle.StartLifetime = 1f;
            particle.RemainingLifetime = left;
        }

        particleSystem.SetParticles(_particles, count);
        particleSystem.Stop(StopMode.Emitting);
    }

    /// <summary>The first entity on the tile that hides under a shield (health, hide marker, content, standing exactly there); -1 when none.</summary>
    public int GetEntityAtPos(Vector2Int tile) => HiddenEntityAt(tile);

    /// <summary>The first entity on the tile that hides under a shield; -1 when none (or without the field maps).</summary>
    internal static int HiddenEntityAt(Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps
            ? maps.OccupiedMap.FirstEntityAtPosition(tile, static (pools, entity, at) =>
                pools.HealthPool.Has(entity) && pools.HideUnderFogPool.Has(entity) && pools.ContentTransformPool.Has(entity)
                && pools.PositionPool.Has(entity) && pools.PositionPool.Get(entity).Position == at)
            : -1;
    }

    private static void ForEach(ParticleEmitter[]? systems, Action<ParticleEmitter> action)
    {
        if (systems == null)
        {
            return;
        }

        for (int i = 0; i < systems.Length; i++)
        {
            if (systems[i].IsAlive())
            {
                action(systems[i]);
            }
        }
    }
}
