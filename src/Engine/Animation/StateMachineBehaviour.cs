using System.Collections.Concurrent;

namespace Halvorn.Engine;

/// <summary>
/// Code attached to a state of an animator controller (the state's "behaviours" list in the controller file). Every
/// animator gets its own instances, made when its controller is bound; fields are set from the file by exact name.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered (by a transition, <see cref="Animator.Play(int, int, float)"/> or as the default).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>After every update of the state.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state is being left for another one.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}

/// <summary>The closed table of state behaviour types that controller files may name (filled at start-up).</summary>
public static class AnimatorBehaviourRegistry
{
    private static readonly ConcurrentDictionary<string, Type> _types = new(StringComparer.Ordinal);

    public static void Register<T>(string name)
        where T : StateMachineBehaviour, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _types[name] = typeof(T);
    }

    public static bool IsRegistered(string name) => _types.ContainsKey(name);

    internal static Type? Find(string name) => _types.TryGetValue(name, out Type? t) ? t : null;
}
