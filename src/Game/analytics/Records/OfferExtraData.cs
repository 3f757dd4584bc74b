/*
 * Defines the payloads of the offer events as a small hierarchy: the base record holds the common
 * offer values, one level adds the conditions, and sealed records add what a single event needs. A
 * record is built either from the full list of values or by copying a finished record and adding
 * the extra ones. SendOfferRecord gets such a record from the offers' analytics manager, turns it
 * into JSON and sends it at once. The JsonProperty texts are the keys, so a property can be
 * renamed without changing the data, but a changed key does change it.
 */
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Analytics;

// The offer events' records: the offers' analytics build the base record once and derive each event's record from it.

public class OfferExtraData : BaseExtraData
{
    /// <summary>
    /// Several int parameters stand side by side, accessTime to currentOffers being five in a row,
    /// so swapped arguments compile and merely fill the wrong keys. Use named arguments when adding
    /// a call.
    /// </summary>
    public OfferExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, int>? content, int onStart, int weight, List<string>? activeOffers, int weightEnabled, int xp)
    {
        Id = id;
        AccessTime = accessTime;
        Available = available;
        PopupShow = popupShow;
        IconShow = iconShow;
        CurrentOffers = currentOffers;
        Currency = currency;
        Price = price;
        Content = content;
        OnStart = onStart;
        Weight = weight;
        ActiveOffers = activeOffers;
        WeightEnabled = weightEnabled;
        Xp = xp;
    }

    /// <summary>
    /// Copies by passing each value to the full constructor, so a new property must be added to
    /// this list as well or the derived records lose it. The copy is shallow: Content and
    /// ActiveOffers are the same objects in both records, and an entry added through one shows in
    /// the other.
    /// </summary>
    public OfferExtraData(OfferExtraData offerExtraData)
        : this(
            offerExtraData.Id, offerExtraData.AccessTime, offerExtraData.Available, offerExtraData.PopupShow, offerExtraData.IconShow,
            offerExtraData.CurrentOffers, offerExtraData.Currency, offerExtraData.Price, offerExtraData.Content, offerExtraData.OnStart,
            offerExtraData.Weight, offerExtraData.ActiveOffers, offerExtraData.WeightEnabled, offerExtraData.Xp)
    {
    }

    [JsonProperty("offer_id")]
    public string? Id { get; }

    [JsonProperty("access_time")]
    public int AccessTime { get; }

    [JsonProperty("available")]
    public int Available { get; }

    [JsonProperty("popup_show")]
    public int PopupShow { get; }

    [JsonProperty("icon_show")]
    public int IconShow { get; }

    [JsonProperty("current_offers")]
    public int CurrentOffers { get; }

    [JsonProperty("currency")]
    public string? Currency { get; }

    /// <summary>
    /// Has a setter, unlike the other properties of this record, so the price can be replaced after
    /// construction. Replacing it on a copy leaves the source record's price as it was, since the
    /// copy holds its own reference.
    /// </summary>
    [JsonProperty("price")]
    public string? Price { get; set; }

    /// <summary>
    /// The missing setter fixes the reference, not the map: its entries can still be changed, and
    /// copies made from this record would see the change.
    /// </summary>
    [JsonProperty("content")]
    public Dictionary<string, int>? Content { get; }

    [JsonProperty("on_start")]
    public int OnStart { get; }

    [JsonProperty("weight")]
    public int Weight { get; }

    [JsonProperty("active_offers")]
    public List<string>? ActiveOffers { get; }

    [JsonProperty("weight_enabled")]
    public int WeightEnabled { get; }

    [JsonProperty("xp")]
    public int Xp { get; }
}

public class OfferConditionsExtraData : OfferExtraData
{
    /// <summary>
    /// The condition and isRepeatability come before xp here, while the base constructor takes xp
    /// right after weightEnabled; the base call restores that order.
    /// </summary>
    public OfferConditionsExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, int>? content, int onStart, int weight, List<string>? activeOffers, int weightEnabled,
        Dictionary<string, object?>? condition, int isRepeatability, int xp)
        : base(id, accessTime, available, popupShow, iconShow, currentOffers, currency, price, content, onStart, weight, activeOffers, weightEnabled, xp)
    {
        Conditions = condition;
        IsRepeatability = isRepeatability;
    }

    /// <summary>
    /// Hands the record on as a plain OfferExtraData for the common values and passes the two
    /// condition values separately, because the base copy does not know them.
    /// </summary>
    public OfferConditionsExtraData(OfferConditionsExtraData offerConditionsExtraData)
        : this(offerConditionsExtraData, offerConditionsExtraData.Conditions, offerConditionsExtraData.IsRepeatability)
    {
    }

    /// <summary>
    /// Upgrades a base record to one with conditions. The map is stored as given, not copied, so
    /// later changes by the caller appear in the record.
    /// </summary>
    public OfferConditionsExtraData(OfferExtraData offerExtraData, Dictionary<string, object?>? condition, int isRepeatability)
        : base(offerExtraData)
    {
        Conditions = condition;
        IsRepeatability = isRepeatability;
    }

    /// <summary>
    /// Values may be of different kinds, or null, hence the object type.
    /// </summary>
    [JsonProperty("conditions")]
    public Dictionary<string, object?>? Conditions { get; }

    [JsonProperty("is_repeatability")]
    public int IsRepeatability { get; }
}

public sealed class OfferBuyExtraData : OfferConditionsExtraData
{
    /// <summary>
    /// Takes the condition and isRepeatability before content, unlike the parent constructor, which
    /// wants them after weightEnabled. The base call reorders them, so check both lists when
    /// changing either.
    /// </summary>
    public OfferBuyExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, object?>? condition, int isRepeatability, Dictionary<string, int>? content, int onStart, int weight,
        List<string>? activeOffers, int weightEnabled, string? source, int xp)
        : base(id, accessTime, available, popupShow, iconShow, currentOffers, currency, price, content, onStart, weight, activeOffers, weightEnabled, condition, isRepeatability, xp)
    {
        Source = source;
    }

    /// <summary>
    /// Requires a record that already has conditions, so a purchase cannot be built from a base
    /// record by this route and lose them unnoticed.
    /// </summary>
    public OfferBuyExtraData(OfferConditionsExtraData offerConditionsExtraData, string? source)
        : base(offerConditionsExtraData)
    {
        Source = source;
    }

    [JsonProperty("source")]
    public string? Source { get; }
}

public sealed class OfferExpiredExtraData : OfferConditionsExtraData
{
    public OfferExpiredExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, object?>? condition, int isRepeatability, Dictionary<string, int>? content, int onStart, int weight,
        List<string>? activeOffers, int weightEnabled, string? reason, int xp)
        : base(id, accessTime, available, popupShow, iconShow, currentOffers, currency, price, content, onStart, weight, activeOffers, weightEnabled, condition, isRepeatability, xp)
    {
        Reason = reason;
    }

    /// <summary>
    /// Works as the purchase record's copy does, with the reason in place of the source.
    /// </summary>
    public OfferExpiredExtraData(OfferConditionsExtraData offerConditionsExtraData, string? reason)
        : base(offerConditionsExtraData)
    {
        Reason = reason;
    }

    [JsonProperty("reason")]
    public string? Reason { get; }
}

public sealed class OfferTriggeredExtraData : OfferExtraData
{
    public OfferTriggeredExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, int>? content, int onStart, int weight, List<string>? activeOffers, int weightEnabled,
        string? trigger, int showDelay, string? triggerResult, int xp)
        : base(id, accessTime, available, popupShow, iconShow, currentOffers, currency, price, content, onStart, weight, activeOffers, weightEnabled, xp)
    {
        Trigger = trigger;
        ShowDelay = showDelay;
        TriggerResult = triggerResult;
    }

    /// <summary>
    /// Accepts a record with conditions too, as that is also an OfferExtraData, but copies just the
    /// base values: the result has no "conditions" or "is_repeatability" key.
    /// </summary>
    public OfferTriggeredExtraData(OfferExtraData offerExtraData, string? trigger, int showDelay, string? triggerResult)
        : base(offerExtraData)
    {
        Trigger = trigger;
        ShowDelay = showDelay;
        TriggerResult = triggerResult;
    }

    [JsonProperty("trigger")]
    public string? Trigger { get; }

    [JsonProperty("show_delay")]
    public int ShowDelay { get; }

    /// <summary>
    /// The key is "result", shorter than the property name.
    /// </summary>
    [JsonProperty("result")]
    public string? TriggerResult { get; }
}

public sealed class OfferWeightChangeExtraData : OfferExtraData
{
    public OfferWeightChangeExtraData(
        string? id, int accessTime, int available, int popupShow, int iconShow, int currentOffers, string? currency, string? price,
        Dictionary<string, int>? content, int onStart, int weight, List<string>? activeOffers, int weightEnabled,
        string? reason, int weightDelta, int xp)
        : base(id, accessTime, available, popupShow, iconShow, currentOffers, currency, price, content, onStart, weight, activeOffers, weightEnabled, xp)
    {
        Reason = reason;
        WeightDelta = weightDelta;
    }

    /// <summary>
    /// As with the trigger record, conditions on the given record are not carried over.
    /// </summary>
    public OfferWeightChangeExtraData(OfferExtraData offerExtraData, string? reason, int weightDelta)
        : base(offerExtraData)
    {
        Reason = reason;
        WeightDelta = weightDelta;
    }

    /// <summary>
    /// Same key as in the expiry record, but the two classes are siblings that share no property,
    /// so a change to one must be repeated in the other if the keys are to stay alike.
    /// </summary>
    [JsonProperty("reason")]
    public string? Reason { get; }

    /// <summary>
    /// Sent beside the inherited "weight" key; the two are stored independently, and nothing here
    /// checks one against the other.
    /// </summary>
    [JsonProperty("weight_change")]
    public int WeightDelta { get; }
}
