/*
 * Reports the life of HUD and portal bonuses, from available to purchased or refused, and the item
 * loss that follows a refused HUD bonus. The public senders choose an event name and a bonus kind;
 * SendBonusTwo or SendBonusThree then looks up the current bonus entity and its times, builds the
 * payload and tracks the event. When no bonus exists the event still goes out, with zero times and
 * a null payload, and the log records it. The lookups use the timestamp and unit services that
 * Init stores, so Init must have run first.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Tools.Services;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.Tools.Services.HudBonus.PriceWrappers;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>The HUD bonus and portal bonus events and the loss of a refused HUD bonus.</summary>
public sealed partial class AnalyticsService
{
    private const string HudBonusDataMissing = "TryGetHudBonusData: Current bonus entity does not exist.";
    private const string PortalBonusDataMissing = "TryGetPortalBonusData: Current bonus entity does not exist.";

    /// <summary>
    /// Availability and expiry use the two-number form, bonus number and duration; clicks and
    /// purchases add the seconds since the bonus started.
    /// </summary>
    public void SendHudBonusAvailable() => SendBonusTwo(EventNames.HudBonusAvailable, false);

    public void SendPortalBonusAvailable() => SendBonusTwo(EventNames.HudBonusAvailable, true);

    public void SendHudBonusClick() => SendBonusThree(EventNames.HudBonusClick, false, null);

    public void SendPortalBonusClick() => SendBonusThree(EventNames.HudBonusClick, true, null);

    public void SendHudBonusExpired() => SendBonusTwo(EventNames.HudBonusExpired, false);

    public void SendPortalBonusExpired() => SendBonusTwo(EventNames.HudBonusExpired, true);

    public void SendHudBonusPurchased() => SendBonusThree(EventNames.HudBonusPurchased, false, null);

    public void SendPortalBonusPurchased() => SendBonusThree(EventNames.HudBonusPurchased, true, null);

    /// <summary>
    /// The reason becomes a payload key. The test is for null, so an empty reason still adds the
    /// key, while the click and purchase senders pass null and leave it out.
    /// </summary>
    public void SendHudBonusPurchasedFailed(string reason) => SendBonusThree(EventNames.HudBonusPurchasedFailed, false, reason);

    public void SendPortalBonusPurchasedFailed(string reason) => SendBonusThree(EventNames.HudBonusPurchasedFailed, true, reason);

    /// <summary>The item loss of a refused HUD bonus: units in the unit form, resources in the amount form.</summary>
    public void SendLoseHudBonusReward(HudBonusRewardConfig hudBonusRewardConfig, LargeNumber value)
    {
        ArgumentNullException.ThrowIfNull(hudBonusRewardConfig);
        HudBonusService bonus = Service.HudBonusService;
        string? source = bonus.CreateAnalyticSource(hudBonusRewardConfig, value);
        // The bonus service may have no price wrapper for this id and value; one is then built
        // from the config, so the loss still has a source type.
        SourceType kind = bonus.GetPriceWrapper(hudBonusRewardConfig.Id, value)?.SourceType
            ?? BasePriceWrapper.ToPriceWrapper(hudBonusRewardConfig, value).SourceType;
        // Truncates toward zero and serves as the level of warriors and dynamite: a value of 7
        // means one level 7 unit, not seven units.
        int level = (int)value.Value;
        // There is no default case: a reward type not listed here sends no loss event.
        switch (hudBonusRewardConfig.RewardType)
        {
            case RewardType.Warrior:
                SendItemLossAnalytics("warrior", 1, _units.GetCurrentWarriorCount(), level, source, "unit", kind, string.Empty);
                break;
            case RewardType.Baffer:
                SendItemLossAnalytics("buffer", 1, _units.GetBafferCount(), 1, source, "unit", kind, string.Empty);
                break;
            case RewardType.Dynamite:
                SendItemLossAnalytics("dynamite", 1, LiveBombCount(), level, source, "unit", kind, string.Empty);
                break;
            case RewardType.Hero:
                HeroesSummonServiceComponent summon = HeroService.Summon;
                // The owned count covers both ways of summoning: 2 temporary and 1 permanent
                // heroes give 3.
                int heroes = summon.TemporallySummonedHeroesCount + summon.PermanentlySummonedHeroesCount;
                SendItemLossAnalytics("warrior", 1, heroes, 1, source, "unit", kind, string.Empty);
                break;
            case RewardType.Gold:
                // The amount form reports the value as invariant text, with owned count 0 and
                // level 0.
                SendItemLossAnalytics("gold", value, source, "gold", kind);
                break;
            case RewardType.Hammer:
                SendItemLossAnalytics("soft", value, source, "soft", kind);
                break;
            case RewardType.Crystal:
                SendItemLossAnalytics("hard", value, source, "hard", kind);
                break;
            case RewardType.Timeskip:
                SendItemLossAnalytics("boosters", value, source, "booster", kind);
                break;
        }
    }

    /// <summary>The bombs on the field that are not marked destroyed.</summary>
    public static int LiveBombCount()
    {
        // The order matters: Data.Battle is read only once Data is known to exist. Without battle
        // data or a bomb pool the count is 0.
        if (!Data.IsCreated || Data.Battle.Pools.BombPool == null)
        {
            return 0;
        }

        int count = 0;
        Pools pools = Data.Battle.Pools;
        // The world comes from the pool rather than from a field of the service, which lets the
        // method be static and work without InitWithWorld.
        foreach (int entity in pools.BombPool.GetWorld().Filter<BombComponent>().Exc<DestroyedComponent>().End())
        {
            _ = entity;
            count++;
        }

        return count;
    }

    /// <summary>
    /// The first number is LastBonusNumber from the HUD bonus save data, for portal bonuses too.
    /// </summary>
    private void SendBonusTwo(string name, bool portal)
    {
        int entity = BonusEntity(portal, out int duration, out _);
        Velbrin.TrackTagEvent(name, Tag, Data.Meta.HudBonusMeta.LastBonusNumber.Value, duration, BaseExtraData.ToJson(GetContextData()), BonusData(entity, portal, null));
    }

    private void SendBonusThree(string name, bool portal, string? reason)
    {
        int entity = BonusEntity(portal, out int duration, out int sinceStart);
        Velbrin.TrackTagEvent(name, Tag, Data.Meta.HudBonusMeta.LastBonusNumber.Value, duration, sinceStart, BaseExtraData.ToJson(GetContextData()), BonusData(entity, portal, reason));
    }

    /// <summary>
    /// Returns the entity, or -1 with both times 0 when there is none. Callers pass the -1 on to
    /// BonusData, which turns it into a log entry and a null payload.
    /// </summary>
    private int BonusEntity(bool portal, out int duration, out int sinceStart)
    {
        duration = 0;
        sinceStart = 0;
        HudBonusService bonus = Service.HudBonusService;
        int entity = portal ? bonus.TryGetCurrentPortalBonusRewardEntity() : bonus.TryGetCurrentHudBonusRewardEntity();
        // Entity 0 is valid; only negative values mean that there is no bonus.
        if (entity < 0)
        {
            return -1;
        }

        DateTime start = portal ? bonus.GetCurrentPortalBonusRewardStartDateTime() : bonus.GetCurrentHudBonusRewardStartDateTime();
        // A portal bonus reports duration 0 in its events.
        duration = portal ? 0 : bonus.GetCurrentHudBonusRewardDuration();
        // Game time, not the device clock, cut to whole seconds: 90.5 s after the start gives 90.
        sinceStart = (int)(_timestamps.GetGameTimestamp() - start).TotalSeconds;
        return entity;
    }

    /// <summary>The bonus's JSON data, or null when there is no bonus or its row is gone.</summary>
    private static string? BonusData(int entity, bool portal, string? reason)
    {
        if (entity < 0)
        {
            ErrorLog.Write(portal ? PortalBonusDataMissing : HudBonusDataMissing);
            return null;
        }

        HudBonusRewardComponent component = Data.Battle.Pools.HudBonusRewardPool.Get(entity);
        // A missing id is looked up as an empty string. A missing config or row gives null without
        // a log entry, unlike a missing entity.
        HudBonusRewardConfig? row = Data.Configs.HudBonusConfig?.TryGetRewardConfig(component.Id ?? string.Empty);
        if (row == null)
        {
            return null;
        }

        LargeNumber value = component.Value;
        BasePriceWrapper price = Service.HudBonusService.GetPriceWrapper(row.Id, value) ?? BasePriceWrapper.ToPriceWrapper(row, value);
        string itemId = ToAnalyticsItemId(row.RewardType, value);
        if (row.RewardType == RewardType.Timeskip)
        {
            // Multiplies before truncating, so fractions of a minute survive: 30 gives
            // "timeskip_1800" and 0.5 gives "timeskip_30". This is the form "booster_used" sends.
            itemId += "_" + ((int)(value.Value * 60)).ToString(CultureInfo.InvariantCulture);
        }

        // For these types the value is not a quantity, so the amount is fixed at 1.
        bool unit = row.RewardType is RewardType.Warrior or RewardType.Baffer or RewardType.Dynamite or RewardType.Hero;
        // A price of 0 is sent as 1. A warrior bonus of value 7 costing 20 in hard currency gives
        // type "unit", id "warrior", amount 1, currency "crystalls" and price 20, and the step
        // below adds level 7.
        var data = new Dictionary<string, object?>
        {
            ["item_type"] = ToAnalyticsName(row.RewardType),
            ["item_id"] = itemId,
            ["amount"] = unit ? 1d : value.Value,
            ["currency"] = ToAnalyticsCurrency(price.SourceType),
            ["price"] = price.Amount == 0 ? 1 : price.Amount,
            ["item_config_id"] = row.Id,
            ["item_option"] = row.Option,
        };
        // A hero's value is already in the item id, after "hero_", and a buffer has no level key.
        if (row.RewardType is RewardType.Warrior or RewardType.Dynamite)
        {
            data["item_level"] = (int)value.Value;
        }

        if (reason != null)
        {
            data["reason"] = reason;
        }

        return JsonConvert.SerializeObject(data);
    }
}
