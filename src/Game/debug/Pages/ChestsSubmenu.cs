using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Chests": opens a number of generated chests of a chosen type within one press and pays each one as it
/// opens, through the same commands as a chest on the field. The development log gets a line per chest with cards
/// and one for the run's total.
/// </summary>
public static class ChestsSubmenu
{
    public const string Title = "Chests";

    /// <summary>Where the run's gold, hammers and cards come from, for the analytics.</summary>
    public const string DebugPlace = "debug";

    public const string ChestHead = "Debug Chest rewards:";
    public const string TotalHead = "Debug <color=#00ff00>TOTAL</color> rewards:";

    private static readonly ChestAnalyticsDataComponent _attribution = new()
    {
        CurrencyIncomePlace = DebugPlace,
        ItemSource = DebugPlace,
        ItemSourceType = SourceType.Free,
    };

    // How many chests a press opens: kept while the application runs.
    private static int _chestsCount = 1;

    public static int ChestsCount => _chestsCount;

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        ChestService chests = Service.Require<ChestService>(nameof(ChestsSubmenu));
        DDMInput.Create(context, "Chests count", InputContentType.Integer, _chestsCount.ToString(CultureInfo.InvariantCulture), text =>
        {
            if (DDMMain.TryParseWhole(text, out int count))
            {
                _chestsCount = count;
            }
        });
        DDMDropdownButton.Create(context, "Add Chest", () => Data.Configs.ChestTypesConfig?.ChestTypes.ToList() ?? [], type => OpenChests(chests, type, _chestsCount));
    }

    /// <summary>
    /// Opens <paramref name="count"/> chests of <paramref name="chestType"/>, each with a fresh seed, paying and
    /// logging each in turn, then logs the run's total; nothing for a count of 0 or less. Returns the total.
    /// </summary>
    public static RewardData OpenChests(ChestService chests, string chestType, int count)
    {
        ArgumentNullException.ThrowIfNull(chests);
        var total = new RewardData();
        if (count <= 0 || string.IsNullOrEmpty(chestType))
        {
            return total;
        }

        for (int left = count; left > 0; left--)
        {
            RewardData reward = chests.CreateRewardFromNoGateChest(chestType, chests.GetRandomChestRewardsSeed());
            total += reward;
            LoggingChestRewards(reward);
            ApplyReward(reward);
        }

        LoggingTotalResult(total);
        return total;
    }

    /// <summary>Pays gold, hammers, cards and perks of one chest, each only when there is some.</summary>
    public static void ApplyReward(RewardData reward) => ChestRewardCollector.ApplyReward(reward, _attribution);

    public static void LoggingChestRewards(RewardData reward) => WriteRewards(ChestHead, reward);

    public static void LoggingTotalResult(RewardData reward) => WriteRewards(TotalHead, reward);

    /// <summary>The log text of a bundle: the head, its hammers, its card counts per rarity; null for a bundle without cards.</summary>
    public static string? RewardsText(string head, RewardData reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var text = new StringBuilder(head);
        if (reward.Hammer.Value > 0d)
        {
            text.Append(" <color=#ffffff>hammers=").Append(reward.Hammer.ToStringFormatted(3)).Append("</color>;");
        }

        if (reward.Cards.Count == 0)
        {
            return null;
        }

        var byRarity = new List<(RarityType Rarity, int Count)>();
        foreach (KeyValuePair<string, int> card in reward.Cards)
        {
            RarityType rarity = Data.Configs.CardsConfig?.GetCardInfoById(card.Key)?.RarityType ?? RarityType.Unknown;
            int at = byRarity.FindIndex(r => r.Rarity == rarity);
            if (at < 0)
            {
                byRarity.Add((rarity, card.Value));
            }
            else
            {
                byRarity[at] = (rarity, byRarity[at].Count + card.Value);
            }
        }

        text.Append(" <color=#ffffff>cards => [");
        for (int i = 0; i < byRarity.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            (RarityType rarity, int count) = byRarity[i];
            text.Append(ColourTag(rarity))
                .Append(string.Format(CultureInfo.InvariantCulture, "{0}={1}", RarityName(rarity), count))
                .Append("</color>");
        }

        return text.Append("]</color>;").ToString();
    }

    internal static void Forget() => _chestsCount = 1;

    // The text is built only when the chests' topic passes the log's mask (and the call is gone from player builds).
    private static void WriteRewards(string head, RewardData reward)
    {
        if (reward.Cards.Count > 0)
        {
            GlobalService.Debug.Log(() => RewardsText(head, reward)!, DebugLogType.Chests);
        }
    }

    private static string ColourTag(RarityType rarity) => rarity switch
    {
        RarityType.Common => "<color=#00ff00>",
        RarityType.Rare => "<color=#ffff00>",
        RarityType.Epic => "<color=#ff9900>",
        RarityType.Mythic => "<color=#FF00FF>",
        _ => string.Empty,
    };

    // Mythic shares its number with MaxRarity, so the enumeration's own name of it is not to be relied on.
    private static string RarityName(RarityType rarity) => rarity switch
    {
        RarityType.Common => nameof(RarityType.Common),
        RarityType.Rare => nameof(RarityType.Rare),
        RarityType.Epic => nameof(RarityType.Epic),
        RarityType.Mythic => nameof(RarityType.Mythic),
        _ => rarity.ToString(),
    };
}
