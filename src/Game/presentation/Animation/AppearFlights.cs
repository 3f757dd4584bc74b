using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Tools.ObjectPool;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The parabola every appear flight follows: thrown from a spawn point, it covers the horizontal way to the rest
/// place at a constant speed and rises from <see cref="BaseHeight"/> to its peak H at half time and back.
/// </summary>
public readonly struct AppearFlightPath
{
    private const float MinDistance = 0.00001f;

    public AppearFlightPath(Vector3 spawn, Vector3 target, float duration, float heightMax, float baseHeight)
    {
        var flat = new Vector3(target.X - spawn.X, 0f, target.Z - spawn.Z);
        float distance = flat.Length();
        Direction = distance <= MinDistance ? Vector3.Zero : flat / distance;
        Duration = Math.Max(0f, duration);
        float t = Duration > 0f ? Duration : 1f;
        HorizontalSpeed = distance / t;
        VerticalSpeed = 4f * heightMax / t;
        Gravity = -8f * heightMax / (t * t);
        BaseHeight = baseHeight;
    }

    public Vector3 Direction { get; }

    public float Duration { get; }

    public float HorizontalSpeed { get; }

    public float VerticalSpeed { get; }

    public float Gravity { get; }

    public float BaseHeight { get; }

    /// <summary>The point at flight time <paramref name="t"/>, measured from where the spawn point is now.</summary>
    public Vector3 At(Vector3 spawnNow, float t) => new(
        spawnNow.X + (HorizontalSpeed * t * Direction.X),
        BaseHeight + (VerticalSpeed * t) + (Gravity * t * t / 2f),
        spawnNow.Z + (HorizontalSpeed * t * Direction.Z));
}

/// <summary>
/// What the appear flights share: the entity's tile locked and the entity marked in progress from construction,
/// and the landing that releases the tile and marks the animation finished, only while the battle it began in lasts.
/// </summary>
public abstract class AppearFlight
{
    protected AppearFlight(int producerEntity, int entity)
    {
        Pools pools = Data.Battle.Pools;
        World = Data.Battle.Empty.World;
        Entity = entity;
        Position = pools.PositionPool.Get(entity).Position;
        SceneObject? producer = pools.SceneObjectPool.Has(producerEntity) ? pools.SceneObjectPool.Get(producerEntity).SceneObject : null;
        SpawnStartPoint = producer?.GetComponent<SpawnAnimationStartPoint>()?.SpawnStartPoint ?? producer?.Transform;
        Maps = Service.Mappings;
        Maps.TilesLockMap.LockPosition(Position);
        pools.AnimationInProgressPool.GetOrAdd(entity);
    }

    /// <summary>The target tile, locked while the flight lasts.</summary>
    public Vector2Int Position { get; }

    protected int Entity { get; }

    protected EcsWorld? World { get; }

    /// <summary>The maps of the level the flight began in, which hold its tile's lock.</summary>
    protected LevelMapService Maps { get; }

    protected Transform? SpawnStartPoint { get; }

    protected static AnimationsConfig Animations => Data.Configs.AnimationsConfig ?? new AnimationsConfig();

    /// <summary>True while the battle world the flight began in is the current one.</summary>
    protected bool BattleGoesOn => World != null && World.IsAlive() && ReferenceEquals(World, Data.Battle.Empty.World);

    protected static Transform? ContentOf(int entity)
    {
        Pools pools = Data.Battle.Pools;
        return pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject?.Transform.Find("Content") : null;
    }

    protected void UnlockTile()
    {
        if (BattleGoesOn)
        {
            Maps.TilesLockMap.TryUnlockPosition(Position);
        }
    }

    /// <summary>The end markers of a landing; nothing once the battle is over or the entity is gone.</summary>
    protected void MarkLanded()
    {
        if (!BattleGoesOn || !World!.IsEntityAlive(Entity))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        pools.AnimationInProgressPool.Del(Entity);
        pools.AnimationFinishedPool.GetOrAdd(Entity);
    }

    protected static void Trigger(Animator? animator, int hash)
    {
        if (animator.IsAlive() && animator!.RuntimeController != null)
        {
            animator.SetTrigger(hash);
        }
    }
}

/// <summary>A warrior bought in the shop leaps out of the tent with a back flip and lands on its tile.</summary>
/// <remarks>Main thread only. Made once per warrior; referenced only by its tweens' callbacks.</remarks>
public sealed class WarriorAppearAnimation : AppearFlight
{
    private static readonly int _backFlip = Animator.StringToHash("BackFlip");
    private static readonly int _spawn = Animator.StringToHash("Spawn");

    private readonly int _tentEntity;
    private readonly Transform? _warriorContent;

    /// <summary>Locks the warrior's tile and marks the warrior as flying in.</summary>
    public WarriorAppearAnimation(int tentEntity, int warriorEntity)
        : base(tentEntity, warriorEntity)
    {
        _tentEntity = tentEntity;
        _warriorContent = ContentOf(warriorEntity);
    }

    public static WarriorAppearAnimationConfig Config => Animations.WarriorAppearAnimationConfig;

    /// <summary>Waits <paramref name="delay"/> seconds at the spawn point, then flies; without its content it lands at once.</summary>
    public void StartFly(float delay)
    {
        Pools pools = Data.Battle.Pools;
        Trigger(pools.AnimatorPool.Has(Entity) ? pools.AnimatorPool.Get(Entity).Animator : null, _backFlip);
        Trigger(pools.AnimatorPool.Has(_tentEntity) ? pools.AnimatorPool.Get(_tentEntity).Animator : null, _spawn);
        Transform? content = _warriorContent;
        Transform? spawn = SpawnStartPoint;
        if (content == null || spawn == null)
        {
            Land();
            return;
        }

        Vector3 target = content.Position;
        var path = new AppearFlightPath(spawn.Position, target, Config.FlyDuration, Config.HeightMax, target.Y);
        content.Position = new Vector3(spawn.Position.X, target.Y, spawn.Position.Z);
        Sequence sequence = Tweens.Sequence();
        if (delay > 0f)
        {
            sequence.AppendInterval(delay);
        }

        sequence.Append(Tweens.Float(0f, path.Duration, path.Duration, t =>
            {
                if (content.IsAlive() && spawn.IsAlive())
                {
                    content.Position = path.At(spawn.Position, t);
                }
            }).SetEase(Ease.Linear))
            .AppendCallback(Land);
    }

    private void Land()
    {
        UnlockTile();
        MarkLanded();
    }
}

/// <summary>
/// The box flights: the moving content starts at a scale of <see cref="AnimationsConfig.PortalBoxScaleMin"/>, grows to
/// <see cref="AnimationsConfig.PortalBoxScaleMax"/> at mid-flight and lands at 1. A flight whose spawn point or box
/// is gone stops at once without its end markers.
/// </summary>
public abstract class BoxAppearAnimation : AppearFlight
{
    private readonly Animator? _animator;
    private readonly Transform? _boxContent;
    private Tween? _flyTween;
    private Sequence? _scaleSequence;
    private bool _released;

    protected BoxAppearAnimation(int producerEntity, int boxEntity, string animatorRoot)
        : base(producerEntity, boxEntity)
    {
        Pools pools = Data.Battle.Pools;
        SceneObject? box = pools.SceneObjectPool.Has(boxEntity) ? pools.SceneObjectPool.Get(boxEntity).SceneObject : null;
        _boxContent = ContentOf(boxEntity);
        _animator = box?.Transform.Find(animatorRoot)?.SceneObject.GetComponent<Animator>();
    }

    public static float BoxFlyDuration => Animations.PortalBoxFlyDuration;

    public static float HeightMax => Animations.PortalBoxMaxHeight;

    /// <summary>True while a tween of the flight runs.</summary>
    public bool IsFlying => _flyTween is { IsActive: true } || _scaleSequence is { IsActive: true };

    protected void Fly(bool unlockBeforeWorldCheck)
    {
        if (_animator != null)
        {
            _animator.Enabled = true;
        }

        Transform? content = _boxContent;
        Transform? spawn = SpawnStartPoint;
        if (content == null || spawn == null)
        {
            Abandon();
            return;
        }

        AnimationsConfig config = Animations;
        Vector3 target = content.Position;
        content.LocalScale = Vector3.One * config.PortalBoxScaleMin;
        var path = new AppearFlightPath(spawn.Position, target, config.PortalBoxFlyDuration, config.PortalBoxMaxHeight, target.Y);
        content.Position = new Vector3(spawn.Position.X, target.Y, spawn.Position.Z);
        float half = path.Duration / 2f;
        _flyTween = Tweens.Float(0f, path.Duration, path.Duration, t =>
            {
                if (!content.IsAlive() || !spawn.IsAlive())
                {
                    Abandon();
                    return;
                }

                content.Position = path.At(spawn.Position, t);
            }).SetEase(Ease.Linear);
        _scaleSequence = Tweens.Sequence()
            .Append(Tweens.Scale(content, config.PortalBoxScaleMax, half).SetEase(Ease.Linear))
            .Append(Tweens.Scale(content, 1f, half).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                if (unlockBeforeWorldCheck)
                {
                    Maps.TilesLockMap.TryUnlockPosition(Position);
                    _released = true;
                }

                if (!BattleGoesOn)
                {
                    TryKillTweeners();
                    return;
                }

                if (!_released)
                {
                    UnlockTile();
                    _released = true;
                }

                MarkLanded();
            });
    }

    /// <summary>
    /// Stops both tweens. The tile would stay locked for the rest of the level, so its lock is given back once while
    /// the battle lasts; the entity keeps its in-progress marker and gets no finished one.
    /// </summary>
    private void Abandon()
    {
        TryKillTweeners();
        if (!_released && BattleGoesOn)
        {
            Maps.TilesLockMap.TryUnlockPosition(Position);
            _released = true;
        }
    }

    private void TryKillTweeners()
    {
        _flyTween?.Kill();
        _flyTween = null;
        _scaleSequence?.Kill();
        _scaleSequence = null;
    }
}

/// <summary>A reward box flies out of the portal.</summary>
public sealed class PortalBoxAppearAnimation : BoxAppearAnimation
{
    public const string AnimatorRoot = "Content/QuestBox/Box";

    public PortalBoxAppearAnimation(int portalEntity, int boxEntity)
        : base(portalEntity, boxEntity, AnimatorRoot)
    {
    }

    public void StartFly() => Fly(unlockBeforeWorldCheck: false);
}

/// <summary>A warrior box flies out of the stagecoach at the tent, whose door opens for it.</summary>
public sealed class StagecoachBoxAppearAnimation : BoxAppearAnimation
{
    public const string AnimatorRoot = "Content/QuestBoxWarrior/BoxWarrior";

    private static readonly int _openDoorTrigger = Animator.StringToHash("Spawn");
    private readonly int _tentEntity;

    public StagecoachBoxAppearAnimation(int tentEntity, int boxEntity)
        : base(tentEntity, boxEntity, AnimatorRoot)
    {
        _tentEntity = tentEntity;
    }

    public void StartFly()
    {
        Pools pools = Data.Battle.Pools;
        Animator[]? door = pools.GroupAnimatorPool.Has(_tentEntity) ? pools.GroupAnimatorPool.Get(_tentEntity).Animators : null;
        for (int i = 0; door != null && i < door.Length; i++)
        {
            Trigger(door[i], _openDoorTrigger);
        }

        // The stagecoach gives its tile back even when the battle ended before the box landed.
        Fly(unlockBeforeWorldCheck: true);
    }
}

/// <summary>
/// A reward piece flies out of a generator: invisible for its delay, then thrown on heights measured from 0, growing to
/// <see cref="AnimationsConfig.RewardPieceScaleMax"/> at mid-flight, with a puff of dust where it lands.
/// </summary>
public sealed class RewardPieceAppearAnimation : AppearFlight
{
    public const string DustEffect = "RewardPieceDust";

    private readonly Transform? _animatedTransform;
    private readonly Pool _pool;
    private Sequence? _flySequence;
    private Sequence? _scaleSequence;

    public RewardPieceAppearAnimation(int generatorEntity, int rewardPieceEntity)
        : base(generatorEntity, rewardPieceEntity)
    {
        Pools pools = Data.Battle.Pools;
        _animatedTransform = pools.ContentTransformPool.Has(rewardPieceEntity) ? pools.ContentTransformPool.Get(rewardPieceEntity).Content : null;
        _pool = Service.Pool;
    }

    public static float FlyDuration => Animations.RewardPieceFlyDuration;

    public static float HeightMax => Animations.RewardPieceHeightMax;

    public void StartFly(float delay)
    {
        Transform? node = _animatedTransform;
        Transform? spawn = SpawnStartPoint;
        if (node == null || spawn == null)
        {
            Land();
            return;
        }

        AnimationsConfig config = Animations;
        Vector3 target = node.Position;
        var path = new AppearFlightPath(spawn.Position, target, config.RewardPieceFlyDuration, config.RewardPieceHeightMax, 0f);
        node.Position = new Vector3(spawn.Position.X, 0f, spawn.Position.Z);
        float half = path.Duration / 2f;
        _flySequence = Tweens.Sequence();
        _scaleSequence = Tweens.Sequence();
        if (delay > 0f)
        {
            node.SceneObject.SetActive(false);
            _flySequence.AppendInterval(delay).AppendCallback(() =>
            {
                if (Data.Battle.Empty.World != null)
                {
                    node.SceneObject.SetActive(true);
                }
                else
                {
                    CancelAnimation();
                }
            });
            _scaleSequence.AppendInterval(delay);
        }

        _flySequence.Append(Tweens.Float(0f, path.Duration, path.Duration, t => node.Position = path.At(spawn.Position, t)).SetEase(Ease.Linear));
        _scaleSequence
            .Append(Tweens.Scale(node, config.RewardPieceScaleMax, half).SetEase(Ease.Linear))
            .Append(Tweens.Scale(node, 1f, half).SetEase(Ease.Linear))
            .AppendCallback(Land);
    }

    private void Land()
    {
        if (Data.Battle.Empty.World == null)
        {
            CancelAnimation();
            return;
        }

        if (_animatedTransform.IsAlive())
        {
            _pool.SpawnObject(DustEffect, _animatedTransform!);
        }

        UnlockTile();
        MarkLanded();
    }

    private void CancelAnimation()
    {
        _flySequence?.Kill();
        _flySequence = null;
        _scaleSequence?.Kill();
        _scaleSequence = null;
    }
}
