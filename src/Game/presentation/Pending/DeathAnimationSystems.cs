using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The death animation's start, as far as the battlefield needs it until the field animations come: every defeated
/// entity with death settings gets the "Death" trigger on its animators and the dying marker. Nothing while the clock
/// skips time (the immediate-death rule destroys defeated entities then).
/// </summary>
public sealed class StartDeathAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string DeathTrigger = "Death";

    private readonly int _deathTrigger = Animator.StringToHash(DeathTrigger);
    private EcsFilter _defeated = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _defeated = systems.GetWorld().Filter<DefeatedComponent>().Inc<DamageAnimationsComponent>().Exc<DeathAnimationComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_defeated.Count == 0 || TimestampService.Resolve(nameof(StartDeathAnimationSystem)).IsSkippingTime())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _defeated)
        {
            TryHandleDeathAnimation(pools, entity);
            pools.DeathAnimationPool.Add(entity);
        }
    }

    private bool TryHandleDeathAnimation(Pools pools, int entity)
    {
        if (pools.AnimatorPool.Has(entity))
        {
            Animator? animator = pools.AnimatorPool.Get(entity).Animator;
            if (animator.IsAlive())
            {
                animator!.SetTrigger(_deathTrigger);
            }

            return true;
        }

        if (!pools.GroupAnimatorPool.Has(entity))
        {
            return false;
        }

        Animator[]? animators = pools.GroupAnimatorPool.Get(entity).Animators;
        for (int i = 0; animators != null && i < animators.Length && animators[i].IsAlive(); i++)
        {
            animators[i].SetTrigger(_deathTrigger);
        }

        return true;
    }
}

/// <summary>
/// The death animation's end, as far as the battlefield needs it until the field animations come: a dying entity
/// that leaves after its death is destroyed once its animator has played the "death" state to the end, or at once when
/// its animator has no such state (no death to wait for). Buildings and gates, and entities the tutorial holds, stay.
/// </summary>
public sealed class FinishDeathAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string DeathState = "death";

    private readonly int _deathState = Animator.StringToHash(DeathState);
    private EcsFilter _dying = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _dying = systems.GetWorld().Filter<DefeatedComponent>().Inc<DamageAnimationsComponent>().Inc<DeathAnimationComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_dying.Count == 0 || TimestampService.Resolve(nameof(FinishDeathAnimationSystem)).IsSkippingTime())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _dying)
        {
            if (!pools.DamageAnimationsPool.Get(entity).DestroyAfterDeathAnimation || pools.TutorialPreventDestroyAfterDeathPool.Has(entity))
            {
                continue;
            }

            if (!DeathPlayed(pools, entity))
            {
                continue;
            }

            pools.DeathAnimationPool.Del(entity);
            pools.DefeatedPool.Del(entity);
            pools.DestroyedPool.GetOrAdd(entity);
        }
    }

    private bool DeathPlayed(Pools pools, int entity)
    {
        Animator? animator = pools.AnimatorPool.Has(entity) ? pools.AnimatorPool.Get(entity).Animator : null;
        if (!animator.IsAlive() && pools.GroupAnimatorPool.Has(entity))
        {
            Animator[]? group = pools.GroupAnimatorPool.Get(entity).Animators;
            animator = group != null && group.Length > 0 ? group[0] : null;
        }

        if (!animator.IsAlive() || animator!.RuntimeController == null || !animator.HasState(0, _deathState))
        {
            return true;
        }

        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        return state.NameHash == _deathState && state.NormalizedTime >= 1f;
    }
}
