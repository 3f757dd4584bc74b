using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level's straight-line movements of field entities. The animated movement and its per-frame system are not
/// built yet: until then a move puts the entity's scene object on the target at once.
/// </summary>
public sealed class ProcedureAnimationService : IService
{
    /// <summary>Raised when a move starts (entity, world target, duration, destroy after the move); tests watch it.</summary>
    internal event Action<int, Vector3, TimeSpan, bool>? MoveStarted;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>
    /// Moves the entity's scene object to <paramref name="to"/> over <paramref name="time"/>; with
    /// <paramref name="destroyAfterMove"/> the entity is destroyed when the move ends.
    /// </summary>
    public void DirectMove(int entity, Vector3 to, TimeSpan time, bool destroyAfterMove)
    {
        MoveStarted?.Invoke(entity, to, time, destroyAfterMove);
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
