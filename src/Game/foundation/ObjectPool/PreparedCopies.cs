using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>
/// Copies of templates made ahead, while the level loads, and kept asleep under one hidden holder, so that the frame
/// that needs one takes it instead of copying the template. A taken copy joins its parent (or its scene's roots) then
/// and wakes there, as a copy made in that frame would, with the template's own local placement; copies are taken in
/// the order they were made. Main thread only.
/// </summary>
public sealed class PreparedCopies
{
    private readonly Dictionary<Template, Queue<SceneObject>> _copies = new();
    private readonly string _holderName;
    private SceneObject? _holder;

    /// <param name="holderName">The name of the hidden holder object, made with the first copy.</param>
    public PreparedCopies(string holderName)
    {
        _holderName = holderName;
    }

    /// <summary>Makes copies of <paramref name="template"/> until <paramref name="count"/> of them wait.</summary>
    public void Prepare(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_copies.TryGetValue(template, out Queue<SceneObject>? waiting))
        {
            waiting = new Queue<SceneObject>(Math.Max(count, 1));
            _copies.Add(template, waiting);
        }

        if (waiting.Count >= count)
        {
            return;
        }

        template.LoadAnimatorControllers();
        SceneObject? holder = _holder;
        if (holder == null || holder.IsDestroyed)
        {
            // Inactive, so nothing under it wakes, updates or is drawn until it is taken.
            holder = new SceneObject(_holderName);
            holder.SetActive(false);
            _holder = holder;
        }

        while (waiting.Count < count)
        {
            waiting.Enqueue(template.Instantiate(holder.Transform));
        }
    }

    /// <summary>How many copies of <paramref name="template"/> wait.</summary>
    public int Count(Template template) => _copies.TryGetValue(template, out Queue<SceneObject>? waiting) ? waiting.Count : 0;

    /// <summary>
    /// The oldest waiting copy of <paramref name="template"/>, moved under <paramref name="parent"/> (null: a root of
    /// the scene it was made in) with its local placement kept; null when none waits.
    /// </summary>
    public SceneObject? Take(Template template, Transform? parent)
    {
        if (!_copies.TryGetValue(template, out Queue<SceneObject>? waiting))
        {
            return null;
        }

        while (waiting.TryDequeue(out SceneObject? copy))
        {
            if (copy.IsAlive())
            {
                copy.Transform.SetParent(parent, worldPositionStays: false);
                return copy;
            }
        }

        return null;
    }

    /// <summary>Destroys the copies still waiting, with their holder.</summary>
    public void Clear()
    {
        _copies.Clear();
        if (_holder.IsAlive())
        {
            SceneObject.Destroy(_holder);
        }

        _holder = null;
    }
}
