/*
 * Pulls particles toward their points by reading them out of an emitter, rewriting their positions
 * and handing them back. Init has to run first, since it fetches the clock, builds the filter and
 * fills the strategy table. Run then passes the engine's frame time to Steer, which pairs emitter
 * i with point i for each effect that is not marked destroyed. One scratch buffer serves all
 * emitters in turn.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Steers the live particles of every linked effect toward the effect's fixed points each frame (one particle system
/// per point), by the effect's strategy and speed. At most <see cref="BufferSize"/> particles of one system are steered a frame.
/// </summary>
public sealed class LinkedEffectsSystem : IEcsInitSystem, IEcsRunSystem
{
    public const int BufferSize = 100;

    private readonly Particle[] _particles = new Particle[BufferSize];
    private readonly Dictionary<UpdateStrategyType, ILinkedEffectUpdatePositionStrategy> _strategies = [];
    private EcsWorld _world = null!;
    private EcsFilter _effects = null!;
    private TimestampService _timestampService = null!;

    private static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        _timestampService = Service.Require<TimestampService>(nameof(LinkedEffectsSystem));
        _world = systems.GetWorld();
        _effects = _world.Filter<LinkedEffectComponent>().Exc<DestroyedComponent>().End();
        _strategies[UpdateStrategyType.Linear] = new LinearStrategy();
        _strategies[UpdateStrategyType.Sphere] = new SphericalStrategy();
        _strategies[UpdateStrategyType.Toward] = new TowardMoveStrategy();
    }

    public void Run(EcsSystems systems)
    {
        if (_effects.Count > 0)
        {
            Steer(_timestampService.GetEngineDeltaTime());
        }
    }

    /// <summary>One frame's steering for a frame that lasted <paramref name="delta"/>; only its millisecond part (0 to 999) counts.</summary>
    internal void Steer(TimeSpan delta)
    {
        // Rounds to whole milliseconds before taking the remainder: 16.6 ms gives 17, and 1016 ms
        // gives 16.
        int milliseconds = (int)Math.Round(delta.TotalMilliseconds, MidpointRounding.AwayFromZero) % 1000;
        foreach (int entity in _effects)
        {
            ref LinkedEffectComponent effect = ref Pools.LinkedEffectPool.Get(entity);
            Vector3[]? points = effect.LinkedPoints;
            ParticleEmitter[]? emitters = effect.LinkedSystems;
            if (points == null || points.Length == 0 || emitters == null)
            {
                continue;
            }

            // An effect whose type has no entry in the table is left unsteered instead of
            // throwing.
            if (!_strategies.TryGetValue(effect.UpdateStrategyType, out ILinkedEffectUpdatePositionStrategy? strategy))
            {
                continue;
            }

            // Speed 2 over 17 ms gives 0.034. TowardMoveStrategy takes that as a distance, the
            // other two as a share of the remaining gap.
            float step = effect.EffectSpeed * milliseconds / 1000f;
            // Unpaired entries are ignored: three points with two emitters steer two.
            int count = Math.Min(points.Length, emitters.Length);
            for (int i = 0; i < count; i++)
            {
                ParticleEmitter? emitter = emitters[i];
                if (!emitter.IsAlive())
                {
                    continue;
                }

                int read = emitter!.GetParticles(_particles);
                Vector3 target = points[i];
                for (int p = 0; p < read; p++)
                {
                    _particles[p].Position = strategy.UpdatePosition(_particles[p].Position, target, step);
                }

                // Must happen before the next emitter is read, because that read overwrites the
                // shared buffer. Only the first read entries belong to this emitter.
                emitter.SetParticles(_particles, read);
            }
        }
    }
}
