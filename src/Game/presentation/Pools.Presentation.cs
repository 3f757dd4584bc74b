/*
 * Declares the pool fields through which battle code shares per-entity animation states and panel
 * requests; they start as null, so nothing may use them before binding.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Components.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the presentation area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<GatesUnlockAnimationStarted> GatesUnlockAnimationStartedPool = null!;
    public EcsPool<DestroyableUiComponent> DestroyableUiPool = null!;
    public EcsPool<GatesUIComponent> GatesUIPool = null!;
    public EcsPool<JustCreatedUiComponent> JustCreatedUiPool = null!;
    public EcsPool<SelectTargetUiComponent> SelectTargetUiPool = null!;
    /// <summary>
    /// BuildingUISystem moves the panel matching the building's current ownership, then deletes the
    /// entry even if that panel is missing, so each move needs a new request.
    /// </summary>
    public EcsPool<UiUpdatePositionRequestComponent> UiUpdatePositionRequestPool = null!;
    public EcsPool<PlantBossDamageSphereComponent> PlantBossDamageSpherePool = null!;
    /// <summary>
    /// For a new warrior, landing adds this entry just after deleting its in-progress one.
    /// </summary>
    public EcsPool<AnimationFinishedComponent> AnimationFinishedPool = null!;
    /// <summary>
    /// WarriorAppearAnimation adds the warrior in its constructor, before StartFly, so a delayed
    /// flight already counts as animating.
    /// </summary>
    public EcsPool<AnimationInProgressComponent> AnimationInProgressPool = null!;
    public EcsPool<AttackAnimationComponent> AttackAnimationPool = null!;
    public EcsPool<DeathAnimationComponent> DeathAnimationPool = null!;
    public EcsPool<DirectMovementAnimationComponent> DirectMovementAnimationPool = null!;
    public EcsPool<DirectSequenceAnimationComponent> DirectSequenceAnimationPool = null!;
}
