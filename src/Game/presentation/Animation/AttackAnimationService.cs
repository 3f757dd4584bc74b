using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Services;

/// <summary>The hit and death reactions of field entities, on their single animator or on every animator of a group.</summary>
public sealed class AttackAnimationService : IService
{
    public const string HitTrigger = "Hit";
    public const string HitIndexParameter = "HitIndex";
    public const string DeathTrigger = "Death";

    private readonly int _hit = Animator.StringToHash(HitTrigger);
    private readonly int _hitIndex = Animator.StringToHash(HitIndexParameter);
    private readonly int _death = Animator.StringToHash(DeathTrigger);

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Plays hit reaction <paramref name="hitIndex"/> and marks the entity just hit (once per frame however often it is hit).</summary>
    public void TryHandleHitAnimation(int targetEntity, int hitIndex)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.AnimatorPool.Has(targetEntity))
        {
            Animator? animator = pools.AnimatorPool.Get(targetEntity).Animator;
            if (animator.IsAlive())
            {
                animator!.SetInteger(_hitIndex, hitIndex);
                animator.SetTrigger(_hit);
            }
        }
        else if (pools.GroupAnimatorPool.Has(targetEntity) && pools.DamageAnimationsPool.Has(targetEntity))
        {
            Animator[]? group = pools.GroupAnimatorPool.Get(targetEntity).Animators;
            for (int i = 0; group != null && i < group.Length && group[i].IsAlive(); i++)
            {
                group[i].SetInteger(_hitIndex, hitIndex);
                group[i].SetTrigger(_hit);
            }
        }

        pools.JustHitPool.GetOrAdd(targetEntity);
    }

    /// <summary>Sends "Death" to the entity's animator or its group (up to the first one gone); false without either.</summary>
    public bool TryHandleDeathAnimation(int targetEntity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.AnimatorPool.Has(targetEntity))
        {
            Animator? animator = pools.AnimatorPool.Get(targetEntity).Animator;
            if (animator.IsAlive())
            {
                animator!.SetTrigger(_death);
            }

            return true;
        }

        if (!pools.GroupAnimatorPool.Has(targetEntity))
        {
            return false;
        }

        Animator[]? group = pools.GroupAnimatorPool.Get(targetEntity).Animators;
        for (int i = 0; group != null && i < group.Length && group[i].IsAlive(); i++)
        {
            group[i].SetTrigger(_death);
        }

        return true;
    }
}
