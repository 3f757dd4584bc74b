using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// The tutorial's level service, as far as the battle data, the stages and the field input need it: the list of finger
/// hints shown on the field, emptied at every level start, the field-input block with its query and the loot-collection switch. The tutorial work
/// fills in the steps, tile locks and hints.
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

    /// <summary>True while at least one finger hint is alive: a tutorial blocks input on the user interface.</summary>
    public bool IsCanvasInputBlocked()
    {
        foreach (SceneObject finger in Fingers)
        {
            if (finger != null && !finger.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Replaces the finger list with a new empty one (called when a new battle starts).</summary>
    public void Reset() => Fingers = new List<SceneObject>();

    /// <summary>Blocks field input: one more entity carrying <see cref="TutorialDisableFieldInputComponent"/> in the battle.</summary>
    public void DisableFieldInput()
    {
        EcsWorld? world = BattleWorld(nameof(DisableFieldInput));
        if (world != null)
        {
            world.GetPool<TutorialDisableFieldInputComponent>().Add(world.NewEntity());
        }
    }

    /// <summary>Lifts every field-input block, also those a tutorial step set: every blocking entity is deleted.</summary>
    public void EnableFieldInput()
    {
        EcsWorld? world = BattleWorld(nameof(EnableFieldInput));
        if (world == null)
        {
            return;
        }

        foreach (int entity in world.Filter<TutorialDisableFieldInputComponent>().End())
        {
            if (world.IsEntityAlive(entity))
            {
                world.DelEntity(entity);
            }
        }
    }

    /// <summary>
    /// Switches tapping field rewards and boxes: false adds one entity carrying
    /// <see cref="TutorialDisableLootCollectionComponent"/>, true deletes every such entity.
    /// </summary>
    public void EnableLootCollection(bool enabled)
    {
        EcsWorld? world = BattleWorld(nameof(EnableLootCollection));
        if (world == null)
        {
            return;
        }

        if (!enabled)
        {
            world.GetPool<TutorialDisableLootCollectionComponent>().Add(world.NewEntity());
            return;
        }

        foreach (int entity in world.Filter<TutorialDisableLootCollectionComponent>().End())
        {
            if (world.IsEntityAlive(entity))
            {
                world.DelEntity(entity);
            }
        }
    }

    private static EcsWorld? BattleWorld(string operation)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            ErrorLog.Write("TutorialService." + operation + ": no battle is running; the field input stays as it is");
            return null;
        }

        return world;
    }
}
