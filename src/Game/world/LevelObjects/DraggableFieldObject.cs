using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>Something whose scene object follows its entity's tile once told the tile changed.</summary>
public interface ISyncPosition
{
    void SyncPosition();
}

/// <summary>
/// A field object the player moves during the battle (warrior, dynamite, baffer, hero): it makes its entity on the
/// tile it is created on, with its neighbours and a persistent id made from the game time, and follows the entity's
/// tile on <see cref="SyncPosition"/>.
/// </summary>
public abstract class DraggableFieldObject : Behaviour, ISyncPosition
{
    [Serialized]
    private Transform? _visualRoot = null;

    [Serialized]
    private Collider? _inputCollider = null;

    [Serialized]
    private Animator? _animator = null;

    private Vector2Int _currentPosition;

    /// <summary>The world the entity lives in.</summary>
    public EcsWorld? World { get; private set; }

    /// <summary>The object's entity.</summary>
    public int DraggableEntity { get; private set; } = -1;

    /// <summary>The kind id ("warrior", a bomb id, ...).</summary>
    public abstract string Id { get; }

    /// <summary>The text the persistent id starts with.</summary>
    public abstract string PersistentIdPrefix { get; }

    public virtual bool CanPlaceOnBuildings => true;

    public virtual bool IsPersistent => true;

    public Transform? VisualRoot
    {
        get => _visualRoot;
        set => _visualRoot = value;
    }

    public Collider? InputCollider
    {
        get => _inputCollider;
        set => _inputCollider = value;
    }

    public Animator? ObjectAnimator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The tile the scene object was last placed on; (0, 0) before set-up.</summary>
    public Vector2Int CurrentPosition => _currentPosition;

    /// <summary>The persistent-type mask of the kind.</summary>
    public abstract bool[] GetPersistentTypesMask();

    /// <summary>
    /// Makes the object's entity on <paramref name="tile"/>: its occupied-tile record, the drag markers, id, tile, object,
    /// animator, content and input collider, up to four on-field neighbours, and (when persistent) its persistent id.
    /// </summary>
    public virtual int SetupEntity(EcsWorld world, Vector2Int tile)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        World = world;
        DraggableEntity = entity;
        _currentPosition = tile;
        Service.Mappings.OccupiedMap.CreateNewEntity(entity, tile);

        pools.DraggablePool.Add(entity);
        if (CanPlaceOnBuildings)
        {
            pools.CanPlaceOnBuildingsPool.Add(entity);
        }

        pools.IdPool.Add(entity).Id = Id;
        pools.PositionPool.Add(entity).Position = tile;
        pools.SceneObjectPool.Add(entity).SceneObject = SceneObject;
        pools.AnimatorPool.Add(entity).Animator = _animator;
        pools.ContentTransformPool.Add(entity).Content = _visualRoot;
        pools.InputColliderPool.Add(entity).Collider = _inputCollider;

        IReadOnlyList<Vector2Int> offsets = LevelObjectSupport.NeighbourOffsets;
        var neighbours = new Vector2Int[4];
        int count = 0;
        for (int i = 0; i < offsets.Count && count < neighbours.Length; i++)
        {
            Vector2Int candidate = tile + offsets[i];
            if (FieldBounds.IsOnField(candidate))
            {
                neighbours[count++] = candidate;
            }
        }

        ref NeighboursComponent neighboursComponent = ref pools.NeighboursPool.Add(entity);
        neighboursComponent.NeighboursCount = count;
        neighboursComponent.Neighbours = neighbours;
        pools.ShouldUpdateNeighboursPool.Add(entity);

        if (IsPersistent)
        {
            ref PersistentIdComponent id = ref pools.PersistentIdPool.Add(entity);
            id.Id = PersistentIdPrefix + NextTimestampId(Data.Battle.Time.CurrGameTimestamp);
            id.TypesMask = GetPersistentTypesMask();
        }

        return entity;
    }

    /// <summary>Follows the entity's tile when it differs from where the object was last placed.</summary>
    public virtual void SyncPosition()
    {
        if (World == null || !World.IsAlive() || !World.IsEntityAlive(DraggableEntity) || !Data.Battle.Pools.PositionPool.Has(DraggableEntity))
        {
            return;
        }

        if (Data.Battle.Pools.PositionPool.Get(DraggableEntity).Position != _currentPosition)
        {
            SyncPositionInner();
        }
    }

    /// <summary>Puts the object's pivot on the entity's tile at the tile's height and moves its occupied-tile record there.</summary>
    protected virtual void SyncPositionInner()
    {
        Vector2Int p = Data.Battle.Pools.PositionPool.Get(DraggableEntity).Position;
        _currentPosition = p;
        LevelMapService? maps = Service.Mappings;
        float height = maps != null && maps.HasMaps ? maps.Height.GetTileHeight(p) : 0f;
        Transform.Position = new Vector3(p.Y, height, p.X);
        maps?.OccupiedMap.MoveEntityToPosition(DraggableEntity, p);
        Data.Battle.FightChanges.Changed(DraggableEntity);
    }

    /// <summary>
    /// The timestamp part of a persistent id: the 64-bit binary form of the game time in decimal, "_", and how many ids
    /// were made at that time before in this battle (0 for the first).
    /// </summary>
    internal static string NextTimestampId(DateTime gameTimestamp)
    {
        EmptyBattle battle = Data.Battle.Empty;
        if (gameTimestamp != battle.LastTimestampIdTime)
        {
            battle.LastTimestampIdTime = gameTimestamp;
            battle.TimestampIdsBeforeLast = 0;
        }
        else
        {
            battle.TimestampIdsBeforeLast++;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{gameTimestamp.ToBinary()}_{battle.TimestampIdsBeforeLast}");
    }
}
