using System.Text;
using Halvorn.Engine;

namespace Client.Scripts.Tools;

public static class TransformExtension
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>Destroys the object of every child at the end of the frame.</summary>
    public static void RemoveChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject.Destroy(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Destroys the object of every child at once.</summary>
    public static void RemoveChildrenImmediate(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Sets the layer of the transform's object and of every descendant.</summary>
    public static void SetLayer(this Transform transform, int layer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>
    /// Adds the transform and all its descendants, breadth-first (the transform first, children in order), under
    /// their names; a name already in the map keeps its first transform.
    /// </summary>
    public static void FillChildrenNames(this Transform transform, Dictionary<string, Transform> names)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(names);
        var queue = new Queue<Transform>();
        queue.Enqueue(transform);
        while (queue.Count > 0)
        {
            Transform current = queue.Dequeue();
            names.TryAdd(current.SceneObject.Name, current);
            for (int i = 0; i < current.ChildCount; i++)
            {
                queue.Enqueue(current.GetChild(i));
            }
        }
    }

    /// <summary>
    /// The names from the topmost ancestor down to the transform, joined by "/"; "(Clone)" is removed from the
    /// ancestors' names, the transform's own name stays whole.
    /// </summary>
    public static string GetFullPath(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var path = new StringBuilder(transform.SceneObject.Name);
        for (Transform? ancestor = transform.Parent; ancestor != null; ancestor = ancestor.Parent)
        {
            path.Insert(0, '/');
            path.Insert(0, ancestor.SceneObject.Name.Replace(CloneSuffix, string.Empty, StringComparison.Ordinal));
        }

        return path.ToString();
    }
}
