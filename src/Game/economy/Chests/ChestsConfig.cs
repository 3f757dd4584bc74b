using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The fixed chests ("chests_config", general reader): each chest id with its visual id and a literal reward list.
/// At load "dummy" rows are dropped, gold and hammer rows take their amount from <c>Count</c>, and a later chest of
/// one id replaces an earlier one. A chest id containing ";" is refused (the bank stores chest sequences
/// ";"-terminated).
/// </summary>
public sealed class ChestsConfig
{
    public const string Key = "chests_config";
    public const string SoftReward = "soft";
    public const string HammerReward = "hammer";
    public const string DummyReward = "dummy";

    private readonly Dictionary<string, ChestConfigData> _chests = new(StringComparer.Ordinal);
    private readonly DataErrorLog _errors = new();

    public ChestsConfig()
        : this(RemoteConfigWrapper.ChestConfig)
    {
    }

    public ChestsConfig(string? json)
    {
        if (!ConfigJson.TryReadToken(json, nameof(ChestsConfig), Key, out JToken? token))
        {
            return;
        }

        if (token is not JObject root)
        {
            ConfigJson.LogCannotParse(nameof(ChestsConfig), Key, "the text is not a JSON object");
            return;
        }

        var data = new ChestsConfigData();
        if (!ConfigJson.TryPopulate(root, data, out string? problem))
        {
            ConfigJson.LogCannotParse(nameof(ChestsConfig), Key, problem ?? "unreadable");
            return;
        }

        HasData = true;
        ConfigData = data;
        foreach (ChestConfigData? chest in data.config ?? new List<ChestConfigData?>())
        {
            if (chest == null || string.IsNullOrEmpty(chest.Id))
            {
                ConfigJson.LogCannotParse(nameof(ChestsConfig), Key, "a chest has no \"Id\"");
                continue;
            }

            if (chest.Id.Contains(';', StringComparison.Ordinal))
            {
                ConfigJson.LogCannotParse(nameof(ChestsConfig), Key, "the chest id " + RemoteResourceName.Quote(chest.Id) + " contains \";\"; the chest is left out");
                continue;
            }

            chest.Variants ??= new List<ChestRewardVariantConfig?>();
            foreach (ChestRewardVariantConfig? variant in chest.Variants)
            {
                if (variant == null)
                {
                    continue;
                }

                variant.Rewards ??= new List<ChestConfigRewardData?>();
                variant.Rewards.RemoveAll(static row => row == null || string.Equals(row.RewardType, DummyReward, StringComparison.Ordinal));
                foreach (ChestConfigRewardData? row in variant.Rewards)
                {
                    if (row!.RewardType is SoftReward or HammerReward)
                    {
                        row.RewardCount = new LargeNumber(row.Count);
                    }
                }
            }

            chest.Variants.RemoveAll(static variant => variant == null);
            _chests[chest.Id] = chest;
        }
    }

    /// <summary>True when the text was read.</summary>
    public bool HasData { get; }

    /// <summary>The table as read.</summary>
    public ChestsConfigData ConfigData { get; private set; } = new();

    /// <summary>The fixed chests by id.</summary>
    public IReadOnlyDictionary<string, ChestConfigData> Chests => _chests;

    /// <summary>True when the table has a chest of that id.</summary>
    public bool HasChest(string? chestId) => chestId != null && _chests.ContainsKey(chestId);

    /// <summary>The chest's visual id; null (logged "No chest reward with id: ") for an id the table lacks.</summary>
    public string? GetChestVisualId(string? chestId)
    {
        if (chestId != null && _chests.TryGetValue(chestId, out ChestConfigData? chest))
        {
            return chest.VisualId;
        }

        _errors.Write("No chest reward with id: " + chestId);
        return null;
    }

    /// <summary>
    /// The rewards of the chest's only variant. A chest without variants ("Chest &lt;id&gt; has no rewards"), with
    /// several (only one can be given), or missing ("No chest reward with id: ") gives null, logged once.
    /// </summary>
    public IReadOnlyList<ChestConfigRewardData>? GetChestReward(string? chestId)
    {
        if (chestId == null || !_chests.TryGetValue(chestId, out ChestConfigData? chest))
        {
            _errors.Write("No chest reward with id: " + chestId);
            return null;
        }

        if (chest.Variants == null || chest.Variants.Count == 0)
        {
            _errors.Write("Chest " + chestId + " has no rewards");
            return null;
        }

        if (chest.Variants.Count > 1)
        {
            _errors.Write("Chest " + chestId + " has " + chest.Variants.Count + " reward variants; a fixed chest gives one, so it gives none");
            return null;
        }

        return chest.Variants[0]!.Rewards!;
    }
}

/// <summary>The root of the fixed chest table.</summary>
public sealed class ChestsConfigData
{
    /// <summary>How long the reward screen waits before a tap continues.</summary>
    public int DelayTapToContinueMillisec = 500;
    public List<ChestConfigData?>? config = new();
}

/// <summary>One fixed chest.</summary>
public sealed class ChestConfigData
{
    public string Id = string.Empty;
    public string VisualId = string.Empty;
    public List<ChestRewardVariantConfig?>? Variants = new();
}

/// <summary>One reward list of a fixed chest.</summary>
public sealed class ChestRewardVariantConfig
{
    public List<ChestConfigRewardData?>? Rewards = new();
}

/// <summary>One reward row: "soft", "hammer", a building id (its card) or a perk id.</summary>
public sealed class ChestConfigRewardData
{
    public string RewardType = string.Empty;
    public int Count;

    /// <summary>The amount of a gold or hammer row (its <see cref="Count"/>).</summary>
    [NonSerialized]
    public LargeNumber RewardCount;
}
