using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>
/// The component on every pool template through which the pool hands copies out and takes them back. Users park an
/// item by calling its <see cref="ReturnToPool"/>, never the pool's directly.
/// </summary>
public interface IPoolItem
{
    /// <summary>The item type the copy was made for; set by the pool.</summary>
    string PoolItemType { get; set; }

    SceneObject GetSceneObject();

    /// <summary>Readies a taken copy for use (activates it).</summary>
    void PrepareSpawn();

    /// <summary>Deactivates the copy and parks it in the pool.</summary>
    void ReturnToPool();
}

/// <summary>
/// A particle effect that a pool item stops and clears when it is parked. <see cref="PoolItemParticleSystem"/> talks
/// to its effects only through <see cref="PoolItemParticleSystem.StopAndClear"/>.
/// </summary>
public interface IStoppableEffect
{
    /// <summary>Stops emitting and drops the live particles.</summary>
    void Stop();

    /// <summary>Drops the live particles.</summary>
    void Clear();
}
