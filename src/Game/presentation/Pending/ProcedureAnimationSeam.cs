using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the placing of dropped units needs of the procedural animation service, which is not built yet: a straight
/// move of an entity's scene object. Becomes <c>Service.ProcedureAnimationService.DirectMove</c>; until then the
/// object is put on the target at once.
/// </summary>
/// <remarks>Main thread only. Tests may assign the member and call <see cref="Reset"/> afterwards.</remarks>
public static class ProcedureAnimationSeam
{
    /// <summary>(entity, world target, duration, destroy the entity after the move).</summary>
    public static Action<int, Vector3, TimeSpan, bool> DirectMove { get; set; } = DefaultDirectMove;

    public static void Reset() => DirectMove = DefaultDirectMove;

    private static void DefaultDirectMove(int entity, Vector3 to, TimeSpan time, bool destroyAfterMove)
    {
        var pools = Data.Battle.Pools;
        if (pools.SceneObjectPool.Has(entity) && pools.SceneObjectPool.Get(entity).SceneObject is { } sceneObject)
        {
            sceneObject.Transform.Position = to;
        }

        if (destroyAfterMove && !pools.DestroyedPool.Has(entity))
        {
            pools.DestroyedPool.Add(entity);
        }
    }
}
