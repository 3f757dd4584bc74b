using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Animations;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Starts straight-line movements of field entities; <see cref="Client.Scripts.Korvath.Systems.ProceduralAnimationsSystem"/>
/// plays them on the engine's frame time. Holds no state: a move lives in its component on the entity.
/// </summary>
public sealed class ProcedureAnimationService : IService
{
    public const string MoveInProgressWarning = "Start direct move on entity with move in progress";

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// Moves the entity's scene object from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/>.
    /// A move already running is dropped without its end actions. The object is first placed in the system's next run.
    /// </summary>
    public void DirectMove(int entity, Vector3 from, Vector3 to, TimeSpan time, bool destroyAfterMove)
    {
        EcsPool<DirectMovementAnimationComponent> pools = Data.Battle.Pools.DirectMovementAnimationPool;
        if (pools.Has(entity))
        {
            EngineLog.Warning(MoveInProgressWarning);
            pools.Del(entity);
        }

        pools.Add(entity) = new DirectMovementAnimationComponent
        {
            From = from,
            To = to,
            Time = time,
            TimePassed = TimeSpan.Zero,
            DestroyEntityAtTheEnd = destroyAfterMove,
            NeedAnimationFinishedComponent = false,
        };
    }

    /// <summary>As the five-argument form, from wherever the entity's scene object stands now (also mid-move).</summary>
    public void DirectMove(int entity, Vector3 to, TimeSpan time, bool destroyAfterMove)
    {
        SceneObject? sceneObject = Data.Battle.Pools.SceneObjectPool.Get(entity).SceneObject;
        DirectMove(entity, sceneObject?.Transform.Position ?? to, to, time, destroyAfterMove);
    }

    /// <summary>As the five-argument form, lasting distance / <paramref name="speed"/> seconds in whole milliseconds.</summary>
    public void DirectMoveWithFixedSpeed(int entity, Vector3 from, Vector3 to, float speed, bool destroyAfterMove) =>
        DirectMove(entity, from, to, AnimationTime.FromSeconds(Vector3.Distance(from, to) / speed), destroyAfterMove);
}
