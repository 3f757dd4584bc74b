namespace Halvorn.Engine.Ecs;

/// <summary>
/// The work done for one member of a filter walked by <see cref="EcsFilter.Run{TStep, T1}"/>: the member and its
/// component in the walked pool.
/// </summary>
/// <remarks>
/// Write it as a struct: the walk is then compiled for it, with no call through the interface. The reference is a
/// pool reference like one from <see cref="EcsPool{T}.Get"/>: do not hold it across an add to that pool.
/// </remarks>
public interface IEcsStep<T1>
    where T1 : struct
{
    void Run(int entity, ref T1 component);

    /// <summary>
    /// Whether no run adds a component to the walked pool or removes one from it (deleting an entity that carries one
    /// removes it). Other pools and entities are free to change. A step that says so is walked without the check
    /// after each run that looks for a grown pool or a freed slot; the walk throws when it ends if the pool changed
    /// after all (the runs after the change may have written where the pool no longer reads).
    /// </summary>
    static virtual bool KeepsWalkedPools => false;

    /// <summary>
    /// Whether the runs are handed their entity. Only the engine's wrapper of an <see cref="IEcsComponentStep{T1}"/>
    /// says no: its walk reads no member ids (it hands -1 instead).
    /// </summary>
    internal static virtual bool ReadsEntity => true;
}

/// <summary>
/// The work done for one member of a filter walked by <see cref="EcsFilter.Run{TStep, T1, T2}"/>: the member and its
/// components in the two walked pools.
/// </summary>
/// <remarks>
/// Write it as a struct: the walk is then compiled for it, with no call through the interface. The references are pool
/// references like those from <see cref="EcsPool{T}.Get"/>: do not hold them across an add to their pools.
/// </remarks>
public interface IEcsStep<T1, T2>
    where T1 : struct
    where T2 : struct
{
    void Run(int entity, ref T1 first, ref T2 second);

    /// <summary>
    /// Whether no run adds a component to either walked pool or removes one from it, as
    /// <see cref="IEcsStep{T1}.KeepsWalkedPools"/> says for one pool.
    /// </summary>
    static virtual bool KeepsWalkedPools => false;

    /// <summary>Whether the runs are handed their entity, as <see cref="IEcsStep{T1}.ReadsEntity"/> says for one pool.</summary>
    internal static virtual bool ReadsEntity => true;
}
