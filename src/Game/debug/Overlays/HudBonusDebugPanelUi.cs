/*
 * Polls the HUD bonus state and writes it into four labels under a content object that it switches
 * on and off. Start fetches the services, then Update checks the remote switches and the panel's
 * own setting, refreshes the three short lines every frame and rebuilds the long description only
 * when IsWasChanges reports a change. UpdateDescription passes one shared StringBuilder through
 * AppendReward and on to the gold block for each reward, then empties it. Times are measured on
 * the simulation timestamp.
 */
using System.Globalization;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The HUD bonus's tuning panel, while the HUD bonus is on remotely and "Meta.HudBonus.DebugPanelEnabled" is on: the
/// seconds until the next bonus, the seconds left of the bonus on offer, the bonus entity with its flags, and a
/// description of the price-kind queue and pool, the adaptive queue's counters and every reward's state (green when
/// it can be drawn, red when a cooldown, the bag or its level holds it back).
/// </summary>
public sealed class HudBonusDebugPanelUi : Behaviour
{
    /// <summary>
    /// Six hex digits without the leading "#", which the code that writes the colour tag adds
    /// itself.
    /// </summary>
    public const string Green = "00FF00";
    public const string Red = "FF0000";

    [Serialized] private RectTransform? _contentRectTransform = null;
    [Serialized] private TextGraphic? _nextBonusCooldownText = null;
    [Serialized] private TextGraphic? _bonusDurationText = null;
    [Serialized] private TextGraphic? _currentBonusEntityText = null;
    [Serialized] private TextGraphic? _descriptionText = null;
    /// <summary>
    /// Kept between rebuilds to save allocations, so it must be empty whenever UpdateDescription
    /// begins.
    /// </summary>
    private readonly StringBuilder _descriptionStringBuilder = new();
    /// <summary>
    /// The panel's own copy of the pool as last seen; null until the first check, which therefore
    /// reports a change.
    /// </summary>
    private List<SourceType>? _lastCurrentSourceTypePool;
    private string? _lastPrevRewardId;
    private int _lastWarriorsCount;
    private HudBonusService? _hudBonus;
    private GatesService? _gates;
    private WarriorPriceService? _prices;
    private TimestampService? _timestamps;

    public bool IsShown => _contentRectTransform != null && _contentRectTransform.SceneObject.ActiveSelf;

    public string NextBonusCooldownText => _nextBonusCooldownText?.Text ?? string.Empty;

    public string BonusDurationText => _bonusDurationText?.Text ?? string.Empty;

    public string CurrentBonusEntityText => _currentBonusEntityText?.Text ?? string.Empty;

    public string DescriptionText => _descriptionText?.Text ?? string.Empty;

    private static HudBonusMeta Meta => Data.Meta.HudBonusMeta;

    /// <summary>
    /// Hides only the content object. Update has to keep running while the content is off, because
    /// Update is what switches it on again.
    /// </summary>
    protected override void Awake() => _contentRectTransform?.SceneObject.SetActive(false);

    /// <summary>
    /// The timestamps are assigned last, so once Update finds them set the other three services are
    /// set too. UpdateDescription and the gold block rely on that when they use _gates and _prices
    /// without a check.
    /// </summary>
    protected override void Start()
    {
        _hudBonus = Service.Require<HudBonusService>(nameof(HudBonusDebugPanelUi));
        _gates = Service.Require<GatesService>(nameof(HudBonusDebugPanelUi));
        _prices = Service.Require<WarriorPriceService>(nameof(HudBonusDebugPanelUi));
        _timestamps = Service.Require<TimestampService>(nameof(HudBonusDebugPanelUi));
    }

    protected override void Update()
    {
        if (_contentRectTransform == null || _timestamps == null || _hudBonus == null)
        {
            return;
        }

        // Either remote switch is enough to go on; the content is hidden here only when both are
        // off.
        if (!RemoteConfigWrapper.IsHudBonusActive && !RemoteConfigWrapper.IsHudBonusPortal)
        {
            SetShown(false);
            return;
        }

        bool on = Meta.DebugPanelEnabled.Value;
        SetShown(on);
        if (!on)
        {
            return;
        }

        // Both time lines are computed against this one instant, so they agree with each other
        // within a frame.
        DateTime now = _timestamps.GetSimulationTimestamp();
        SetText(_nextBonusCooldownText, NextBonusCooldown(now));
        SetText(_bonusDurationText, BonusOnOffer(now, out string entityLine));
        SetText(_currentBonusEntityText, entityLine);
        // IsWasChanges stores what it compares, so ask it once per frame: an extra call elsewhere
        // could use up a change before the description is rebuilt.
        if (IsWasChanges())
        {
            UpdateDescription();
        }
    }

    /// <summary>Whether the description must be rebuilt; remembers the pool, the previous reward and the bought warriors.</summary>
    public bool IsWasChanges()
    {
        // The three tests run without an early return, so every remembered value is updated in the
        // same call. Returning at the first difference would spread simultaneous changes over
        // several frames and rebuild the text each time.
        bool changed = false;
        List<SourceType> pool = Meta.CurrentSourceTypePool.Value;
        if (_lastCurrentSourceTypePool == null || !IsEqualLists(_lastCurrentSourceTypePool, pool))
        {
            // Copies the list, because a kept reference would be compared with itself after an
            // in-place change and show no difference.
            _lastCurrentSourceTypePool = new List<SourceType>(pool);
            changed = true;
        }

        string prevRewardId = Meta.PrevRewardId.Value;
        // An empty remembered id counts as a change, so the description is rebuilt on every call
        // until a previous reward id exists.
        if (string.IsNullOrEmpty(_lastPrevRewardId) || !string.Equals(_lastPrevRewardId, prevRewardId, StringComparison.Ordinal))
        {
            _lastPrevRewardId = prevRewardId;
            changed = true;
        }

        // The gold block's prices depend on the number of warriors bought, so a purchase has to
        // refresh the description.
        int warriors = Data.Battle.Empty.WarriorsBought.Value;
        if (_lastWarriorsCount != warriors)
        {
            _lastWarriorsCount = warriors;
            changed = true;
        }

        return changed;
    }

    /// <summary>
    /// Builds the whole description anew from the current data and needs Start to have run. Its
    /// numbers are a snapshot: a reward cooldown printed as 42 sec stays at 42 until the next
    /// rebuild.
    /// </summary>
    public void UpdateDescription()
    {
        StringBuilder text = _descriptionStringBuilder;
        int chunk = _gates!.GetCurrentGateNumber();
        text.Append(CultureInfo.InvariantCulture, $"<b>Chunk number</b>:{chunk}").Append('\n');
        text.Append("<b>Queue</b>:").AppendJoin(", ", Meta.SourceTypeQueue.Value).Append('\n');
        text.Append("<b>Pool</b>:").AppendJoin(", ", Meta.CurrentSourceTypePool.Value).Append('\n');
        text.Append('\n');

        HudBonusConfig? config = Data.Configs.HudBonusConfig;
        if (config?.ConfigData?.AdaptiveQueue is { Enabled: true } adaptive)
        {
            text.Append("<b>Status of price types:</b>").Append('\n');
            foreach (AdaptiveQueueSourceInfo info in adaptive.SourceInfos ?? [])
            {
                // A zero in either threshold drops both lines of that price kind: Interest 3 with
                // Ignore 0 prints nothing.
                if (info.Interest == 0 || info.Ignore == 0)
                {
                    continue;
                }

                // The lists hold repeated entries and their number is the counter: a kind found
                // twice with Interest 3 prints "2/3".
                int accepted = Occurrences(Meta.AcceptedForQueueSourceTypesList.Value, info.SourceType);
                int refused = Occurrences(Meta.RefusedForQueueSourceTypesList.Value, info.SourceType);
                text.Append(CultureInfo.InvariantCulture, $"<b>{info.SourceType} accepted:</b> {accepted}/{info.Interest}").Append('\n');
                text.Append(CultureInfo.InvariantCulture, $"<b>{info.SourceType} refused:</b> {refused}/{info.Ignore}").Append('\n');
            }

            text.Append('\n');
        }

        // The same list serves twice: printed here, and handed to AppendReward to decide which
        // rewards are out of the bag.
        List<HudBonusSourceTypePrevId> prevIds = Meta.SourceTypesPrevId.Value;
        foreach (HudBonusSourceTypePrevId entry in prevIds)
        {
            text.Append(CultureInfo.InvariantCulture, $"<b>{entry.SourceType} ignore:</b> ").AppendJoin(", ", entry.PrevIds).Append('\n');
        }

        text.Append('\n').Append('\n').Append("<b>Status of rewards:</b>").Append('\n').Append('\n');
        int level = Data.Meta.CurrentLevel.Value;
        foreach (HudBonusRewardConfig reward in config?.RewardsData?.Rewards ?? [])
        {
            AppendReward(text, reward, level, chunk, prevIds);
        }

        // Without a label the text is built and dropped. The clear must follow in either case, or
        // the next rebuild would append to this one.
        _descriptionText?.Text = text.ToString();
        text.Clear();
    }

    /// <summary>
    /// The gold block of a reward whose option logic pays the gold missing for the next warriors: their prices, the
    /// gold missing, and the income range the amount must lie in (green inside it, red outside).
    /// </summary>
    public void TryShowSoftNotEnoughMoneyForSomeWarriorsOptionLogicAdditionalDescription(HudBonusRewardConfig rewardConfig, StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(rewardConfig);
        ArgumentNullException.ThrowIfNull(builder);
        // Looks the logic up by reward type and option. A missing service, selector or item, or
        // any other kind of logic, leaves the builder untouched, so AppendReward can call this for
        // every reward.
        if (_hudBonus?.RewardSelector?.Logic.FindOptionItem(rewardConfig.RewardType, rewardConfig.Option)?.Logic is not SoftNotEnoughMoneyForSomeWarriorsOptionLogic logic)
        {
            return;
        }

        // The count table may say 0 warriors; the block then prices the next warrior alone.
        int count = Math.Max(1, _hudBonus.GetWarriorsCountForGoldReward(Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1));
        EmptyBattle battle = Data.Battle.Empty;
        // The first price is the battle's current one and the rest are calculated for the
        // following purchases. With 10 warriors bought and a count of 3, the loop asks for the
        // prices at 11 and 12.
        LargeNumber total = battle.WarriorCost;
        var costs = new string[count];
        costs[0] = total.ToStringFormatted(3);
        for (int i = 1; i < count; i++)
        {
            LargeNumber cost = _prices!.CalculateWarriorCostWithDiscounts(battle.WarriorsBought.Value + i);
            total += cost;
            costs[i] = cost.ToStringFormatted(3);
        }

        // Prices of 100, 120 and 150 with 200 gold in hand give 370 - 200 = 170 missing.
        LargeNumber bonus = total - battle.MoneyCount.Value;
        // Parameters of another type leave range null, so seconds and factors become 0 and the
        // range shrinks to 0 - 0. Otherwise an income of 5 per second over 60 seconds gives 300,
        // and factors 0.5 and 2 give a range of 150 - 600, in which 170 is green.
        var range = rewardConfig.Parameters as MinMaxSoftRewardParameters;
        LargeNumber income = logic.CalculateSumIncomePerSecond() * (range?.TimeProductionSeconds ?? 0);
        LargeNumber min = income * (double)(range?.MinFactor ?? 0f);
        LargeNumber max = income * (double)(range?.MaxFactor ?? 0f);
        string colour = min <= bonus && bonus <= max ? Green : Red;
        // This colour tag opens inside the one AppendReward has already opened, so it must be
        // closed within the block.
        builder.Append("<color=#").Append(colour).Append("><b>-=Additional description=-:</b>").Append('\n');
        builder.Append("<b>Costs:</b> ").AppendJoin(", ", costs).Append('\n');
        builder.Append("<b>Bonus:</b> ").Append(bonus.ToStringFormatted(3)).Append(" gold").Append('\n');
        builder.Append("<b>Min-Max:</b> ").Append(min.ToStringFormatted(3)).Append(" - ").Append(max.ToStringFormatted(3)).Append("</color>").Append('\n');
    }

    /// <summary>Same count and equal elements at every index.</summary>
    public static bool IsEqualLists<T>(IReadOnlyList<T> list1, IReadOnlyList<T> list2)
    {
        ArgumentNullException.ThrowIfNull(list1);
        ArgumentNullException.ThrowIfNull(list2);
        // Equal counts keep the loop's index inside both lists. Order matters as well: a pool with
        // the same entries rearranged counts as changed.
        if (list1.Count != list2.Count)
        {
            return false;
        }

        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list1.Count; i++)
        {
            if (!comparer.Equals(list1[i], list2[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Starts from the next available time, never below zero, and lets a running cooldown replace
    /// that value. The focus cooldown is tested first, the level's start cooldown only when it is
    /// over. With the next bonus due in 10 s, but 20 s played of a 60 s start cooldown, the line
    /// shows 40.000 and "(started)".
    /// </summary>
    private string NextBonusCooldown(DateTime now)
    {
        double seconds = Math.Max(0d, (Meta.NextAvailableBonusDateTime.Value - now).TotalSeconds);
        bool started = false;
        if (Meta.FocusCooldownDateTime > now)
        {
            seconds = (Meta.FocusCooldownDateTime - now).TotalSeconds;
            started = true;
        }
        else
        {
            double elapsed = (now - Data.Battle.StartLevelDateTime.Value).TotalSeconds;
            int startCooldown = Data.Configs.HudBonusConfig?.ConfigData?.StartCooldownSeconds ?? 0;
            if (elapsed < startCooldown)
            {
                seconds = startCooldown - elapsed;
                started = true;
            }
        }

        return "Seconds left until the bonus: <b>" + seconds.ToString("F3", CultureInfo.InvariantCulture) + "</b> sec " + (started ? "(started)" : string.Empty);
    }

    /// <summary>The line of the bonus on offer, and in <paramref name="entityLine"/> its entity with the flags.</summary>
    private string BonusOnOffer(DateTime now, out string entityLine)
    {
        // An id of -1 means there is no bonus, and it must never reach the pools below.
        int bonus = _hudBonus!.TryGetCurrentHudBonusRewardEntity();
        double left = -1d;
        bool popup = false;
        bool ad = false;
        bool delayed = bonus != -1 && Data.Battle.Pools.DelayedPool.Has(bonus);
        // A delayed bonus keeps its id in the entity line, but its timer and flags are not read,
        // so its seconds show as "-".
        if (bonus != -1 && !delayed)
        {
            ref HudBonusRewardComponent reward = ref Data.Battle.Pools.HudBonusRewardPool.Get(bonus);
            left = (reward.FinishBonusDateTime - now).TotalSeconds;
            popup = reward.PopupOpened;
            ad = reward.AdsStarted;
        }

        entityLine = "Current bonus entity: <b>" + (bonus == -1 ? "-" : bonus.ToString(CultureInfo.InvariantCulture))
            + " " + (delayed ? "(delayed)" : string.Empty)
            + " " + (popup ? "(show popup)" : string.Empty)
            + " " + (ad ? "(show ad)" : string.Empty)
            + "</b>";
        // Negative covers both the initial -1 and a finish time already past, so a bonus 2 s
        // overdue also prints "-".
        return "Bonus seconds left: <b>" + (left < 0d ? "-" : left.ToString("F3", CultureInfo.InvariantCulture)) + "</b> sec";
    }

    private void AppendReward(StringBuilder text, HudBonusRewardConfig reward, int level, int chunk, List<HudBonusSourceTypePrevId> prevIds)
    {
        int cooldown = 0;
        DateTime now = _timestamps!.GetSimulationTimestamp();
        if (Meta.RewardsCooldown.Value.Find(c => string.Equals(c.Id, reward.Id, StringComparison.Ordinal)) is { } entry && entry.DateTime > now)
        {
            // The cast cuts to whole seconds, so with 0.7 s left the cooldown is 0: the reward is
            // already green and has no "(cooldown)" mark.
            cooldown = (int)(entry.DateTime - now).TotalSeconds;
        }

        // The chunk counts only on the required level itself. With level 3 and chunk 5 required,
        // level 3 chunk 4 is locked, while level 4 chunk 1 is open.
        bool locked = level < reward.LevelRequired || (level == reward.LevelRequired && chunk < reward.ChunkRequired);
        // Being listed under any price kind puts the reward out of the bag, not only under its
        // own.
        bool notInBag = prevIds.Exists(p => p.PrevIds.Contains(reward.Id));
        string colour = cooldown < 1 && !notInBag && !locked ? Green : Red;
        text.Append("<color=#").Append(colour).Append('>');
        text.Append(reward.Id).Append(' ').Append(notInBag ? "(not in the bag)" : string.Empty)
            .Append(' ').Append(cooldown > 0 ? "(cooldown)" : string.Empty)
            .Append(' ').Append(locked ? "(level and/or chunk)" : string.Empty).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"<b>reward type: </b>{reward.RewardType}").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"<b>option: </b>{reward.Option}").Append('\n');
        // Hard currency is printed without an amount; the other kinds show theirs.
        string price = reward.SourceType == SourceType.HardCurrency
            ? reward.SourceType.ToString()
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", reward.SourceType, reward.Amount);
        text.Append("<b>price:</b> ").Append(price).Append('\n');
        // As with the price kinds, repeated ids are the count. The figure after the slash is the
        // length of the reward's additional-cooldown list, or 0 when it has none.
        int accepted = Occurrences(Meta.AcceptedForCooldownRewardsList.Value, reward.Id);
        int refused = Occurrences(Meta.RefusedForCooldownRewardsList.Value, reward.Id);
        text.Append(CultureInfo.InvariantCulture, $"<b>accepted:</b> {accepted}/{reward.ShowLimitAdditionalBonusCooldown?.Count ?? 0}").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"<b>refused:</b> {refused}/{reward.NoInterestAdditionalBonusCooldown?.Count ?? 0}").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"<b>weight:</b> {Meta.RewardsWeight.GetWeight(reward.Id)}").Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"<b>cooldown:</b> {cooldown} sec").Append('\n');
        if (reward.LevelRequired > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"<b>level required:</b> {reward.LevelRequired}");
            if (reward.ChunkRequired > 0)
            {
                text.Append(CultureInfo.InvariantCulture, $" <b>and chunk</b> {reward.ChunkRequired}");
            }

            text.Append('\n');
        }

        // Has to come before the closing tag, so that the gold block stays within this reward's
        // entry.
        TryShowSoftNotEnoughMoneyForSomeWarriorsOptionLogicAdditionalDescription(reward, text);
        text.Append("</color>").Append('\n');
    }

    private static int Occurrences<T>(List<T> list, T value)
    {
        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        int count = 0;
        foreach (T item in list)
        {
            if (comparer.Equals(item, value))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Labels are optional: one the template leaves unset is skipped, and the others still update.
    /// </summary>
    private static void SetText(TextGraphic? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Runs every frame, so it touches the object only when the state differs. The caller must have
    /// checked that the content object is set.
    /// </summary>
    private void SetShown(bool shown)
    {
        if (_contentRectTransform!.SceneObject.ActiveSelf != shown)
        {
            _contentRectTransform.SceneObject.SetActive(shown);
        }
    }
}
