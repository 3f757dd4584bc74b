/*
 * Turns JSON entries declared as BaseCondition into concrete condition classes, so one configured
 * list can mix kinds. ReadJson buffers the whole object first, because the kind must be known
 * before an instance can be made; Create then picks the class and the serializer fills it from the
 * buffered copy. No state is kept between calls.
 */
using Client.Scripts.Korvath.Configs.OffersConfig.OfferRequirements;
using Client.Scripts.Tools.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.GameHelpers.Convertors;

/// <summary>
/// Reads an offer condition: the integer under "ConditionType" chooses the class from a fixed table, which is then
/// filled from the entry. An entry without the key is null; a kind without a class is logged and null.
/// </summary>
public sealed class ConditionConverter : JsonConverter
{
    public override bool CanWrite => false;

    /// <summary>
    /// Only the exact base type matches; a member declared as a concrete condition class gets the
    /// serializer's default handling.
    /// </summary>
    public override bool CanConvert(Type objectType) => objectType == typeof(BaseCondition);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        // Loading consumes the whole object, so the reader can go on to the next list element even
        // when this entry ends up null.
        JObject entry = JObject.Load(reader);
        JToken? kind = entry["ConditionType"];
        if (kind == null)
        {
            return null;
        }

        int value = kind.Value<int>();
        BaseCondition? condition = Create((ConditionType)value);
        if (condition == null)
        {
            // An undefined number prints as digits, so 7 logs "7", while -1 logs "DebugCondition".
            ErrorLog.Write("ConditionConverter: unknown condition type " + ((ConditionType)value).ToString());
            return null;
        }

        using (JsonReader fields = entry.CreateReader())
        {
            // Keys missing from the entry leave the field initialisers in place. The
            // "ConditionType" key is met again here but sets nothing, since that property has no
            // setter.
            serializer.Populate(fields, condition);
        }

        return condition;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configuration records are only read.");

    /// <summary>
    /// Each call makes a new instance, which matters because some conditions keep state between
    /// Check and activation. A new kind needs an arm here and a wrapper in
    /// BaseConditionAnalyticsWrapper.CreateAll.
    /// </summary>
    private static BaseCondition? Create(ConditionType kind) => kind switch
    {
        ConditionType.LevelCondition => new LevelCondition(),
        ConditionType.PortalNumberCondition => new PortalNumberCondition(),
        ConditionType.DelayOfferCondition => new DelayOfferCondition(),
        ConditionType.ChunkCondition => new ChunkCondition(),
        ConditionType.TutorialCondition => new TutorialCondition(),
        ConditionType.NoAdsCondition => new NoAdsCondition(),
        ConditionType.InterstitialNumber => new InterstitialNumberCondition(),
        ConditionType.ChunkTimeSec => new ChunkTimeCondition(),
        ConditionType.OtherOfferSkip => new OtherOfferSkipCondition(),
        ConditionType.OtherOfferBuy => new OtherOfferBuyCondition(),
        ConditionType.OtherOfferShow => new OtherOfferShowCondition(),
        ConditionType.OtherOfferHidden => new OtherOfferHiddenCondition(),
        ConditionType.OtherOfferQty => new OtherOfferQtyCondition(),
        ConditionType.ScreenClosed => new ScreenClosedCondition(),
        ConditionType.NoActivityTimerSec => new NoActivityTimerCondition(),
        ConditionType.HeroLevelCondition => new HeroLevelCondition(),
        ConditionType.HeroSummonCountCondition => new HeroSummonCountCondition(),
        ConditionType.HeroLevelUpCondition => new HeroLevelUpCondition(),
        _ => null,
    };
}
