namespace Halvorn.Engine.UI;

/// <summary>
/// Tells whether what a subtree draws, or where, has changed since it was last noted: one stamp of its root is read,
/// the subtree is not walked. It sees every change the retained draw lists see (graphics, texts, colours, canvas
/// groups, activity and placement inside the subtree, and moves from above); a change of activity above the root is
/// not its own (read the root's <see cref="SceneObject.ActiveInHierarchy"/> for that).
/// </summary>
public struct DrawChangeWatch
{
    private Transform? _root;
    private long _noted;

    /// <summary>True when <paramref name="root"/> is not the subtree last noted, or something in it changed since.</summary>
    public readonly bool Changed(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);

        // A change made after the note carries a stamp past the last build begun before it.
        return !ReferenceEquals(root, _root) || root._drawChanged > _noted;
    }

    /// <summary>Notes the subtree as it is now.</summary>
    public void Note(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _root = root;
        _noted = DrawClock.Pending - 1;
    }
}
