using Client.Scripts.Korvath.Configs;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects.Characters;

/// <summary>
/// The baffer: a draggable field object that raises the warriors on its cells by one level for its lifetime. Its
/// template gives the covered cells, the effect shown when it goes and the point where that effect appears.
/// </summary>
public sealed class Baffer : DraggableFieldObject
{
    public const string BafferId = "baffer";
    public const string Prefix = "baffer_";

    /// <summary>The card whose parameter adds minutes to every baffer's lifetime.</summary>
    public const string LifetimeCardId = "card_princess_mercy";

    private static bool[]? _persistentTypesMask;

    [Serialized]
    private Vector2Int[] _baffMask = Array.Empty<Vector2Int>();

    [Serialized]
    private string _deathEffect = string.Empty;

    [Serialized]
    private Transform? _spawnEffectsPoint = null;

    public override string Id => BafferId;

    public override string PersistentIdPrefix => Prefix;

    /// <summary>The covered cells as (row, column) offsets from the baffer's tile.</summary>
    public Vector2Int[] BaffMask
    {
        get => _baffMask;
        set => _baffMask = value ?? Array.Empty<Vector2Int>();
    }

    public string DeathEffect
    {
        get => _deathEffect;
        set => _deathEffect = value ?? string.Empty;
    }

    public override bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(typeof(PositionComponent), typeof(BafferComponent));

    /// <summary>The full lifetime of a new baffer: the remote minutes plus the minutes of the lifetime card while it is unlocked.</summary>
    public static TimeSpan Lifetime()
    {
        double minutes = RemoteConfigWrapper.BafferLifetime + (CardsService.UnlockedParameterValue(LifetimeCardId) ?? 0d);
        return double.IsFinite(minutes) && minutes > 0d ? TimeSpan.FromMinutes(minutes) : TimeSpan.Zero;
    }

    /// <summary>
    /// The base set-up on the tile, a panel slot that the panel system fills, the baffer record with a fresh lifetime
    /// and, when the template names one, the effect spawned where the baffer goes.
    /// </summary>
    public override int SetupEntity(EcsWorld world, Vector2Int tile)
    {
        int entity = base.SetupEntity(world, tile);
        Pools pools = Data.Battle.Pools;
        pools.UnitUiPool.Add(entity);
        ref BafferComponent baffer = ref pools.BafferPool.Add(entity);
        baffer.BaffMask = (Vector2Int[])(_baffMask ?? Array.Empty<Vector2Int>()).Clone();
        baffer.TimeUntil = Lifetime();
        baffer.CurrentTime = TimeSpan.Zero;
        if (!string.IsNullOrEmpty(_deathEffect))
        {
            ref SpawnOnDestroyComponent effect = ref pools.SpawnOnDestroyPool.Add(entity);
            effect.PoolItem = _deathEffect;
            effect.Position = EffectPoint();
        }

        return entity;
    }

    /// <summary>The base move, then the death effect follows the baffer.</summary>
    protected override void SyncPositionInner()
    {
        base.SyncPositionInner();
        Pools pools = Data.Battle.Pools;
        if (pools.SpawnOnDestroyPool.Has(DraggableEntity))
        {
            pools.SpawnOnDestroyPool.Get(DraggableEntity).Position = EffectPoint();
        }
    }

    private Vector3 EffectPoint() => (_spawnEffectsPoint ?? Transform).Position;
}
