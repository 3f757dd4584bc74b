using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The chest service of the level, as far as the stages need it: the analytics id of a chest. The chest work adds
/// opening, rewards and the free chests.
/// </summary>
public sealed class ChestService : IService
{
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>A chest's content (its bank seed or -1): the chest work rolls it from the chest tables; meanwhile it is empty.</summary>
    public RewardData CreateRewardFromChest(string? chestId, int chestEntity, int randomSeed) => new RewardData();

    /// <summary>The analytics id of a chest; see <see cref="ChestAnalyticsId"/>.</summary>
    public string GetChestAnalyticsId(string? chestType, string? specialChestPostfix) => ChestAnalyticsId(chestType, specialChestPostfix);

    /// <summary>
    /// <see cref="GetChestAnalyticsId"/> without the level's locator: a fixed chest (an id of the chest table) gives its
    /// visual id, "_" and the chest id; any other chest type is a random chest and stays as it is, followed by "_" and
    /// the postfix when one is given.
    /// </summary>
    public static string ChestAnalyticsId(string? chestType, string? specialChestPostfix)
    {
        string type = chestType ?? string.Empty;
        if (TryGetFixedChestVisualId(type, out string visualId))
        {
            return visualId + "_" + type;
        }

        return string.IsNullOrEmpty(specialChestPostfix) ? type : type + "_" + specialChestPostfix;
    }

    private static bool TryGetFixedChestVisualId(string chestId, out string visualId)
    {
        visualId = string.Empty;
        if (chestId.Length == 0 || !Data.IsCreated)
        {
            return false;
        }

        ChestsConfig? chests = Data.Configs.ChestsConfig;
        if (chests?.RawData is not JObject root || root["config"] is not JArray list)
        {
            return false;
        }

        foreach (JToken entry in list)
        {
            if (entry is JObject chest && chest["Id"] is JValue { Type: JTokenType.String } id && string.Equals((string?)id, chestId, StringComparison.Ordinal))
            {
                visualId = chest["VisualId"] is JValue { Type: JTokenType.String } visual ? (string?)visual ?? string.Empty : string.Empty;
                return true;
            }
        }

        return false;
    }
}
