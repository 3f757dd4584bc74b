using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.LevelObjects;

/// <summary>
/// The body of a reward piece: it makes the piece's entity, shows or hides the bubble around it and follows the
/// entity's tile. The level model hangs under the child "Content" and is swapped by the piece's sync.
/// </summary>
public sealed class RewardPiece : Behaviour, ISyncPosition
{
    public const string ContentName = "Content";

    private static bool[]? _persistentTypesMask;

    [Serialized]
    private Animator? _bubbleModel = null;

    private EcsWorld? _world;
    private int _entity = -1;
    private Vector2Int _currentPosition;

    /// <summary>The animator of the bubble model around the piece.</summary>
    public Animator? BubbleModel
    {
        get => _bubbleModel;
        set => _bubbleModel = value;
    }

    /// <summary>The piece's entity; -1 before <see cref="SetupEntity"/>.</summary>
    public int Entity => _entity;

    /// <summary>The tile the object was last placed on; (0, 0) before the first sync.</summary>
    public Vector2Int CurrentPosition => _currentPosition;

    /// <summary>The saved component types of every piece: tile, level, bubble and draggability.</summary>
    public static bool[] PersistentTypesMask => _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.RewardPiece);

    /// <summary>
    /// Makes the piece's entity on <paramref name="position"/>: its occupant record, the piece, drag and merge marks,
    /// id, tile, object, level and content, the bubble hidden, its on-field neighbours and an empty panel slot.
    /// </summary>
    public int SetupEntity(EcsWorld world, Vector2Int position, string pieceId, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        _world = world;
        _entity = world.NewEntity();
        Service.Get<LevelMapService>().OccupiedMap.CreateNewEntity(_entity, position);
        pools.RewardPiecePool.Add(_entity);
        pools.DraggablePool.Add(_entity);
        pools.MergeablePool.Add(_entity);
        pools.CollectTimeAnalyticsPool.Add(_entity);
        pools.IdPool.Add(_entity).Id = pieceId;
        pools.PositionPool.Add(_entity).Position = position;
        pools.SceneObjectPool.Add(_entity).SceneObject = SceneObject;
        pools.LevelPool.Add(_entity).Level = level;
        pools.ContentTransformPool.Add(_entity).Content = Transform.Find(ContentName);
        ShowBubble(false);
        SetupNeighbours(_entity, position);
        pools.RewardPieceUiPool.Add(_entity);
        return _entity;
    }

    /// <summary>Every on-field tile next to <paramref name="position"/>, in the configured neighbour order.</summary>
    public static void SetupNeighbours(int entity, Vector2Int position)
    {
        Pools pools = Data.Battle.Pools;
        IReadOnlyList<Vector2Int> offsets = LevelObjectSupport.NeighbourOffsets;

        // As many slots as there are offsets: a configuration with more than four neighbours keeps them all.
        var neighbours = new Vector2Int[offsets.Count];
        int count = 0;
        for (int i = 0; i < offsets.Count; i++)
        {
            Vector2Int candidate = position + offsets[i];
            if (FieldBounds.IsOnField(candidate))
            {
                neighbours[count++] = candidate;
            }
        }

        ref NeighboursComponent component = ref pools.NeighboursPool.GetOrAdd(entity);
        component.NeighboursCount = count;
        component.Neighbours = neighbours;
        pools.ShouldUpdateNeighboursPool.GetOrAdd(entity);
    }

    public static void SetupPersistentComponent(int entity, string persistentId)
    {
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.GetOrAdd(entity);
        id.Id = persistentId;
        id.TypesMask = PersistentTypesMask;
    }

    /// <summary>Follows the entity's tile when it differs from where the object was last placed.</summary>
    public void SyncPosition()
    {
        Pools pools = Data.Battle.Pools;
        if (_world == null || !_world.IsAlive() || !_world.IsEntityAlive(_entity) || !pools.PositionPool.Has(_entity))
        {
            return;
        }

        Vector2Int position = pools.PositionPool.Get(_entity).Position;
        if (position == _currentPosition)
        {
            return;
        }

        _currentPosition = position;
        LevelMapService maps = Service.Get<LevelMapService>();
        float height = maps.HasMaps ? maps.Height.GetTileHeight(position) : 0f;
        Transform.Position = new Vector3(position.Y, height, position.X);
        maps.OccupiedMap.MoveEntityToPosition(_entity, position);
        Data.Battle.FightChanges.Changed(_entity);
    }

    public void ShowBubble(bool show)
    {
        SceneObject? bubble = _bubbleModel.IsAlive() ? _bubbleModel!.SceneObject : null;
        if (bubble.IsAlive() && bubble!.ActiveSelf != show)
        {
            bubble.SetActive(show);
        }
    }
}
