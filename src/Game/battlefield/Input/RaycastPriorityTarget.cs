using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.TouchInput;

/// <summary>How strongly a touch that lands near an object prefers it; the greater value wins.</summary>
public enum InputRaycastPriority
{
    DraggableObject = 0,
    Reward = 10,
}

/// <summary>
/// Marks an object with a collider that a touch beginning slightly beside it should still pick (draggable objects and
/// rewards). The priority is set on the object's template.
/// </summary>
public sealed class RaycastPriorityTarget : Behaviour
{
    [Serialized]
    private InputRaycastPriority _priority = InputRaycastPriority.DraggableObject;

    public InputRaycastPriority Priority
    {
        get => _priority;
        set => _priority = value;
    }

    protected override void Start()
    {
        if (SceneObject.GetComponent<Collider>() == null)
        {
            ErrorLog.Write("Object is marked as RaycastPriorityTarget, but don't have collider");
        }
    }
}
