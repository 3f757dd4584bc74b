/*
 * Plays the motion components found on entities. Each run reads one frame delta, adds it to the
 * passed time of every move and then of every sequence, and places the scene object accordingly. A
 * motion whose time is up goes through End, which syncs the object and adds the requested markers,
 * and then loses its component. Other code starts a motion by adding a component, as
 * ProcedureAnimationService.DirectMove does, and learns of its end from AnimationFinishedComponent
 * if it asked for it.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Advances every straight move and every chain of legs once per frame on the engine's frame time (whole
/// milliseconds), so field motion plays at normal speed while the game clock catches up or skips time. At the end a
/// move snaps the object to its tile's rest place and performs the end actions it asked for.
/// </summary>
public sealed class ProceduralAnimationsSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _moves = null!;
    private EcsFilter _sequences = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _timestamp = TimestampService.Resolve(nameof(ProceduralAnimationsSystem));
        _world = systems.GetWorld();
        _moves = _world.Filter<DirectMovementAnimationComponent>().End();
        _sequences = _world.Filter<DirectSequenceAnimationComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_moves.Count == 0 && _sequences.Count == 0)
        {
            return;
        }

        TimeSpan delta = AnimationTime.WholeMilliseconds(_timestamp.GetEngineDeltaTime());
        Pools pools = Data.Battle.Pools;
        // Sequences come second, so an entity with both components ends the frame where its
        // sequence puts it.
        HandleDirectAnimations(pools, delta);
        HandleDirectSequenceAnimations(pools, delta);
    }

    private void HandleDirectAnimations(Pools pools, TimeSpan delta)
    {
        foreach (int entity in _moves)
        {
            ref DirectMovementAnimationComponent move = ref pools.DirectMovementAnimationPool.Get(entity);
            move.TimePassed += delta;
            // An entity with a move must also have a scene object in its pool, as the transform is
            // written right away.
            SceneObject sceneObject = pools.SceneObjectPool.Get(entity).SceneObject!;
            sceneObject.Transform.Position = Vector3.Lerp(move.From, move.To, AnimationTime.Fraction(move.TimePassed, move.Time));
            // A move ends as soon as its time is reached: one of 300 ms ends at exactly 300, while
            // a sequence of that length still runs at 300 and ends only beyond it.
            if (move.TimePassed < move.Time)
            {
                continue;
            }

            // The flags are read while the component is still there; the reference must not be
            // used after the Del below.
            bool destroy = move.DestroyEntityAtTheEnd;
            bool finished = move.NeedAnimationFinishedComponent;
            End(pools, entity, sceneObject, destroy, finished);
            pools.DirectMovementAnimationPool.Del(entity);
        }
    }

    private void HandleDirectSequenceAnimations(Pools pools, TimeSpan delta)
    {
        foreach (int entity in _sequences)
        {
            ref DirectSequenceAnimationComponent sequence = ref pools.DirectSequenceAnimationPool.Get(entity);
            sequence.TimePassed += delta;
            SceneObject sceneObject = pools.SceneObjectPool.Get(entity).SceneObject!;
            // When this returns false the object has not been moved in this frame, and only End
            // may still change its place.
            if (TryPlace(sequence.Steps, sequence.TimePassed, sceneObject.Transform))
            {
                continue;
            }

            bool destroy = sequence.DestroyEntityAtTheEnd;
            bool finished = sequence.NeedAnimationFinishedComponent;
            End(pools, entity, sceneObject, destroy, finished);
            pools.DirectSequenceAnimationPool.Del(entity);
        }
    }

    /// <summary>Places the object on the leg the chain's time falls in; false once the whole chain is strictly exceeded.</summary>
    private static bool TryPlace(DirectSequenceAnimationStep[]? steps, TimeSpan passed, Transform transform)
    {
        // With legs of 100 and 300 ms, a passed time of 250 leaves 150 for the second leg, which
        // is half done. At 400 the object stands at the last leg's end, and at 401 the chain is
        // over. A null or empty chain is over in its first run.
        TimeSpan remaining = passed;
        for (int i = 0; steps != null && i < steps.Length; i++)
        {
            if (steps[i].Time < remaining)
            {
                remaining -= steps[i].Time;
                continue;
            }

            transform.Position = Vector3.Lerp(steps[i].From, steps[i].To, AnimationTime.Fraction(remaining, steps[i].Time));
            return true;
        }

        return false;
    }

    private static void End(Pools pools, int entity, SceneObject sceneObject, bool destroy, bool finished)
    {
        // The snap is optional: an object without ISyncPosition stays where it was last placed.
        sceneObject.GetComponent<ISyncPosition>()?.SyncPosition();
        if (destroy)
        {
            pools.DestroyedPool.GetOrAdd(entity);
        }

        if (finished)
        {
            pools.AnimationFinishedPool.GetOrAdd(entity);
        }
    }
}
