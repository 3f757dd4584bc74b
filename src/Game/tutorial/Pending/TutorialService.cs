using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The tutorial's level service, as far as the battle data and the field input need it: the list of finger hints shown
/// on the field, emptied at every level start, and whether a running step has locked the field input. The tutorial
/// work fills in the steps, input locks and hints.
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

    /// <summary>True while any entity of the battle carries a <see cref="TutorialDisableFieldInputComponent"/>.</summary>
    public bool IsFieldInputDisabled()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() && world.GetPool<TutorialDisableFieldInputComponent>().Count > 0;
    }

    /// <summary>Replaces the finger list with a new empty one (called when a new battle starts).</summary>
    public void Reset() => Fingers = new List<SceneObject>();
}
