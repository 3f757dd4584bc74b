using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The reward pieces of the level: making them (also in a bubble) and making them again from the battle save, bringing
/// a piece's look, map place and final reward up to date, the free-tile search around a field position, the value on
/// the field that does not yet make a whole final piece, the bubbles' payout, tap and opening, and the debug
/// operations. Piece persistent ids are "piece_" + piece id + "_" + a running number of this level.
/// </summary>
/// <remarks>Main thread only. A new instance (and counter) comes with every level.</remarks>
public sealed class RewardPiecesService : IService
{
    public const string PersistentIdPrefix = "piece_";

    /// <summary>The analytics source of every reward a piece or a bubble leaves.</summary>
    public const string AnalyticsSource = "generator";

    public const string IdleTrigger = "Idle";
    public const string MergeTrigger = "Merge";

    /// <summary>Where a piece's model stands under its content: the tile's corner seen from its middle.</summary>
    private static readonly Vector3 _modelOffset = new(-0.5f, 0f, -0.5f);

    private readonly int _idleTrigger = Animator.StringToHash(IdleTrigger);
    private readonly int _mergeTrigger = Animator.StringToHash(MergeTrigger);
    private readonly HashSet<string> _kindsWithoutReward = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _totals = new(StringComparer.Ordinal);
    private int _objectsCounter;
    private EcsWorld? _piecesWorld;
    private EcsFilter? _pieces;
    private LevelService _levelService = null!;
    private LevelMapService _levelMapService = null!;
    private BuildingIncomeService _buildingIncomeService = null!;
    private AnalyticsService _analyticsService = null!;
    private UiManager _uiManager = null!;

    public void Init()
    {
        _levelService = Service.Require<LevelService>(nameof(RewardPiecesService));
        _levelMapService = Service.Require<LevelMapService>(nameof(RewardPiecesService));
        _buildingIncomeService = Service.Require<BuildingIncomeService>(nameof(RewardPiecesService));
        _analyticsService = Service.Require<AnalyticsService>(nameof(RewardPiecesService));
        _uiManager = Service.Require<UiManager>(nameof(RewardPiecesService));
    }

    public void DeInit()
    {
        _piecesWorld = null;
        _pieces = null;
    }

    /// <summary>The running number of the last piece id made or restored in this level.</summary>
    public int ObjectsCounter => _objectsCounter;

    /// <summary>
    /// A new piece of <paramref name="pieceId"/> and <paramref name="level"/> on <paramref name="position"/>, bubbled
    /// for a full lifetime when asked; its model comes with the next sync. -1 (logged) without a world or a body template.
    /// </summary>
    public int CreatePieceAtPos(string pieceId, Vector2Int position, int level, bool bubbled)
    {
        ArgumentNullException.ThrowIfNull(pieceId);
        if (!TryInstantiateBody("CreatePieceAtPos", out EcsWorld? world, out RewardPiece? piece))
        {
            return -1;
        }

        piece!.Transform.Position = new Vector3(position.Y, 0f, position.X);
        int entity = piece.SetupEntity(world!, position, pieceId, level);
        Pools pools = Data.Battle.Pools;
        if (bubbled)
        {
            ref RewardPieceBubbleComponent bubble = ref pools.RewardPieceBubblePool.Add(entity);
            bubble.TimeLeft = TimeSpan.FromSeconds(Data.Configs.RewardPiecesConfig?.BubbleItemsLifeTime ?? 0);
            bubble.WaitingForRewarded = false;
            pools.DraggablePool.Del(entity);
        }

        RewardPiece.SetupPersistentComponent(entity, CreatePersistentId(pieceId));
        pools.RewardPieceJustUpdatedPool.GetOrAdd(entity);
        pools.JustSpawnedPool.GetOrAdd(entity);
        piece.SyncPosition();
        piece.ShowBubble(bubbled);
        return entity;
    }

    /// <summary>The next id of the level: the counter grows first, so the first piece is number 1.</summary>
    public string CreatePersistentId(string pieceId)
    {
        _objectsCounter++;
        return PersistentIdPrefix + pieceId + "_" + _objectsCounter.ToString(CultureInfo.InvariantCulture);
    }

    public static bool IsMyPersistentId(string? persistentId) =>
        persistentId != null && persistentId.StartsWith(PersistentIdPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The piece a saved id names, at (0, 0) and level 1 until the save's codecs apply its tile, level, bubble and
    /// draggability. The id's number keeps the counter above it. -1 for an id that is not "piece_" + id + "_" +
    /// number; the save loader then logs the id and skips the record.
    /// </summary>
    public int CreatePieceFromPersistentId(string persistentId)
    {
        ArgumentNullException.ThrowIfNull(persistentId);
        if (!TryParsePersistentId(persistentId, out string pieceId, out int number))
        {
            return -1;
        }

        if (!TryInstantiateBody("CreatePieceFromPersistentId", out EcsWorld? world, out RewardPiece? piece))
        {
            return -1;
        }

        _objectsCounter = Math.Max(_objectsCounter, number + 1);
        int entity = piece!.SetupEntity(world!, default, pieceId, 1);
        RewardPiece.SetupPersistentComponent(entity, persistentId);
        piece.ShowBubble(false);
        Data.Battle.Pools.RewardPieceJustUpdatedPool.GetOrAdd(entity);
        return entity;
    }

    /// <summary>
    /// Reads "piece_" + piece id + "_" + number. The number follows the last "_", so a damaged id with more parts
    /// still gives its kind; a missing or unreadable number, or an empty kind, is refused.
    /// </summary>
    public static bool TryParsePersistentId(string persistentId, out string pieceId, out int number)
    {
        pieceId = string.Empty;
        number = 0;
        if (!IsMyPersistentId(persistentId))
        {
            return false;
        }

        int last = persistentId.LastIndexOf('_');
        if (last < PersistentIdPrefix.Length)
        {
            return false;
        }

        pieceId = persistentId[PersistentIdPrefix.Length..last];
        return pieceId.Length > 0
            && int.TryParse(persistentId.AsSpan(last + 1), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The final reward at the top level; otherwise the model, the panel, the bubble and (unless merged) the tile's unit place.</summary>
    public void SyncProperties(int entity, bool merged)
    {
        Pools pools = Data.Battle.Pools;
        string id = pools.IdPool.Get(entity).Id ?? string.Empty;
        int level = pools.LevelPool.Get(entity).Level;
        if (Data.Configs.RewardPiecesConfig?.IsLastLevelReached(id, level) == true && SpawnFinalReward(entity, id, level))
        {
            return;
        }

        UpdateRewardPieceVisual(entity, merged, id, level);
        if (!merged)
        {
            UpdateMappings(entity);
        }
    }

    /// <summary>Swaps the level model under the piece's content, plays its animation, refreshes the panel and shows the bubble as it stands.</summary>
    public void UpdateRewardPieceVisual(int entity, bool merged, string id, int level)
    {
        Pools pools = Data.Battle.Pools;
        ref RewardPieceComponent piece = ref pools.RewardPiecePool.Get(entity);
        if (piece.PieceVisual.IsAlive())
        {
            SceneObject.Destroy(piece.PieceVisual!);
        }

        piece.PieceVisual = null;
        Template? model = Data.Configs.RewardPiecesVisualConfig?.GetVisual(id, level);
        Transform? content = pools.ContentTransformPool.Has(entity) ? pools.ContentTransformPool.Get(entity).Content : null;
        if (model != null)
        {
            // The models are laid out from the tile's corner, as level objects are; the content, as every draggable
            // object's, stands at the tile's middle, where it is carried and put down.
            piece.PieceVisual = model.Instantiate(content);
            piece.PieceVisual.Transform.LocalPosition = _modelOffset;
            SetupAnimation(piece.PieceVisual, merged);
        }

        if (pools.RewardPieceUiPool.Has(entity) && pools.RewardPieceUiPool.Get(entity).RewardPieceUi is { } panel)
        {
            panel.Update();
        }

        RewardPiece? body = BodyOf(entity);
        body?.ShowBubble(pools.RewardPieceBubblePool.Has(entity));
    }

    /// <summary>A free piece makes its tile a ground unit place; a bubbled one takes the tile's unit place away.</summary>
    public static void UpdateMappings(int entity)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        Pools pools = Data.Battle.Pools;
        if (!maps.HasMaps || !pools.PositionPool.Has(entity))
        {
            return;
        }

        Vector2Int tile = pools.PositionPool.Get(entity).Position;
        if (pools.RewardPieceBubblePool.Has(entity))
        {
            maps.UnitPlaceMap.RemoveUnitPlace(tile);
        }
        else
        {
            maps.UnitPlaceMap.AddGroundUnitPlace(tile);
        }
    }

    /// <summary>
    /// Replaces a top-level piece by its field reward on its tile: the entry for the player's level, else the entry
    /// with the lowest "MinLevel". A kind without any entry, or with a kind of reward a piece cannot pay, is logged
    /// once and the piece stays; false then.
    /// </summary>
    public bool SpawnFinalReward(int entity, string id, int level)
    {
        Pools pools = Data.Battle.Pools;
        RewardPiecesConfig? config = Data.Configs.RewardPiecesConfig;
        RewardPiecesRewardData? reward = config?.GetPieceReward(id, level) ?? config?.GetLowestPieceReward(id);
        FieldRewardType type = reward?.RewardType ?? FieldRewardType.Dynamite;
        FieldRewardService rewards = Service.Get<FieldRewardService>();
        if (reward == null || !IsPayable(type))
        {
            if (_kindsWithoutReward.Add(id))
            {
                ErrorLog.Write(reward == null
                    ? "RewardPiecesService.SpawnFinalReward: piece " + id + " has no reward; the piece stays"
                    : string.Format(CultureInfo.InvariantCulture, "Method not implemented for reward type: {0}", type));
            }

            return false;
        }

        // The reward is known and can be paid: only now does the piece go.
        pools.DestroyedPool.GetOrAdd(entity);
        ref RewardPieceComponent piece = ref pools.RewardPiecePool.Get(entity);
        if (piece.PieceVisual.IsAlive())
        {
            SceneObject.Destroy(piece.PieceVisual!);
        }

        piece.PieceVisual = null;
        Vector2Int tile = pools.PositionPool.Get(entity).Position;
        int created;
        switch (type)
        {
            case FieldRewardType.Soft:
                created = rewards.CreateSoftReward(tile, new LargeNumber(reward.Count));
                AddItemSource(created);
                break;
            case FieldRewardType.Hammers:
                created = rewards.CreateHammerReward(tile, new LargeNumber(reward.Count));
                AddItemSource(created);
                break;
            case FieldRewardType.Crystals:
                created = rewards.CreateCrystalReward(tile, reward.Count);
                AddItemSource(created);
                break;
            case FieldRewardType.Chest:
                created = rewards.CreateChestReward(tile, reward.ChestType);
                if (created >= 0)
                {
                    string chestId = ChestService.ChestAnalyticsId(reward.ChestType, string.Empty);
                    ref ChestAnalyticsDataComponent chest = ref pools.ChestAnalyticsDataPool.GetOrAdd(created);
                    chest.Source = AnalyticsSource;
                    chest.CurrencyIncomePlace = chestId;
                    chest.ItemSource = chestId;
                    chest.ItemSourceType = SourceType.Free;
                }

                break;
            default:
                created = rewards.CreateCardReward(tile, reward.CardRarity, reward.Count);
                if (created >= 0)
                {
                    ref ChestAnalyticsDataComponent card = ref pools.ChestAnalyticsDataPool.GetOrAdd(created);
                    card.Source = id;
                    card.ItemSource = AnalyticsSource;
                    card.ItemSourceType = SourceType.Free;
                    card.CurrencyIncomePlace = string.Empty;
                }

                break;
        }

        return true;
    }

    /// <summary>Fires "Merge" (when merged) and then "Idle" on the first animator in the model.</summary>
    public void SetupAnimation(SceneObject? model, bool merged)
    {
        Animator? animator = model.IsAlive() ? model!.GetComponentInChildren<Animator>() : null;
        if (animator == null || animator.RuntimeController == null)
        {
            return;
        }

        if (merged)
        {
            animator.SetTrigger(_mergeTrigger);
        }

        animator.SetTrigger(_idleTrigger);
    }

    /// <summary>
    /// The first free tile on a spiral around <paramref name="startPosition"/> inside its stretch of the field: not
    /// shielded, not locked, without occupant and without field reward. The start tile itself is never taken.
    /// </summary>
    public bool TryFindEmptyPositionAround(Vector2Int startPosition, out Vector2Int position)
    {
        position = default;
        LevelService level = _levelService;
        LevelMapService maps = _levelMapService;
        if (!maps.HasMaps)
        {
            return false;
        }

        RectInt bounds = level.GetChunkBounds(startPosition);
        int side = Math.Max(bounds.Width, bounds.Height);
        int attempts = 4 * side * side;
        if (attempts < 1)
        {
            return false;
        }

        FieldRewardService rewards = Service.Get<FieldRewardService>();
        var spiral = new SpiralOutGenerator();
        for (int i = 0; i < attempts; i++)
        {
            Vector2Int candidate = startPosition + spiral.Next();
            if (bounds.Contains(candidate.X, candidate.Y)
                && !maps.ShieldMap.IsPointShielded(candidate)
                && !maps.TilesLockMap.IsTileBlocked(candidate)
                && maps.OccupiedMap.GetEntitiesAtPosition(candidate).Count == 0
                && !rewards.IsAnyFieldRewardOnPosition(candidate))
            {
                position = candidate;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Per kind, the level-1 value of every piece on the field that does not yet make a whole final piece; kinds whose
    /// pieces add up to whole final pieces are left out. Kinds follow the pieces' filter order.
    /// </summary>
    public Dictionary<string, int> GetNoncollectablePiecesLeft()
    {
        _totals.Clear();
        if (EnsurePieces())
        {
            Pools pools = Data.Battle.Pools;
            foreach (int entity in _pieces!)
            {
                string id = pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id ?? string.Empty : string.Empty;
                int level = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 1;
                _totals[id] = _totals.GetValueOrDefault(id) + (1 << Math.Clamp(level - 1, 0, 30));
            }
        }

        return ReduceToNonCollectiblePieces(_totals);
    }

    /// <summary>Each kind's value modulo a final piece's value; kinds with nothing left over are left out.</summary>
    public static Dictionary<string, int> ReduceToNonCollectiblePieces(Dictionary<string, int> allPieces)
    {
        ArgumentNullException.ThrowIfNull(allPieces);
        RewardPiecesConfig? config = Data.Configs.RewardPiecesConfig;
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string id, int total) in allPieces)
        {
            int maxLevel = config?.GetPieceMaxLevel(id) ?? 1;
            int remainder = total % (1 << Math.Clamp(maxLevel - 1, 0, 30));
            if (remainder != 0)
            {
                result[id] = remainder;
            }
        }

        return result;
    }

    /// <summary>The gold an expiring bubble leaves: the passive income of a bubble's lifetime times the bubble's multiplier, at least 1.</summary>
    public LargeNumber GetBubbleExpireReward(string pieceId, int level)
    {
        RewardPiecesConfig? config = Data.Configs.RewardPiecesConfig;
        TimeSpan lifetime = TimeSpan.FromSeconds(config?.BubbleItemsLifeTime ?? 0);
        LargeNumber income = _buildingIncomeService.GetSoftPassiveIncome(lifetime);
        float multiplier = config?.GetBubbleData(pieceId, level)?.RewardMultiplier ?? 1f;
        income.Multiply((double)multiplier);
        return income < new LargeNumber(1) ? new LargeNumber(1) : income;
    }

    /// <summary>A tap on a bubble: the click report and the popup that opens it.</summary>
    public void BubbledPieceClicked(int piece)
    {
        _analyticsService.SendClick(AnalyticsUiConstants.MainScreen, AnalyticsUiConstants.BubblePopup);
        UiManager ui = _uiManager;
        ui.Show<RewardUnbubblePopup>(Panels.RewardUnbubblePopup).Setup(piece);
    }

    /// <summary>Opens the bubble: reported, and the piece is free, draggable and mergeable again; its next sync refreshes it.</summary>
    public void UnbubblePiece(int piece, SourceType source)
    {
        Pools pools = Data.Battle.Pools;
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null || !world.IsAlive() || !world.IsEntityAlive(piece) || !pools.RewardPieceBubblePool.Has(piece))
        {
            return;
        }

        RewardPieceBubbleComponent bubble = pools.RewardPieceBubblePool.Get(piece);
        string id = pools.IdPool.Get(piece).Id ?? string.Empty;
        int level = pools.LevelPool.Get(piece).Level;
        _analyticsService.SendRewardPieceBubbleOpenEvent(id, level, (int)Math.Ceiling(bubble.TimeLeft.TotalSeconds), source);
        pools.RewardPieceBubblePool.Del(piece);
        pools.RewardPieceJustUpdatedPool.GetOrAdd(piece);
        pools.JustUnbubbledPool.GetOrAdd(piece);
        pools.DraggablePool.GetOrAdd(piece);
        Data.Battle.Empty.NeedSave = true;
    }

    /// <summary>
    /// A bubbled copy of a merged piece that has no partner of its kind and level among the other unbubbled pieces
    /// (an even number of others), on a free tile next to it; false when the kind has no bubble at that level, a
    /// partner exists or no tile is free.
    /// </summary>
    public bool TrySpawnBubbledPieceFor(int piece, EcsFilter unbubbledPieces)
    {
        ArgumentNullException.ThrowIfNull(unbubbledPieces);
        Pools pools = Data.Battle.Pools;
        string id = pools.IdPool.Get(piece).Id ?? string.Empty;
        int level = pools.LevelPool.Get(piece).Level;
        if (Data.Configs.RewardPiecesConfig?.GetBubbleData(id, level) == null)
        {
            return false;
        }

        int others = 0;
        foreach (int other in unbubbledPieces)
        {
            if (other != piece && pools.LevelPool.Get(other).Level == level && string.Equals(pools.IdPool.Get(other).Id, id, StringComparison.Ordinal))
            {
                others++;
            }
        }

        if ((others & 1) == 1 || !TryFindEmptyPositionAround(pools.PositionPool.Get(piece).Position, out Vector2Int tile))
        {
            return false;
        }

        CreatePieceAtPos(id, tile, level, bubbled: true);
        _analyticsService.SendRewardPieceBubbleSpawnEvent(id, level);
        return true;
    }

    /// <summary>A piece at <see cref="DebugFindEmptyPosition"/>.</summary>
    public int DebugCreatePiece(string pieceId, int level, bool bubbled) => CreatePieceAtPos(pieceId, DebugFindEmptyPosition(), level, bubbled);

    /// <summary>The first free tile, row by row, from the row after the tent's reach up to the closed gate; (0, 0) when none.</summary>
    public Vector2Int DebugFindEmptyPosition()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        LevelMapService maps = _levelMapService;
        if (world == null || !world.IsAlive() || !maps.HasMaps)
        {
            return default;
        }

        int maxRow = 0;
        foreach (int tent in world.Filter<TentMaxRowComponent>().End())
        {
            maxRow = Data.Battle.Pools.TentMaxRowPool.Get(tent).MaxRow;
            break;
        }

        FieldRewardService rewards = Service.Get<FieldRewardService>();
        for (int row = maxRow + 1; row <= Data.Battle.ClosedGatesRow; row++)
        {
            for (int column = 0; column < Data.Battle.Empty.MapColumns; column++)
            {
                var tile = new Vector2Int(row, column);
                if (!maps.ShieldMap.IsPointShielded(tile) && !maps.TilesLockMap.IsTileBlocked(tile)
                    && maps.OccupiedMap.GetEntitiesAtPosition(tile).Count == 0 && !rewards.IsAnyFieldRewardOnPosition(tile))
                {
                    return tile;
                }
            }
        }

        return default;
    }

    public void DebugCleanupPieces()
    {
        if (EnsurePieces())
        {
            foreach (int piece in _pieces!)
            {
                Data.Battle.Pools.DestroyedPool.GetOrAdd(piece);
            }
        }
    }

    /// <summary>The level's bubble state; a zero value without one.</summary>
    public LevelRewardPieceBubbleComponent DebugGetBubblesState()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world != null && world.IsAlive())
        {
            foreach (int state in world.Filter<LevelRewardPieceBubbleComponent>().End())
            {
                return Data.Battle.Pools.LevelRewardPieceBubblePool.Get(state);
            }
        }

        return default;
    }

    /// <summary>Bubbles may spawn again at once, from zero.</summary>
    public void DebugResetBubblesState()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null || !world.IsAlive())
        {
            return;
        }

        foreach (int entity in world.Filter<LevelRewardPieceBubbleComponent>().End())
        {
            ref LevelRewardPieceBubbleComponent state = ref Data.Battle.Pools.LevelRewardPieceBubblePool.Get(entity);
            state.IsActive = true;
            state.BubblesDropped = 0;
            state.TimeToNextBubble = TimeSpan.Zero;
        }
    }

    private static bool IsPayable(FieldRewardType type) =>
        type is FieldRewardType.Soft or FieldRewardType.Hammers or FieldRewardType.Crystals or FieldRewardType.Chest or FieldRewardType.Card;

    private static void AddItemSource(int reward)
    {
        if (reward >= 0)
        {
            Data.Battle.Pools.ItemSourceAnalyticsPool.GetOrAdd(reward).Source = AnalyticsSource;
        }
    }

    private static RewardPiece? BodyOf(int entity)
    {
        Pools pools = Data.Battle.Pools;
        SceneObject? obj = pools.SceneObjectPool.Has(entity) ? pools.SceneObjectPool.Get(entity).SceneObject : null;
        return obj.IsAlive() ? obj!.GetComponent<RewardPiece>() : null;
    }

    private bool EnsurePieces()
    {
        EcsWorld? world = BattleWorldAccess.Current;
        if (world == null || !world.IsAlive())
        {
            return false;
        }

        if (!ReferenceEquals(world, _piecesWorld))
        {
            _piecesWorld = world;
            _pieces = world.Filter<RewardPieceComponent>().End();
        }

        return true;
    }

    private static bool TryInstantiateBody(string operation, out EcsWorld? world, out RewardPiece? piece)
    {
        piece = null;
        world = BattleWorldAccess.Current;
        if (world == null || !world.IsAlive())
        {
            ErrorLog.Write("RewardPiecesService." + operation + ": no battle world");
            return false;
        }

        Template? template = Data.Configs.RewardPiecesVisualConfig?.BaseTemplate;
        if (template == null)
        {
            ErrorLog.Write("RewardPiecesService." + operation + ": Configs/RewardPiecesVisualConfig has no base template");
            return false;
        }

        SceneObject copy = template.Instantiate(null);
        piece = copy.GetComponent<RewardPiece>();
        if (piece == null)
        {
            ErrorLog.Write("RewardPiecesService." + operation + ": the base template carries no RewardPiece");
            SceneObject.Destroy(copy);
            return false;
        }

        return true;
    }
}
