using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The mergeable reward pieces, from "reward_pieces_config": each piece's top level, the reward it pays once merged
/// to the top (by the player's game level) and its bubbles; plus the card pool and the bubble timings. A bad id or
/// level never fails: it logs and answers false, none, 1 or the first entry.
/// </summary>
public sealed class RewardPiecesConfig
{
    public const string Key = "reward_pieces_config";

    private readonly Dictionary<string, RewardPiecesConfigData> _configs = new(StringComparer.Ordinal);
    private readonly List<string> _ids = new();
    private readonly string? _cardPool;
    private readonly int _bubbleItemsLifeTime;
    private readonly int _bubbleItemsCooldown;
    private readonly int _bubbleItemsMaxCount;

    public RewardPiecesConfig()
        : this(RemoteConfigWrapper.RewardPiecesConfig)
    {
    }

    public RewardPiecesConfig(string? json)
    {
        if (!ConfigJson.TryReadSimple(json, nameof(RewardPiecesConfig), Key, out RewardPiecesConfigFullData? data) || data!.config == null)
        {
            return;
        }

        foreach (RewardPiecesConfigData piece in data.config)
        {
            if (piece?.Id == null)
            {
                continue;
            }

            if (!_configs.ContainsKey(piece.Id))
            {
                _ids.Add(piece.Id);
            }

            _configs[piece.Id] = piece;
        }

        _cardPool = data.RewardPiecesCardPool;
        _bubbleItemsLifeTime = data.BubbleItemsLifeTime;
        _bubbleItemsCooldown = data.BubbleItemsCooldown;
        _bubbleItemsMaxCount = data.BubbleItemsMaxCount;
    }

    /// <summary>The card pool of the pieces' card rewards; null when the table is empty.</summary>
    public string? CardPool => _cardPool;

    public int BubbleItemsLifeTime => _bubbleItemsLifeTime;

    public int BubbleItemsCooldown => _bubbleItemsCooldown;

    public int BubbleItemsMaxCount => _bubbleItemsMaxCount;

    /// <summary>Every piece id, in the order first listed.</summary>
    public List<string> AllPieceIds => new(_ids);

    /// <summary>True exactly when <paramref name="level"/> is the piece's top level.</summary>
    public bool IsLastLevelReached(string pieceId, int level)
    {
        RewardPiecesConfigData? piece = FindWithLevel(pieceId, level);
        return piece != null && level == piece.Levels;
    }

    /// <summary>The first bubble entry that holds that level, or null.</summary>
    public RewardPiecesBubbleData? GetBubbleData(string pieceId, int level)
    {
        RewardPiecesConfigData? piece = FindWithLevel(pieceId, level);
        if (piece?.Bubbles == null)
        {
            return null;
        }

        foreach (RewardPiecesBubbleData bubble in piece.Bubbles)
        {
            if (bubble != null && bubble.Level == level)
            {
                return bubble;
            }
        }

        return null;
    }

    /// <summary>
    /// The reward of a piece merged to <paramref name="level"/>: none below the top level (no log); at the top, the
    /// last entry in list order whose "MinLevel" is at most the player's level, or none.
    /// </summary>
    public RewardPiecesRewardData? GetPieceReward(string pieceId, int level)
    {
        RewardPiecesConfigData? piece = FindWithLevel(pieceId, level);
        if (piece == null || level < piece.Levels)
        {
            return null;
        }

        return ChooseReward(piece);
    }

    /// <summary>The reward the piece pays at its top level for the player's level, or none.</summary>
    public RewardPiecesRewardData? GetPieceReward(string pieceId)
    {
        RewardPiecesConfigData? piece = Find(pieceId);
        return piece == null ? null : ChooseReward(piece);
    }

    /// <summary>The reward entry with the lowest "MinLevel" (the first of equals); none for an unknown piece or an empty list.</summary>
    public RewardPiecesRewardData? GetLowestPieceReward(string pieceId)
    {
        RewardPiecesConfigData? piece = Find(pieceId);
        RewardPiecesRewardData? lowest = null;
        foreach (RewardPiecesRewardData reward in piece?.Reward ?? new List<RewardPiecesRewardData>())
        {
            if (reward != null && (lowest == null || reward.MinLevel < lowest.MinLevel))
            {
                lowest = reward;
            }
        }

        return lowest;
    }

    /// <summary>The piece's top level; 1 (logged) for an unknown piece.</summary>
    public int GetPieceMaxLevel(string pieceId) => Find(pieceId)?.Levels ?? 1;

    /// <summary>The reward kind in lower case followed by "_pcs" ("card_pcs"); empty without a reward.</summary>
    public string GetAnalyticsItemType(string pieceId)
    {
        RewardPiecesRewardData? reward = GetPieceReward(pieceId);
        if (reward == null)
        {
            return string.Empty;
        }

        string type = reward.Type ?? string.Empty;
        int colon = type.IndexOf(':', StringComparison.Ordinal);
        return (colon < 0 ? type : type[..colon]).ToLowerInvariant() + "_pcs";
    }

    /// <summary>The part after the last ":" of the reward type (the whole type without one), lower case, + "_pcs".</summary>
    public string GetAnalyticsItemId(string pieceId)
    {
        RewardPiecesRewardData? reward = GetPieceReward(pieceId);
        if (reward == null)
        {
            return string.Empty;
        }

        string type = reward.Type ?? string.Empty;
        int colon = type.LastIndexOf(':');
        return (colon < 0 ? type : type[(colon + 1)..]).ToLowerInvariant() + "_pcs";
    }

    private static RewardPiecesRewardData? ChooseReward(RewardPiecesConfigData piece)
    {
        if (piece.Reward == null)
        {
            return null;
        }

        int playerLevel = Data.Meta.CurrentLevel.Value;
        RewardPiecesRewardData? chosen = null;
        foreach (RewardPiecesRewardData reward in piece.Reward)
        {
            if (reward != null && reward.MinLevel <= playerLevel)
            {
                chosen = reward;
            }
        }

        return chosen;
    }

    private RewardPiecesConfigData? Find(string pieceId)
    {
        if (pieceId != null && _configs.TryGetValue(pieceId, out RewardPiecesConfigData? piece))
        {
            return piece;
        }

        ErrorLog.Write("No piece reward with id " + pieceId);
        return null;
    }

    private RewardPiecesConfigData? FindWithLevel(string pieceId, int level)
    {
        RewardPiecesConfigData? piece = Find(pieceId);
        if (piece == null)
        {
            return null;
        }

        if (level <= 0 || level > piece.Levels)
        {
            ErrorLog.Write(string.Format(CultureInfo.InvariantCulture, "Piece reward {0} has no level {1}", pieceId, level));
            return null;
        }

        return piece;
    }
}

/// <summary>The root of "reward_pieces_config".</summary>
public sealed class RewardPiecesConfigFullData
{
    public List<RewardPiecesConfigData>? config;
    public string? RewardPiecesCardPool;

    /// <summary>Seconds a bubbled piece stays.</summary>
    public int BubbleItemsLifeTime;

    /// <summary>Seconds between two bubbles.</summary>
    public int BubbleItemsCooldown;

    /// <summary>Most bubbles dropped.</summary>
    public int BubbleItemsMaxCount;
}

/// <summary>One reward piece.</summary>
public sealed class RewardPiecesConfigData
{
    public string Id = string.Empty;

    /// <summary>The piece's top level, reached by merging.</summary>
    public int Levels;

    public List<RewardPiecesRewardData> Reward = new();
    public List<RewardPiecesBubbleData> Bubbles = new();
}

/// <summary>
/// A piece's reward from a game level on: "Type" is a field reward kind, optionally followed by ":" and a card rarity
/// or a chest type ("Card:Epic", "Chest:wooden", "Soft").
/// </summary>
public sealed class RewardPiecesRewardData
{
    /// <summary>First game level on which this reward applies.</summary>
    public int MinLevel;

    public string Type = string.Empty;
    public int Count;

    /// <summary>The field reward kind named before the first ":"; a name of no kind logs and reads as Soft.</summary>
    public FieldRewardType RewardType
    {
        get
        {
            string kind = Before(Type);
            if (TryParseName(kind, out FieldRewardType value))
            {
                return value;
            }

            ErrorLog.Write($"RewardPiecesRewardData: reward type {RemoteResourceName.Quote(Type)} names no reward kind; Soft is used");
            return FieldRewardType.Soft;
        }
    }

    /// <summary>Common without ":", otherwise the rarity named after the first ":"; a name of no rarity logs and reads as Common.</summary>
    public RarityType CardRarity
    {
        get
        {
            int colon = (Type ?? string.Empty).IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                return RarityType.Common;
            }

            string rarity = Type![(colon + 1)..];
            if (TryParseName(rarity, out RarityType value))
            {
                return value;
            }

            ErrorLog.Write($"RewardPiecesRewardData: reward type {RemoteResourceName.Quote(Type)} names no card rarity; Common is used");
            return RarityType.Common;
        }
    }

    /// <summary>The part after the first ":", or the empty text.</summary>
    public string ChestType
    {
        get
        {
            string type = Type ?? string.Empty;
            int colon = type.IndexOf(':', StringComparison.Ordinal);
            return colon < 0 ? string.Empty : type[(colon + 1)..];
        }
    }

    private static string Before(string? type)
    {
        type ??= string.Empty;
        int colon = type.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? type : type[..colon];
    }

    /// <summary>A declared member name, exactly as written (numbers are not names).</summary>
    internal static bool TryParseName<TEnum>(string text, out TEnum value)
        where TEnum : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]))
        {
            return false;
        }

        return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}

/// <summary>A bubble that holds a piece of one level: what it costs to open and whether an ad opens it too.</summary>
public sealed class RewardPiecesBubbleData
{
    public int Level;

    /// <summary>Crystals to open it.</summary>
    public int OpenCost;

    public bool IsAvailableForAds;
    public float RewardMultiplier = 1f;
}
