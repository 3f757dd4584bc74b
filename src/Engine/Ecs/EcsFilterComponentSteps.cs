using System.Runtime.CompilerServices;

namespace Halvorn.Engine.Ecs;

/// <summary>
/// The walks of steps that are not handed their entity (<see cref="IEcsComponentStep{T1}"/>). Written as extensions so
/// that <c>filter.Run(pool, ref step)</c> takes either kind of step: a method of the filter with the same parameters
/// would differ from <see cref="EcsFilter.Run{TStep, T1}"/> by its constraint alone.
/// </summary>
public static class EcsFilterComponentSteps
{
    /// <summary>
    /// Runs <paramref name="step"/> for every member with its component in <paramref name="pool"/>, as
    /// <see cref="EcsFilter.Run{TStep, T1}"/> does, without reading the members' ids.
    /// </summary>
    public static void Run<TStep, T1>(this EcsFilter filter, EcsPool<T1> pool, ref TStep step)
        where TStep : struct, IEcsComponentStep<T1>
        where T1 : struct
    {
        var wrapped = new Components<TStep, T1> { Step = step };
        try
        {
            filter.Run(pool, ref wrapped);
        }
        finally
        {
            step = wrapped.Step;
        }
    }

    /// <summary>
    /// Runs <paramref name="step"/> for every member with its components in <paramref name="first"/> and
    /// <paramref name="second"/>, as <see cref="EcsFilter.Run{TStep, T1, T2}"/> does, without reading the members' ids.
    /// </summary>
    public static void Run<TStep, T1, T2>(this EcsFilter filter, EcsPool<T1> first, EcsPool<T2> second, ref TStep step)
        where TStep : struct, IEcsComponentStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        var wrapped = new Components<TStep, T1, T2> { Step = step };
        try
        {
            filter.Run(first, second, ref wrapped);
        }
        finally
        {
            step = wrapped.Step;
        }
    }

    /// <summary>The step a walk's messages name: the caller's, not the wrapper it was walked in.</summary>
    internal static Type Named(Type step) =>
        step.IsGenericType && step.DeclaringType == typeof(EcsFilterComponentSteps) ? step.GetGenericArguments()[0] : step;

    // The filter's walks are compiled for these wrappers as for any step: the id they are handed is never read. The step
    // is their only field, so a wrapper is laid out as its step.
    private struct Components<TStep, T1> : IEcsStep<T1>
        where TStep : struct, IEcsComponentStep<T1>
        where T1 : struct
    {
        public TStep Step;

        public static bool KeepsWalkedPools => TStep.KeepsWalkedPools;

        static bool IEcsStep<T1>.ReadsEntity => false;

        // Run on the wrapper itself, which is its step: a call on its field would test the walk's reference to it for
        // null at every member.
        public void Run(int entity, ref T1 component) =>
            Unsafe.As<Components<TStep, T1>, TStep>(ref this).Run(ref component);
    }

    private struct Components<TStep, T1, T2> : IEcsStep<T1, T2>
        where TStep : struct, IEcsComponentStep<T1, T2>
        where T1 : struct
        where T2 : struct
    {
        public TStep Step;

        public static bool KeepsWalkedPools => TStep.KeepsWalkedPools;

        static bool IEcsStep<T1, T2>.ReadsEntity => false;

        public void Run(int entity, ref T1 first, ref T2 second) =>
            Unsafe.As<Components<TStep, T1, T2>, TStep>(ref this).Run(ref first, ref second);
    }
}
