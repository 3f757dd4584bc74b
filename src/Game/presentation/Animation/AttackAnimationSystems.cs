using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Turns the blows of attack clips into hit reactions: the warrior's current target, and with a splash effect linked
/// to the warrior every other target in the effect's area whose height the warrior's tile can reach. A blow of a
/// warrior whose attack already ended hits nothing.
/// </summary>
public sealed class WarriorHitEventsAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    private readonly Dictionary<int, int> _targetByAttacker = new();
    private EcsFilter _hitEvents = null!;
    private EcsFilter _attacks = null!;
    private EcsFilter _splashEffects = null!;
    private AttackAnimationService _animations = null!;
    private LevelMapService _maps = null!;
    private AttackService _attackService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _animations = Service.Require<AttackAnimationService>(nameof(WarriorHitEventsAnimationSystem));
        _maps = Service.Require<LevelMapService>(nameof(WarriorHitEventsAnimationSystem));
        _attackService = Service.Require<AttackService>(nameof(WarriorHitEventsAnimationSystem));
        EcsWorld world = systems.GetWorld();
        _hitEvents = world.Filter<WarriorHitEventComponent>().End();
        _attacks = world.Filter<AttackComponent>().End();
        _splashEffects = world.Filter<SplashDamageComponent>().Inc<PersistentEntityLinkComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_hitEvents.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int attack in _attacks)
        {
            ref AttackComponent a = ref pools.AttackPool.Get(attack);
            _targetByAttacker[a.AttackerEntity] = a.TargetEntity;
        }

        foreach (int hit in _hitEvents)
        {
            WarriorHitEventComponent e = pools.WarriorHitEventPool.Get(hit);
            if (!_targetByAttacker.TryGetValue(e.WarriorEntity, out int target))
            {
                continue;
            }

            _animations.TryHandleHitAnimation(target, e.AttackVariant);
            HitSplashTargets(pools, e.WarriorEntity, target, e.AttackVariant);
        }

        _targetByAttacker.Clear();
    }

    private void HitSplashTargets(Pools pools, int warrior, int mainTarget, int variant)
    {
        if (_splashEffects.Count == 0 || !pools.PositionPool.Has(warrior))
        {
            return;
        }

        LevelMapService maps = _maps;
        AttackService attacks = _attackService;
        Vector2Int start = pools.PositionPool.Get(warrior).Position;
        int attackerMask = maps.Height.GetTileAttackerMask(start);
        foreach (int effect in _splashEffects)
        {
            if (pools.PersistentEntityLinkPool.Get(effect).LinkedEntity != warrior || !pools.EffectAreaPool.Has(effect))
            {
                continue;
            }

            Vector2Int[]? area = pools.EffectAreaPool.Get(effect).AreaMask;
            for (int i = 0; area != null && i < area.Length; i++)
            {
                Vector2Int tile = start + area[i];
                if ((attackerMask & maps.Height.GetTileTargetMask(tile)) == 0)
                {
                    continue;
                }

                int other = attacks.GetTargetEntityAtPos(tile);
                if (other != -1 && other != mainTarget)
                {
                    _animations.TryHandleHitAnimation(other, variant);
                }
            }
        }
    }
}

/// <summary>
/// Keeps every attacker's "AttackState" in step with its attack: 1 plain, 2 with a splash effect linked, 0 without
/// an attack. In the tower form a running loop keeps the value it was started with.
/// </summary>
/// <remarks>
/// A run leaves every attacker's mark as its attack has it, so while nothing it works from changed (the fight's inputs,
/// which hold the attacks, attackers, forms and splash links, and which attackers are destroyed or marked as started)
/// the next run would only write again the states of the attacking warriors on the ground: those are written and the
/// walk is left. With <see cref="KeptResultsCheck"/> on the walk runs all the same, and an error is logged when it
/// then starts or ends an attack's animation or writes other ground states.
/// </remarks>
public sealed class AttackersAnimationSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const string AttackStateParameter = "AttackState";

    private readonly int _attackState = Animator.StringToHash(AttackStateParameter);

    // The run in which each entity was last seen attacking and last linked to a splash effect, by entity: read for
    // every attacker each frame, a mark is one array read where a set of the frame's attackers was a hashed lookup.
    private int[] _attackingIn = new int[256];
    private int[] _splashingIn = new int[256];
    private int _run;
    private EcsWorld _world = null!;
    private EcsFilter _attackers = null!;
    private EcsFilter _attacks = null!;
    private EcsFilter _splashEffects = null!;

    // The states the last walk wrote on the ground form's attackers, in its order, and what it worked from after it.
    private List<(int Attacker, int State)> _groundStates = new();
    private List<(int Attacker, int State)> _lastGroundStates = new();
    private AttackStateInputs _settled;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _attackers = _world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
        _attacks = _world.Filter<AttackComponent>().End();
        _splashEffects = _world.Filter<SplashDamageComponent>().Inc<PersistentEntityLinkComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        bool settled = AttackStateInputs.Of(_world, pools).Same(_settled);
        if (settled && !KeptResultsCheck.Enabled)
        {
            foreach ((int attacker, int state) in _groundStates)
            {
                SetState(pools, attacker, state);
            }

            return;
        }

        (_lastGroundStates, _groundStates) = (_groundStates, _lastGroundStates);
        _groundStates.Clear();
        bool started = Walk(pools);
        if (settled && (started || !_groundStates.SequenceEqual(_lastGroundStates)))
        {
            ErrorLog.Write("AttackersAnimationSystem: a run skipped as settled starts or ends an attack's animation or writes another state: a write to what it works from was not noted");
        }

        _settled = AttackStateInputs.Of(_world, pools);
    }

    // Gives whether an attack's animation was started or ended.
    private bool Walk(Pools pools)
    {
        if (++_run == 0)
        {
            // Past the last run number the marks start again from clean arrays.
            Array.Clear(_attackingIn);
            Array.Clear(_splashingIn);
            _run = 1;
        }

        int run = _run;
        foreach (int attack in _attacks)
        {
            Mark(ref _attackingIn, pools.AttackPool.Get(attack).AttackerEntity, run);
        }

        foreach (int effect in _splashEffects)
        {
            Mark(ref _splashingIn, pools.PersistentEntityLinkPool.Get(effect).LinkedEntity, run);
        }

        bool changed = false;
        foreach (int attacker in _attackers)
        {
            bool attacking = Marked(_attackingIn, attacker, run);
            bool started = pools.AttackAnimationPool.Has(attacker);
            int state = Marked(_splashingIn, attacker, run) ? 2 : 1;
            bool onGround = attacking && pools.ShapeshifterPool.Has(attacker) && pools.ShapeshifterPool.Get(attacker).OnGround;
            if (onGround)
            {
                // The next walk writes it again, started now or before.
                _groundStates.Add((attacker, state));
            }

            if (attacking && !started)
            {
                pools.AttackAnimationPool.Add(attacker);
                SetState(pools, attacker, state);
                changed = true;
            }
            else if (onGround)
            {
                SetState(pools, attacker, state);
            }
            else if (!attacking && started)
            {
                pools.AttackAnimationPool.Del(attacker);
                SetState(pools, attacker, 0);
                changed = true;
            }
        }

        return changed;
    }

    /// <summary>What a walk works from, as versions; never the same as a default reading.</summary>
    private readonly struct AttackStateInputs
    {
        private readonly FightInputs _fight;
        private readonly int _destroyed;
        private readonly int _started;

        private AttackStateInputs(EcsWorld world, Pools pools)
        {
            _fight = FightInputs.Of(world);
            _destroyed = pools.DestroyedPool.Version;
            _started = pools.AttackAnimationPool.Version;
        }

        public static AttackStateInputs Of(EcsWorld world, Pools pools) => new(world, pools);

        public bool Same(in AttackStateInputs other) => _fight.Same(other._fight) && _destroyed == other._destroyed && _started == other._started;
    }

    private static void Mark(ref int[] marks, int entity, int run)
    {
        if (entity < 0)
        {
            return;
        }

        if (entity >= marks.Length)
        {
            Array.Resize(ref marks, Math.Max(entity + 1, marks.Length * 2));
        }

        marks[entity] = run;
    }

    private static bool Marked(int[] marks, int entity, int run) => (uint)entity < (uint)marks.Length && marks[entity] == run;

    public void Destroy(EcsSystems systems)
    {
        if (_attackers == null)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int attacker in _attackers)
        {
            SetState(pools, attacker, 0);
        }
    }

    private void SetState(Pools pools, int attacker, int value)
    {
        Animator? animator = pools.AnimatorPool.Has(attacker) ? pools.AnimatorPool.Get(attacker).Animator : null;
        if (animator.IsAlive())
        {
            animator!.SetInteger(_attackState, value);
        }
    }
}

/// <summary>Every target of an explosion or lightning strike plays the hit reaction of the event's variant.</summary>
public sealed class ExplodeEventsAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _explodeEvents = null!;
    private AttackAnimationService _animations = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _animations = Service.Require<AttackAnimationService>(nameof(ExplodeEventsAnimationSystem));
        _explodeEvents = systems.GetWorld().Filter<ExplodeEventComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_explodeEvents.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int e in _explodeEvents)
        {
            ExplodeEventComponent explode = pools.ExplodeEventPool.Get(e);
            int[]? targets = explode.TargetEntities;
            for (int i = 0; targets != null && i < targets.Length; i++)
            {
                _animations.TryHandleHitAnimation(targets[i], explode.AttackAnimationVariant);
            }
        }
    }
}

/// <summary>
/// Every defeated entity with death settings gets the "Death" trigger and the dying marker. Nothing while the clock
/// skips time: the immediate-death rule destroys defeated entities then.
/// </summary>
public sealed class StartDeathAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsFilter _defeated = null!;
    private AttackAnimationService _animations = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _animations = Service.Require<AttackAnimationService>(nameof(StartDeathAnimationSystem));
        _timestamp = TimestampService.Resolve(nameof(StartDeathAnimationSystem));
        _defeated = systems.GetWorld().Filter<DefeatedComponent>().Inc<DamageAnimationsComponent>().Exc<DeathAnimationComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_defeated.Count == 0 || _timestamp.IsSkippingTime())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _defeated)
        {
            _animations.TryHandleDeathAnimation(entity);
            pools.DeathAnimationPool.Add(entity);
        }
    }
}

/// <summary>
/// A dying entity that leaves after its death is destroyed once its animator has played the "death" state through.
/// Buildings and gates stay, and so do entities the tutorial holds, until it lets them go.
/// </summary>
public sealed class FinishDeathAnimationSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string DeathState = "death";

    private readonly int _deathState = Animator.StringToHash(DeathState);
    private readonly HashSet<string> _warnedControllers = new();
    private EcsFilter _dying = null!;
    private TimestampService _timestamp = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _timestamp = TimestampService.Resolve(nameof(FinishDeathAnimationSystem));
        _dying = systems.GetWorld().Filter<DefeatedComponent>().Inc<DamageAnimationsComponent>().Inc<DeathAnimationComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_dying.Count == 0 || _timestamp.IsSkippingTime())
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _dying)
        {
            Animator? animator = pools.AnimatorPool.Has(entity) ? pools.AnimatorPool.Get(entity).Animator : null;
            if (animator == null && pools.GroupAnimatorPool.Has(entity))
            {
                Animator[]? group = pools.GroupAnimatorPool.Get(entity).Animators;
                animator = group != null && group.Length > 0 ? group[0] : null;
            }

            if (!pools.DamageAnimationsPool.Get(entity).DestroyAfterDeathAnimation || pools.TutorialPreventDestroyAfterDeathPool.Has(entity))
            {
                continue;
            }

            if (DeathPlayed(animator))
            {
                pools.DeathAnimationPool.Del(entity);
                pools.DefeatedPool.Del(entity);
                pools.DestroyedPool.GetOrAdd(entity);
            }
        }
    }

    private bool DeathPlayed(Animator? animator)
    {
        // Content without an animator or without a "death" state would keep its entity dying for the rest of the
        // level: such entities leave at once, and the content is named once in the log.
        if (!animator.IsAlive() || animator!.RuntimeController == null || !animator.HasState(0, _deathState))
        {
            string name = !animator.IsAlive() ? "(no animator)" : animator!.RuntimeController?.Name ?? animator.SceneObject.Name + " (no controller)";
            if (_warnedControllers.Add(name))
            {
                EngineLog.Warning("FinishDeathAnimationSystem: " + name + " has no \"" + DeathState + "\" state; its dying entities leave at once");
            }

            return true;
        }

        AnimatorStateInfo state = animator.GetCurrentStateInfo(0);
        return state.NameHash == _deathState && state.NormalizedTime >= 1f;
    }
}
