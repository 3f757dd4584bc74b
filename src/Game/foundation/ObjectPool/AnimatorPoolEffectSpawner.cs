using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.ObjectPool;

/// <summary>
/// Spawns a pool item when an animation state is entered, at the animated object's position plus an offset, after an
/// optional delay in scaled seconds. The position is the one cached on entering the state, or (without
/// <see cref="UseCachedPosition"/>) the animated object's position when the delay ends if it still exists.
/// </summary>
/// <remarks>
/// The animation controllers call <see cref="OnStateEnter"/> with the animated object from their state behaviours;
/// the delay runs on the frame timer's delay list, which counts scaled time as the controllers' delayed callbacks do.
/// </remarks>
public sealed class AnimatorPoolEffectSpawner
{
    [Serialized]
    private string _poolItem = string.Empty;

    [Serialized]
    private Vector3 _offset;

    [Serialized]
    private float _delay;

    [Serialized]
    private bool _useCachedPosition = true;

    private Vector3 _position;

    public bool IsEnabled { get; set; } = true;

    public string PoolItem
    {
        get => _poolItem;
        set => _poolItem = value ?? string.Empty;
    }

    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    public bool UseCachedPosition
    {
        get => _useCachedPosition;
        set => _useCachedPosition = value;
    }

    /// <summary>The position cached when the state was last entered.</summary>
    public Vector3 CachedPosition => _position;

    /// <summary>The animated object entered the state this spawner is attached to.</summary>
    public void OnStateEnter(SceneObject animated)
    {
        ArgumentNullException.ThrowIfNull(animated);
        if (!IsEnabled)
        {
            return;
        }

        _position = animated.Transform.Position;
        GlobalService.Timer.Delay.AddListener(() => Spawn(animated), _delay);
    }

    private void Spawn(SceneObject animated)
    {
        Vector3 position = _useCachedPosition || !animated.IsAlive() ? _position : animated.Transform.Position;
        SceneObject? spawned = Service.Pool.SpawnObject(_poolItem);
        if (spawned != null)
        {
            spawned.Transform.Position = position + _offset;
        }
    }
}
