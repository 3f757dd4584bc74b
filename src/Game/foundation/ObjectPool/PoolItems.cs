using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>A pool item without a lifetime: parked by whoever spawned it.</summary>
public class PoolItemDefault : Behaviour, IPoolItem
{
    public string PoolItemType { get; set; } = string.Empty;

    public SceneObject GetSceneObject() => SceneObject;

    public virtual void PrepareSpawn() => SceneObject.SetActive(true);

    public virtual void ReturnToPool()
    {
        SceneObject.SetActive(false);
        PoolParking.Park(this);
    }
}

/// <summary>A pool item that parks itself when its lifetime in scaled seconds has run out after a spawn.</summary>
public class PoolItemTime : Behaviour, IPoolItem
{
    [Serialized]
    private float _lifeTime;

    [Serialized]
    private bool _resetScaleOnDespawn;

    private float _lifeTimer;

    public string PoolItemType { get; set; } = string.Empty;

    /// <summary>Seconds of scaled time from a spawn until the item parks itself.</summary>
    public float LifeTime
    {
        get => _lifeTime;
        set => _lifeTime = value;
    }

    /// <summary>When set, parking puts the local scale back to (1, 1, 1).</summary>
    public bool ResetScaleOnDespawn
    {
        get => _resetScaleOnDespawn;
        set => _resetScaleOnDespawn = value;
    }

    /// <summary>Seconds left of the current lifetime.</summary>
    public float LifeTimer => _lifeTimer;

    public SceneObject GetSceneObject() => SceneObject;

    public void PrepareSpawn()
    {
        _lifeTimer = _lifeTime;
        SceneObject.SetActive(true);
    }

    public void ReturnToPool()
    {
        if (_resetScaleOnDespawn)
        {
            ResetScale();
        }

        SceneObject.SetActive(false);
        PoolParking.Park(this);
    }

    public void ResetScale() => Transform.LocalScale = Vector3.One;

    protected override void Awake() => _lifeTimer = _lifeTime;

    protected override void Update()
    {
        _lifeTimer -= Time.DeltaTime;
        if (_lifeTimer <= 0f)
        {
            ReturnToPool();
        }
    }
}

/// <summary>
/// A pool item around particle effects: parks itself after its lifetime in scaled seconds, stops and clears its
/// effects when parked, and comes back at the local scale it had when the copy was created.
/// </summary>
public class PoolItemParticleSystem : Behaviour, IPoolItem
{
    [Serialized]
    private float _lifeTime;

    [Serialized]
    private Component?[] _particleSystems = Array.Empty<Component?>();

    private Vector3 _localScale = Vector3.One;
    private float _lifeTimer;

    public string PoolItemType { get; set; } = string.Empty;

    /// <summary>Seconds of scaled time from a spawn until the item parks itself.</summary>
    public float LifeTime
    {
        get => _lifeTime;
        set => _lifeTime = value;
    }

    /// <summary>The effects stopped and cleared at parking.</summary>
    public Component?[] ParticleSystems
    {
        get => _particleSystems;
        set => _particleSystems = value ?? Array.Empty<Component?>();
    }

    public SceneObject GetSceneObject() => SceneObject;

    public void PrepareSpawn()
    {
        _lifeTimer = _lifeTime;
        SceneObject.SetActive(true);
        Transform.LocalScale = _localScale;
    }

    public void ReturnToPool()
    {
        Component?[] effects = _particleSystems ?? Array.Empty<Component?>();
        for (int i = 0; i < effects.Length; i++)
        {
            if (effects[i] is { IsDestroyed: false } effect)
            {
                StopAndClear(effect);
            }
        }

        SceneObject.SetActive(false);
        PoolParking.Park(this);
    }

    /// <summary>
    /// The one place this item talks to a particle effect: stops it emitting and clears its particles. Effects are
    /// reached through <see cref="IStoppableEffect"/>; the engine's particle emitter is handled here too once it
    /// exists.
    /// </summary>
    public static void StopAndClear(Component effect)
    {
        if (effect is ParticleEmitter emitter)
        {
            emitter.Stop(StopMode.EmittingAndClear);
            emitter.Clear();
            return;
        }

        if (effect is IStoppableEffect stoppable)
        {
            stoppable.Stop();
            stoppable.Clear();
        }
    }

    protected override void Awake() => _localScale = Transform.LocalScale;

    protected override void Update()
    {
        _lifeTimer -= Time.DeltaTime;
        if (_lifeTimer <= 0f)
        {
            ReturnToPool();
        }
    }
}

/// <summary>How items reach the level's pool when they park themselves.</summary>
internal static class PoolParking
{
    /// <summary>
    /// Parks the item in the level's pool. Without a pool (the level's services are already torn down) the item only
    /// stays inactive; it goes with the scene.
    /// </summary>
    public static void Park(IPoolItem item) => Service.Pool.ReturnToPool(item);
}
