using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// Entities a step remembers from its start to its end (for instance the objects whose drag it took away), kept as
/// packed references: one deleted meanwhile, or whose id now belongs to a new entity, is skipped when the step gives
/// things back.
/// </summary>
public sealed class RememberedEntities
{
    private readonly List<EntityRef> _entities = new();

    public int Count => _entities.Count;

    public void Add(EcsWorld world, int entity) => _entities.Add(world.Pack(entity));

    /// <summary>The entity remembered at <paramref name="index"/> when it is still the same live entity.</summary>
    public bool TryGet(EcsWorld world, int index, out int entity) => world.TryUnpack(_entities[index], out entity);

    /// <summary>Gives <typeparamref name="T"/> back to every remembered entity still alive that lacks it, then forgets them all.</summary>
    public void RestoreAndClear<T>(EcsWorld world)
        where T : struct
    {
        EcsPool<T> pool = world.GetPool<T>();
        for (int i = 0; i < _entities.Count; i++)
        {
            if (world.TryUnpack(_entities[i], out int entity) && !pool.Has(entity))
            {
                pool.Add(entity);
            }
        }

        _entities.Clear();
    }

    public void Clear() => _entities.Clear();
}

/// <summary>
/// One camera-drag token a step takes (<see cref="CameraService.DisableCameraDrag"/>) and gives back once: a second
/// release does nothing, and a token another caller already deleted (its id perhaps reused) is left alone.
/// </summary>
public sealed class CameraDragToken
{
    private EntityRef _token;

    public bool IsHeld => !_token.IsNone;

    /// <summary>Takes a token unless this one already holds one.</summary>
    public void Take(CameraService camera, EcsWorld world)
    {
        if (IsHeld)
        {
            return;
        }

        int token = camera.DisableCameraDrag();
        _token = token >= 0 && world.IsEntityAlive(token) ? world.Pack(token) : EntityRef.None;
    }

    /// <summary>Gives the held token back, once.</summary>
    public void Release(CameraService camera, EcsWorld world)
    {
        if (world.TryUnpack(_token, out int token) && world.GetPool<DisableCameraDragComponent>().Has(token))
        {
            camera.EnableCameraDrag(token);
        }

        _token = EntityRef.None;
    }
}
