/*
 * Holds typed handles to the battle's tutorial components as one part of a partial class; nothing
 * here assigns them, and `null!` only quiets the compiler, so a pool read before binding is null.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the tutorial area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<FinishTutorialMarker> FinishTutorialMarkerPool = null!;
    public EcsPool<DisableUnitDragComponent> DisableUnitDragPool = null!;
    public EcsPool<HeroActiveAbilityTutorialInProgressComponent> HeroActiveAbilityTutorialInProgressPool = null!;
    public EcsPool<TutorialDisableFieldHighlightsComponent> TutorialDisableFieldHighlightsPool = null!;
    /// <summary>
    /// Each block sits on a new entity of its own, so blocks stack: two DisableFieldInput calls
    /// give two entries, input stays blocked while the count is above zero, and one
    /// EnableFieldInput deletes both entities.
    /// </summary>
    public EcsPool<TutorialDisableFieldInputComponent> TutorialDisableFieldInputPool = null!;
    public EcsPool<TutorialDisableInterstitialsComponent> TutorialDisableInterstitialsPool = null!;
    public EcsPool<TutorialDisableLootCollectionComponent> TutorialDisableLootCollectionPool = null!;
    public EcsPool<TutorialDisablePortalComponent> TutorialDisablePortalPool = null!;
    /// <summary>
    /// Unlike the field-input blockers, this component sits on the tent entity itself, so lifting
    /// it must delete the component and not the entity; TutorialSystem checks Has before Add at
    /// set-up.
    /// </summary>
    public EcsPool<TutorialDisableProduceComponent> TutorialDisableProducePool = null!;
    public EcsPool<TutorialPortalRewardComponent> TutorialPortalRewardPool = null!;
    public EcsPool<TutorialPreventAbilityButtonInteraction> TutorialPreventAbilityButtonInteractionPool = null!;
    public EcsPool<TutorialPreventAbilityDeselectionComponent> TutorialPreventAbilityDeselectionPool = null!;
    public EcsPool<TutorialPreventDestroyAfterDeathComponent> TutorialPreventDestroyAfterDeathPool = null!;
    public EcsPool<TutorialPreventTimerUpdateComponent> TutorialPreventTimerUpdatePool = null!;
}
