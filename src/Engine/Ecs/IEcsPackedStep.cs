namespace Halvorn.Engine.Ecs;

/// <summary>
/// The work of one walk over a packed filter's components in one of its pools (<see cref="EcsFilter.RunPacked"/>):
/// index i of the span belongs to the entity at index i of <paramref name="entities"/>.
/// </summary>
/// <remarks>Write it as a struct: the walk is then compiled for it, with no call through the interface.</remarks>
public interface IEcsPackedStep<T1>
    where T1 : struct
{
    void Run(ReadOnlySpan<int> entities, Span<T1> components);
}

/// <summary>
/// The work of one walk over a packed filter's components in two of its pools (<see cref="EcsFilter.RunPacked"/>):
/// index i of every span belongs to the entity at index i of <paramref name="entities"/>.
/// </summary>
/// <remarks>Write it as a struct: the walk is then compiled for it, with no call through the interface.</remarks>
public interface IEcsPackedStep<T1, T2>
    where T1 : struct
    where T2 : struct
{
    void Run(ReadOnlySpan<int> entities, Span<T1> first, Span<T2> second);
}
