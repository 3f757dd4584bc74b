using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The enemies' first moments: on a fresh level every enemy controller pops in after its own random part of the
/// appear time; on a battle restored from the save they go straight to their idle state.
/// </summary>
public sealed class InitialAnimationsSystem : IEcsInitSystem
{
    public const string IdleTrigger = "Idle";
    private static readonly int _idleTrigger = Animator.StringToHash(IdleTrigger);

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        EcsFilter enemies = world.Filter<EnemyComponent>().Exc<DestroyedComponent>().Exc<DefeatedComponent>().End();
        Pools pools = Data.Battle.Pools;
        bool restored = world.Filter<GameLoadedComponent>().End().Count > 0;
        float appear = Data.Configs.AnimationsConfig?.AppearDuration ?? 1f;
        foreach (int enemy in enemies)
        {
            if (!pools.GroupAnimatorPool.Has(enemy) || pools.GroupAnimatorPool.Get(enemy).Animators is not { } animators)
            {
                continue;
            }

            double health = pools.HealthPool.Has(enemy) ? pools.HealthPool.Get(enemy).CurrentHealth.Value : 0d;
            foreach (Animator animator in animators)
            {
                if (animator == null || !animator.SceneObject.IsAlive())
                {
                    continue;
                }

                if (restored)
                {
                    if (health > 0d && animator.HasParameter(_idleTrigger))
                    {
                        animator.SetTrigger(_idleTrigger);
                    }
                }
                else if (health != 0d)
                {
                    PopIn(animator, appear);
                }
            }
        }
    }

    /// <summary>Hides the controller's object and shows it again after a random part of the appear time; an object gone by then stays gone.</summary>
    private static void PopIn(Animator animator, float appear)
    {
        animator.KeepStateOnDisable = true;
        SceneObject target = animator.SceneObject;
        target.SetActive(false);
        float r = Runtime.Current?.Random.Value01() ?? Random.Shared.NextSingle();
        GlobalService.Timer.Delay.AddListener(
            () =>
            {
                if (target.IsAlive())
                {
                    target.SetActive(true);
                }
            },
            r * appear);
    }
}

/// <summary>Every look-around period a few enemies, drawn at random, play their look-around.</summary>
public sealed class IdleAnimationsSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string LookAroundTrigger = "LookAround";
    private static readonly int _lookAroundTrigger = Animator.StringToHash(LookAroundTrigger);

    // The indices drawn for the current look-around, kept between periods.
    private readonly HashSet<int> _drawn = new();
    private EcsFilter _enemies = null!;
    private float _lookAroundTimer;

    public float TimeToNextLookAround => _lookAroundTimer;

    public void Init(EcsSystems systems)
    {
        _enemies = systems.GetWorld().Filter<EnemyComponent>().Inc<GroupAnimatorComponent>().Exc<DefeatedComponent>().End();
        _lookAroundTimer = Period;

        // Room for one look-around's draw at the start: the first one does not make the set's arrays.
        _drawn.EnsureCapacity(Data.Configs.AnimationsConfig?.LookAroundCount ?? 1);
    }

    public void Run(EcsSystems systems)
    {
        _lookAroundTimer -= Time.DeltaTime;
        if (_lookAroundTimer > 0f)
        {
            return;
        }

        int total = _enemies.Count;
        int n = Math.Min(Data.Configs.AnimationsConfig?.LookAroundCount ?? 1, total);
        if (n > 0)
        {
            HashSet<int> drawn = _drawn;
            drawn.Clear();
            while (drawn.Count < n)
            {
                drawn.Add(Runtime.Current?.Random.Range(0, total) ?? Random.Shared.Next(0, total));
            }

            Pools pools = Data.Battle.Pools;
            int index = 0;
            foreach (int enemy in _enemies)
            {
                if (drawn.Contains(index++) && pools.GroupAnimatorPool.Get(enemy).Animators is { } animators)
                {
                    foreach (Animator animator in animators)
                    {
                        if (animator != null && animator.HasParameter(_lookAroundTrigger))
                        {
                            animator.SetTrigger(_lookAroundTrigger);
                        }
                    }
                }
            }
        }

        // The overshoot below zero is dropped.
        _lookAroundTimer = Period;
    }

    private static float Period => Data.Configs.AnimationsConfig?.LookAroundPeriod ?? 3f;
}
