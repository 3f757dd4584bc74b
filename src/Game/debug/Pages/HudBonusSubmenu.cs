using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Hud Bonus": the HUD-bonus debug panel's switch, a bonus started by reward type and option (with or
/// without the availability checks) or by id, the no-repeat bags marked used up, and the reward the next portal box
/// offers. A bonus starts only while none runs.
/// </summary>
public static class HudBonusSubmenu
{
    public const string Title = "Hud Bonus";

    /// <summary>The value of a bonus started without validation.</summary>
    public const int UnvalidatedValue = 10;

    /// <summary>Whether the main page lists this page: while the HUD bonus or its portal use is on.</summary>
    public static bool IsInUse() => RemoteConfigWrapper.IsHudBonusActive || RemoteConfigWrapper.IsHudBonusPortal;

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        HudBonusService bonuses = Service.Require<HudBonusService>(nameof(HudBonusSubmenu));
        AnalyticsService analytics = Service.Require<AnalyticsService>(nameof(HudBonusSubmenu));
        List<HudBonusRewardConfig> rewards = Data.Configs.HudBonusConfig?.RewardsData?.Rewards ?? [];
        if (rewards.Count == 0)
        {
            ErrorLog.Write("HudBonusSubmenu: the HUD bonus has no rewards configured; the page's lists are empty and its buttons do nothing");
        }

        var selection = new Selection(rewards);
        List<string> ids = rewards.Select(r => r.Id).ToList();
        void TryStart(HudBonusRewardItem? item) => TryStartReward(bonuses, analytics, item);

        DDMCheckbox.Create(context, "Panel On/Off", Data.Meta.HudBonusMeta.DebugPanelEnabled.Value, value => Data.Meta.HudBonusMeta.DebugPanelEnabled.Value = value);
        DDMLabel.Create(context, string.Empty);
        DDMLabel.Create(context, "Activate bonus by option");
        DDMDropdown.Create(context, "Reward type", () => selection.Types.Select(t => t.ToString()).ToList(), () => 0, selection.ChooseType);
        selection.OptionDropdown = DDMDropdown.Create(context, "Option", () => selection.OptionNames, () => 0, selection.ChooseOption);
        DDMButton.Create(context, "Try create", () =>
        {
            if (selection.HasChoice)
            {
                TryStart(bonuses.RewardSelector?.TryCreateReward(selection.RewardType, selection.Option));
            }
        });
        DDMButton.Create(context, "Create without validation", () =>
        {
            HudBonusRewardConfig? row = rewards.FirstOrDefault(r => selection.HasChoice && r.RewardType == selection.RewardType && r.Option == selection.Option);
            if (row != null)
            {
                TryStart(UnvalidatedReward(bonuses, row));
            }
        });
        DDMLabel.Create(context, string.Empty);
        DDMButton.Create(context, "Empty bags for refilling", () => EmptyBags(rewards));
        DDMLabel.Create(context, string.Empty);
        DDMLabel.Create(context, "Activate bonus by ID");
        DDMDropdownButton.Create(context, "Bonus ID", () => ids, id =>
        {
            if (id.Length > 0)
            {
                TryStart(bonuses.RewardSelector?.TryCreateReward(id));
            }
        });
        DDMLabel.Create(context, string.Empty);
        DDMLabel.Create(context, "PORTAL:");
        DDMLabel.Create(context, "Next portal bonus with ID");
        List<string> portalOptions = [string.Empty, .. ids];
        DDMDropdown.Create(context, "Bonus ID", () => portalOptions, () => Math.Max(0, portalOptions.IndexOf(Data.Debug.PortalHudBonusId ?? string.Empty)), index =>
        {
            if (index >= 0 && index < portalOptions.Count)
            {
                Data.Debug.PortalHudBonusId = portalOptions[index];
            }
        });
    }

    /// <summary>Starts the bonus and reports it available, when there is one and no bonus runs; otherwise nothing.</summary>
    public static void TryStartReward(HudBonusService bonuses, AnalyticsService analytics, HudBonusRewardItem? item)
    {
        ArgumentNullException.ThrowIfNull(bonuses);
        ArgumentNullException.ThrowIfNull(analytics);
        if (item == null || bonuses.ExistCurrentBonus())
        {
            return;
        }

        bonuses.StartBonusReward(item);
        analytics.SendHudBonusAvailable();
    }

    /// <summary>
    /// The reward of <paramref name="row"/> without its availability checks: of value 10, except a hero's, whose value
    /// is the index of the hero offered (10 names no hero), so it is taken from the row's option.
    /// </summary>
    public static HudBonusRewardItem? UnvalidatedReward(HudBonusService bonuses, HudBonusRewardConfig row)
    {
        ArgumentNullException.ThrowIfNull(bonuses);
        ArgumentNullException.ThrowIfNull(row);
        return row.RewardType == RewardType.Hero
            ? bonuses.RewardSelector?.TryCreateReward(row)
            : new HudBonusRewardItem(row.Id, new LargeNumber(UnvalidatedValue));
    }

    /// <summary>
    /// Marks every configured reward as offered in its way of paying's no-repeat entry (ways without an entry are
    /// skipped), so each bag counts as used up and refills at its next selection. In memory until that entry's next write.
    /// </summary>
    public static void EmptyBags(IEnumerable<HudBonusRewardConfig> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        PlayerPrefsHudBonusSourceTypePrevId bags = Data.Meta.HudBonusMeta.SourceTypesPrevId;
        var entries = new Dictionary<SourceType, HudBonusSourceTypePrevId?>();
        foreach (HudBonusRewardConfig reward in rewards)
        {
            if (!entries.TryGetValue(reward.SourceType, out HudBonusSourceTypePrevId? entry))
            {
                entry = bags.GetHudBonusSourceTypePrevIdData(reward.SourceType);
                entries[reward.SourceType] = entry;
            }

            if (entry != null && !entry.PrevIds.Contains(reward.Id))
            {
                entry.PrevIds.Add(reward.Id);
            }
        }
    }

    /// <summary>The page's "Activate bonus by option" choice: a reward type and one of its options.</summary>
    private sealed class Selection
    {
        private readonly List<HudBonusRewardConfig> _rewards;
        private List<int> _options = [];

        public Selection(List<HudBonusRewardConfig> rewards)
        {
            _rewards = rewards;
            Types = rewards.Select(r => r.RewardType).Distinct().ToList();
            RewardType = Types.Count > 0 ? Types[0] : default;
            UpdateOptionNames();
        }

        public List<RewardType> Types { get; }

        public RewardType RewardType { get; private set; }

        public int Option { get; private set; }

        public List<string> OptionNames { get; private set; } = [];

        public Dropdown? OptionDropdown { get; set; }

        public bool HasChoice => Types.Count > 0 && _options.Count > 0;

        public void ChooseType(int index)
        {
            if (index < 0 || index >= Types.Count)
            {
                return;
            }

            RewardType = Types[index];
            OptionDropdown?.Options.Clear();
            UpdateOptionNames();
            if (OptionDropdown != null)
            {
                OptionDropdown.Options = OptionNames;
                OptionDropdown.SetValueWithoutNotify(0);
                OptionDropdown.RefreshShownValue();
            }
        }

        public void ChooseOption(int index)
        {
            if (index >= 0 && index < _options.Count)
            {
                Option = _options[index];
            }
        }

        // The type's distinct options in table order; the first becomes the choice.
        private void UpdateOptionNames()
        {
            _options = _rewards.Where(r => r.RewardType == RewardType).Select(r => r.Option).Distinct().ToList();
            OptionNames = _options.Select(o => o.ToString(CultureInfo.InvariantCulture)).ToList();
            Option = _options.Count > 0 ? _options[0] : 0;
        }
    }
}
