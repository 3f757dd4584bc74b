using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// In the frame after the application came back from the background, deselects every hero ability that waits for
/// its target, except those a tutorial step keeps. The focus marker itself is removed later in the frame by the
/// destroyed-entity clean-up.
/// </summary>
public sealed class CleanupGameFocusedSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _focused = null!;
    private EcsFilter _selections = null!;
    private EcsPool<SelectAbilityTargetFromUiComponent> _selectionPool = null!;

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        _focused = world.Filter<GameFocusedComponent>().End();
        _selections = world.Filter<SelectAbilityTargetFromUiComponent>().Exc<TutorialPreventAbilityDeselectionComponent>().End();
        _selectionPool = world.GetPool<SelectAbilityTargetFromUiComponent>();
    }

    public void Run(EcsSystems systems)
    {
        if (_focused.Count == 0)
        {
            return;
        }

        foreach (int entity in _selections)
        {
            _selectionPool.Get(entity).SelectState = SelectAbilityTargetState.None;
        }
    }
}
