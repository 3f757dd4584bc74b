namespace Halvorn.Engine.Ecs;

/// <summary>Which misuse checks this build of the engine makes on its hot paths.</summary>
public static class EcsChecks
{
    /// <summary>
    /// Whether <see cref="EcsPool{T}.Get"/> throws for an absent component or a dead entity: in Debug builds; a
    /// Release build leaves the check out of the hot path (an absent component reads the pool's unused slot).
    /// </summary>
    public static bool HotGet { get; } =
#if DEBUG
        true;
#else
        false;
#endif
}
