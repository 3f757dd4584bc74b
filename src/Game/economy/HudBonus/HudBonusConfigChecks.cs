using System.Globalization;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Options;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Configs.HudBonusConfigs;

/// <summary>
/// The rules the HUD bonus tables must keep to be played: what a grant's analytics place can name, what the stored
/// pair lists can hold, and what the selector and its lookups read without a fallback.
/// </summary>
internal static class HudBonusConfigChecks
{
    // The stored pair lists join entries with ",", an id and its number with "#", and prev-id lists with the at sign.
    private static readonly char[] _idSeparators = { '#', ',', '@' };

    /// <summary>Why the settings cannot be played, or null.</summary>
    public static string? SettingsProblem(HudBonusConfigData settings)
    {
        if (settings.TypesQueue == null || settings.TypesQueue.Length == 0)
        {
            return "\"types_queue\" is missing or empty";
        }

        if (settings.WarriorLevelPriceFactors == null || settings.WarriorLevelPriceFactors.Length == 0 || Array.Exists(settings.WarriorLevelPriceFactors, f => f == null))
        {
            return "\"warrior_price_factors\" is missing or empty";
        }

        if (settings.HammersShowLimit == null || settings.HammersShowLimit.Length == 0 || Array.Exists(settings.HammersShowLimit, f => f == null))
        {
            return "\"hammers_show_limit\" is missing or empty";
        }

        if (settings.GoldWarriorsCountArray == null || settings.GoldWarriorsCountArray.Length == 0 || Array.Exists(settings.GoldWarriorsCountArray, f => f == null))
        {
            return "\"gold_warriors_count\" is missing or empty";
        }

        if (settings.AdaptiveQueue == null)
        {
            return "\"adaptive_queue\" is missing";
        }

        if (settings.AdaptiveQueue.Enabled)
        {
            // A spend-cohort rise removes ads from the queue, so the ads info is needed even when none is queued.
            foreach (SourceType kind in settings.TypesQueue.Append(SourceType.Ads).Distinct())
            {
                if (settings.AdaptiveQueue.GetSourceInfo(kind) == null)
                {
                    return "the adaptive queue has no \"source_info\" for " + kind;
                }
            }
        }

        return null;
    }

    /// <summary>The rows that can be played, in table order; each left-out row is logged with what it breaks.</summary>
    public static List<HudBonusRewardConfig> AcceptedRows(List<HudBonusRewardConfig>? rows)
    {
        var accepted = new List<HudBonusRewardConfig>();
        if (rows == null)
        {
            return accepted;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            HudBonusRewardConfig? row = rows[i];
            if (row == null)
            {
                // The converter has logged why.
                continue;
            }

            string? problem = RowProblem(row);
            if (problem == null)
            {
                accepted.Add(row);
            }
            else
            {
                ErrorLog.Write(string.Format(
                    CultureInfo.InvariantCulture,
                    "HudBonusConfig: reward row {0} (id \"{1}\", type {2}, option {3}, price {4}) refused: {5}",
                    i,
                    row.Id,
                    row.RewardType,
                    row.Option,
                    row.SourceType,
                    problem));
            }
        }

        return accepted;
    }

    private static string? RowProblem(HudBonusRewardConfig row)
    {
        if (row.Id == null || row.Id.IndexOfAny(_idSeparators) >= 0)
        {
            return "the id is missing or holds \"#\", \",\" or \"@\"";
        }

        if (row.SourceType is not (SourceType.Free or SourceType.Ads or SourceType.HardCurrency))
        {
            return "the price must be Free, Ads or HardCurrency";
        }

        if (row.RewardType == RewardType.Undefined || !Enum.IsDefined(row.RewardType))
        {
            return "the type is missing or unknown";
        }

        if (!HudBonusOptionPairs.HasLogic(row.RewardType, row.Option))
        {
            return "no option logic serves this type and option";
        }

        if (row.RewardType != RewardType.Hero && row.Parameters == null)
        {
            return "\"params\" is missing";
        }

        if (row.NoInterestAdditionalBonusCooldown == null || row.ShowLimitAdditionalBonusCooldown == null)
        {
            return "\"no_interest\" or \"show_limit\" is missing";
        }

        return null;
    }
}
