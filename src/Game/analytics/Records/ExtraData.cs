/*
 * Defines the payload records of the analytics events and the JSON form they share. A record is
 * filled by its handler and turned into text by ToString, while loose maps go through the static
 * ToJson; both use the same settings, so their output follows the same rules. The contract
 * resolver orders keys by inheritance depth, which lets a derived record extend a base one without
 * moving the base's keys. Serializer and buffer are kept per thread, so threads calling ToJson
 * share no mutable state through them.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Client.Scripts.Korvath.Analytics;

/// <summary>A payload record of an analytics event; its text form is the record as one JSON object with its JSON keys.</summary>
public abstract class BaseExtraData
{
    /// <summary>
    /// Null members are written as null, so a record's set of keys stays the same whatever its
    /// values. The single resolver instance also keeps its cache of type contracts between calls.
    /// </summary>
    internal static readonly JsonSerializerSettings JsonSettings = new()
    {
        Culture = CultureInfo.InvariantCulture,
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
        TypeNameHandling = TypeNameHandling.None,
        ReferenceLoopHandling = ReferenceLoopHandling.Ignore,
        ContractResolver = new BaseFirstContractResolver(),
    };

    /// <summary>The record as JSON.</summary>
    public override string ToString() => JsonConvert.SerializeObject(this, GetType(), JsonSettings);

    // One serializer and text buffer per thread: a serializer made per call (as the library's one-call form does)
    // and a buffer grown anew were most of what an event's JSON allocated.
    [ThreadStatic]
    private static JsonSerializer? _serializer;

    /// <summary>
    /// An initialiser on a thread-static field runs on one thread only, so both fields start as
    /// null and ToJson fills them on each thread's first call.
    /// </summary>
    [ThreadStatic]
    private static StringBuilder? _json;

    /// <summary>Any map or record as the JSON the SDK receives (invariant numbers, keys in insertion order).</summary>
    public static string ToJson(object? value)
    {
        JsonSerializer serializer = _serializer ??= JsonSerializer.CreateDefault(JsonSettings);
        StringBuilder json = _json ??= new StringBuilder(256);
        // Clearing at the start also discards text left by a call that threw. ToJson must not be
        // re-entered on the same thread, for example from a property getter, because the inner
        // call would wipe the outer one's text.
        json.Clear();
        using (var text = new StringWriter(json, CultureInfo.InvariantCulture))
        using (var writer = new JsonTextWriter(text) { Formatting = serializer.Formatting })
        {
            serializer.Serialize(writer, value);
        }

        // Read after both writers are disposed, when the output is complete; disposing them leaves
        // the StringBuilder's content intact.
        return json.ToString();
    }

    // A derived record writes its base's keys first, in declaration order, then its own.
    private sealed class BaseFirstContractResolver : DefaultContractResolver
    {
        /// <summary>
        /// OrderBy is stable, so keys of equal depth keep the order the library gave them.
        /// </summary>
        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization) =>
            base.CreateProperties(type, memberSerialization).OrderBy(p => Depth(p.DeclaringType)).ToList();

        /// <summary>
        /// Counts the ancestors of a type: object is 0, BaseExtraData 1, PortalBoxExtraData 2 and
        /// BonusPortalBoxExtraData 3, so "unit" comes before "is_bonus". A null type counts as 0.
        /// </summary>
        private static int Depth(Type? type)
        {
            int depth = 0;
            for (Type? t = type?.BaseType; t != null; t = t.BaseType)
            {
                depth++;
            }

            return depth;
        }
    }
}

/// <summary>What the player owns, attached to the level events.</summary>
public sealed class AnalyticsInventoryData : BaseExtraData
{
    /// <summary>
    /// The maps start empty, so a group without entries is written as {} and not as null.
    /// </summary>
    [JsonProperty("buildings")]
    public Dictionary<string, BuildingData> Buildings = new();

    [JsonProperty("cards")]
    public Dictionary<string, CardsData> Cards = new();

    [JsonProperty("units")]
    public Dictionary<string, WarriorData> Units = new();

    [JsonProperty("heroes")]
    public Dictionary<string, HeroData> Heroes = new();
}

/// <summary>
/// The attribute string is what the receiver sees, not the field name: BuildingLocalLevel goes out
/// as "building_level". Renaming a field is harmless to the report; changing the string is not.
/// </summary>
public sealed class BuildingData : BaseExtraData
{
    [JsonProperty("building_level")]
    public int BuildingLocalLevel;

    /// <summary>
    /// Goes out as true or false, unlike integer flags such as "is_super".
    /// </summary>
    [JsonProperty("captured")]
    public bool IsBuildingCaptured;

    [JsonProperty("upgraded")]
    public bool IsBuildingUpgraded;
}

public sealed class CardsData : BaseExtraData
{
    [JsonProperty("card_level")]
    public int CardLevel;

    /// <summary>
    /// The key "cards" holds a number here but a map in the inventory record.
    /// </summary>
    [JsonProperty("cards")]
    public int CardsAvailiable;

    [JsonProperty("next_lvl")]
    public int CardsToNextLevel;

    [JsonProperty("rarity")]
    public string? Rarity;
}

/// <summary>The warriors on the field: their levels ascending and how many stand at each.</summary>
public sealed class WarriorData : BaseExtraData
{
    /// <summary>
    /// Parallel to Count: levels [1, 3] with count [4, 2] means four warriors at level 1 and two at
    /// level 3. Whoever fills one list must add to the other in step.
    /// </summary>
    [JsonProperty("levels")]
    public List<int> Levels = new();

    [JsonProperty("count")]
    public List<int> Count = new();
}

/// <summary>
/// All members are plain numbers, so one left unset is reported as 0, never as null.
/// </summary>
public sealed class HeroData : BaseExtraData
{
    [JsonProperty("unlocked")]
    public int Unlocked;

    [JsonProperty("summoned")]
    public int Summoned;

    [JsonProperty("summon_num")]
    public int SummonNum;

    [JsonProperty("summon_time_total")]
    public double SummonTimeTotal;

    [JsonProperty("summon_time")]
    public double SummonTime;

    [JsonProperty("hero_level")]
    public int HeroLevel;

    [JsonProperty("xp")]
    public int Xp;

    [JsonProperty("to_next_level")]
    public int XpToNextLevel;

    [JsonProperty("active_level")]
    public int ActiveAbilityLevel;

    [JsonProperty("passive_level")]
    public int PassiveAbilityLevel;

    [JsonProperty("skillpoints")]
    public int Skillpoints;
}

public class RewardPieceExtraData : BaseExtraData
{
    [JsonProperty("item_id")]
    public string? Id;

    [JsonProperty("item_type")]
    public string? Type;

    [JsonProperty("item_level")]
    public int Level;
}

/// <summary>
/// Its JSON starts with the inherited item_id, item_type and item_level, followed by the keys
/// below.
/// </summary>
public sealed class RewardPieceBubbleExtraData : RewardPieceExtraData
{
    [JsonProperty("time_total")]
    public int TimeTotal;

    [JsonProperty("time_left")]
    public int TimeLeft;

    [JsonProperty("price")]
    public int Price;

    [JsonProperty("currency")]
    public string? Currency;
}

public class PortalBoxExtraData : BaseExtraData
{
    /// <summary>
    /// The defaults of 1 matter only to a record left unfilled; PortalAnalyticsHandler overwrites
    /// both unit fields, even with 0.
    /// </summary>
    [JsonProperty("unit")]
    public int UnitCount = 1;

    [JsonProperty("unit_level")]
    public int UnitLevel = 1;

    [JsonProperty("gold")]
    public double Golds;

    [JsonProperty("hammers")]
    public double Hammers;

    [JsonProperty("item_type")]
    public string? ItemType;

    [JsonProperty("item_id")]
    public string? ItemId;

    [JsonProperty("open_time")]
    public int OpenTime;

    [JsonProperty("is_super")]
    public int IsSuper;
}

public sealed class BonusPortalBoxExtraData : PortalBoxExtraData
{
    /// <summary>
    /// PortalAnalyticsHandler replaces this default with the box's own value, so this class alone
    /// does not mark a box as a bonus.
    /// </summary>
    [JsonProperty("is_bonus")]
    public int IsBonus = 1;

    [JsonProperty("currency")]
    public string? Currency;

    [JsonProperty("price")]
    public int Price;
}

public class CohortChangeExtraData : BaseExtraData
{
    /// <summary>
    /// The key reads "current_cohort", but the value is OldCohort, the one being left.
    /// </summary>
    [JsonProperty("current_cohort")]
    public int OldCohort;

    [JsonProperty("new_cohort")]
    public int NewCohort;

    [JsonProperty("trigger")]
    public string? Trigger;
}

/// <summary>A cohort change because purchases left the window.</summary>
public sealed class CohortChangeExpiredExtraData : CohortChangeExtraData
{
    /// <summary>
    /// Empty by default, so it is written as [] and not as null.
    /// </summary>
    [JsonProperty("expired_iap_prices")]
    public float[] Prices = Array.Empty<float>();
}

/// <summary>A cohort change because of a new purchase.</summary>
public sealed class CohortChangeIapExtraData : CohortChangeExtraData
{
    [JsonProperty("iap_id")]
    public string? IapId;

    [JsonProperty("price")]
    public float Price;

    [JsonProperty("content")]
    public Dictionary<string, int> Content = new();
}

/// <summary>
/// UpgradeItemAnalyticsHandler sets every field. Key order follows the declarations here, not the
/// handler's assignments, so moving a field moves its key.
/// </summary>
public sealed class UpgradeItemExtraData : BaseExtraData
{
    [JsonProperty("upgrade_time")]
    public int UpgradeTime;

    [JsonProperty("currency")]
    public string? Currency;

    [JsonProperty("upgrade_method")]
    public string? UpgradeMethod;

    [JsonProperty("price")]
    public double Price;

    [JsonProperty("item_type")]
    public string? ItemType;

    [JsonProperty("item_id")]
    public string? ItemId;

    [JsonProperty("rarity")]
    public string? Rarity;

    [JsonProperty("action_coord")]
    public string? ActionCoord;

    [JsonProperty("cohort")]
    public int Cohort;

    /// <summary>
    /// Sent under the key "layers"; the handler takes it from GetPayloadFloors.
    /// </summary>
    [JsonProperty("layers")]
    public int CountFloors;
}
