using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>Raises <see cref="PointerDown"/> when the engine reports a pointer press on its object.</summary>
public sealed class PointerEventsTrigger : Behaviour, IPointerDownHandler
{
    public event Action? PointerDown;

    public void OnPointerDown(PointerEvent e) => PointerDown?.Invoke();
}

/// <summary>An ordered list of objects, set in the template.</summary>
public sealed class SceneObjectArray : Behaviour
{
    [Serialized]
    private SceneObject?[] _sceneObjects = Array.Empty<SceneObject?>();

    public IReadOnlyList<SceneObject?> SceneObjects => _sceneObjects ?? Array.Empty<SceneObject?>();

    /// <summary>Replaces the list (objects built in code).</summary>
    public void Set(SceneObject?[] sceneObjects) => _sceneObjects = sceneObjects ?? Array.Empty<SceneObject?>();
}

/// <summary>
/// Turns animation events into plain events: an animation calls <see cref="Trigger"/> or <see cref="TriggerWithId"/>
/// and the controllers listening through an animation marker bind hear <see cref="Triggered"/> or
/// <see cref="TriggeredWithId"/>.
/// </summary>
public sealed class AnimationMarkerTrigger : Behaviour
{
    public event Action? Triggered;

    public event Action<string>? TriggeredWithId;

    public void Trigger() => Triggered?.Invoke();

    public void TriggerWithId(string id) => TriggeredWithId?.Invoke(id);
}
