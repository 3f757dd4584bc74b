namespace Halvorn.Engine;

public sealed partial class Runtime
{
    /// <summary>The colliders that are enabled on active objects, in the order they were enabled.</summary>
    public ComponentSet<Collider> Colliders { get; } = new();
}
