namespace Halvorn.Engine.Ecs;

/// <summary>
/// The work done for one member of a filter with its component in the walked pool, for work that does not need the
/// member's entity: the walk then reads no member ids. Walked by <c>filter.Run(pool, ref step)</c>
/// (<see cref="EcsFilterComponentSteps"/>) in the order and with the checks of <see cref="EcsFilter.Run{TStep, T1}"/>.
/// </summary>
/// <remarks>
/// Write it as a struct, as an <see cref="IEcsStep{T1}"/>. The walk runs a copy of the step and copies it back to the
/// caller's variable when it ends, also when an exception passes.
/// </remarks>
public interface IEcsComponentStep<T1>
    where T1 : struct
{
    void Run(ref T1 component);

    /// <summary>As <see cref="IEcsStep{T1}.KeepsWalkedPools"/>.</summary>
    static virtual bool KeepsWalkedPools => false;
}

/// <summary>
/// The work done for one member of a filter with its components in the two walked pools, for work that does not need
/// the member's entity, as <see cref="IEcsComponentStep{T1}"/> is for one pool. Walked by
/// <c>filter.Run(first, second, ref step)</c> (<see cref="EcsFilterComponentSteps"/>).
/// </summary>
public interface IEcsComponentStep<T1, T2>
    where T1 : struct
    where T2 : struct
{
    void Run(ref T1 first, ref T2 second);

    /// <summary>As <see cref="IEcsStep{T1, T2}.KeepsWalkedPools"/>.</summary>
    static virtual bool KeepsWalkedPools => false;
}
