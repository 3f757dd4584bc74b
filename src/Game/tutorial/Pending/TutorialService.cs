using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The tutorial's level service, as far as the battle data needs it: the list of finger hints shown on the field,
/// emptied at every level start. The tutorial work fills in the steps, input locks and hints.
/// </summary>
public sealed class TutorialService : IService
{
    /// <summary>The finger hints currently shown; a new empty list after every <see cref="Reset"/>.</summary>
    public List<SceneObject> Fingers { get; private set; } = new();

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Replaces the finger list with a new empty one (called when a new battle starts).</summary>
    public void Reset() => Fingers = new List<SceneObject>();
}
