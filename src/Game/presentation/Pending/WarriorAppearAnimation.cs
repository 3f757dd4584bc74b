using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The flight of a new shop warrior out of the tent: while it flies the warrior's tile is locked and the warrior is
/// marked as animating; its content leaves the tent's spawn point and lands on its tile on a parabola.
/// </summary>
/// <remarks>Main thread only. Made once per warrior; the flight is a tween linked to the warrior's object.</remarks>
public sealed class WarriorAppearAnimation
{
    private static readonly int _backFlip = Animator.StringToHash("BackFlip");
    private static readonly int _spawn = Animator.StringToHash("Spawn");

    private readonly EcsWorld? _world;
    private readonly int _tent;
    private readonly int _warrior;
    private readonly Vector2Int _tile;
    private readonly Transform? _content;
    private readonly Transform? _spawnPoint;

    /// <summary>Locks the warrior's tile and marks the warrior as animating.</summary>
    public WarriorAppearAnimation(int tentEntity, int warriorEntity)
    {
        Pools pools = Data.Battle.Pools;
        _world = Data.Battle.Empty.World;
        _tent = tentEntity;
        _warrior = warriorEntity;
        _tile = pools.PositionPool.Get(warriorEntity).Position;
        _content = pools.SceneObjectPool.Has(warriorEntity) ? pools.SceneObjectPool.Get(warriorEntity).SceneObject?.Transform.Find("Content") : null;
        SceneObject? tentObject = pools.SceneObjectPool.Has(tentEntity) ? pools.SceneObjectPool.Get(tentEntity).SceneObject : null;
        _spawnPoint = tentObject?.GetComponent<SpawnAnimationStartPoint>()?.SpawnStartPoint ?? tentObject?.Transform;
        Service.Mappings?.TilesLockMap.LockPosition(_tile);
        pools.AnimationInProgressPool.GetOrAdd(warriorEntity);
    }

    /// <summary>Starts the flight after <paramref name="delay"/> seconds; without the warrior's content it lands at once.</summary>
    public void StartFly(float delay)
    {
        Pools pools = Data.Battle.Pools;
        Trigger(pools.AnimatorPool.Has(_warrior) ? pools.AnimatorPool.Get(_warrior).Animator : null, _backFlip);
        Trigger(pools.AnimatorPool.Has(_tent) ? pools.AnimatorPool.Get(_tent).Animator : null, _spawn);
        Transform? content = _content;
        if (content == null || _spawnPoint == null)
        {
            Land();
            return;
        }

        WarriorAppearAnimationConfig config = Data.Configs.AnimationsConfig?.WarriorAppearAnimationConfig ?? new WarriorAppearAnimationConfig();
        // The content rests at its own place under the warrior (the tile's centre), not at the warrior's pivot.
        Vector3 from = _spawnPoint.Position;
        Vector3 restLocal = content.LocalPosition;
        Vector3 to = content.Position;
        float height = config.HeightMax;
        content.Position = from;
        Tweens.Float(0f, 1f, Math.Max(0f, config.FlyDuration), t =>
            {
                Vector3 p = Vector3.Lerp(from, to, t);
                p.Y += height * 4f * t * (1f - t);
                content.Position = p;
            })
            .SetEase(Ease.Linear)
            .SetDelay(delay)
            .SetLink(content.SceneObject)
            .OnComplete(() =>
            {
                content.LocalPosition = restLocal;
                Land();
            });
    }

    private void Land()
    {
        if (_world == null || !_world.IsAlive() || !ReferenceEquals(_world, Data.Battle.Empty.World))
        {
            return;
        }

        Service.Mappings?.TilesLockMap.TryUnlockPosition(_tile);
        if (!_world.IsEntityAlive(_warrior))
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        pools.AnimationInProgressPool.Del(_warrior);
        pools.AnimationFinishedPool.GetOrAdd(_warrior);
    }

    private static void Trigger(Animator? animator, int hash)
    {
        if (animator != null && animator.RuntimeController != null)
        {
            animator.SetTrigger(hash);
        }
    }
}
