using Client.Scripts.Korvath.Configs.OffersConfig.RewardVariant;
using Client.Scripts.Tools.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.GameHelpers.Convertors;

/// <summary>
/// Reads an offer reward: the integer under "RewardType" chooses the class from a fixed table, which is then filled
/// from the entry. An entry without the key is null; a kind without a class is logged and null.
/// </summary>
public sealed class OfferRewardConverter : JsonConverter
{
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(BaseReward);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            return null;
        }

        JObject entry = JObject.Load(reader);
        JToken? kind = entry["RewardType"];
        if (kind == null)
        {
            return null;
        }

        int value = kind.Value<int>();
        BaseReward? reward = Create((OfferRewardType)value);
        if (reward == null)
        {
            ErrorLog.Write("OfferRewardConverter: unknown reward type " + ((OfferRewardType)value).ToString());
            return null;
        }

        using (JsonReader fields = entry.CreateReader())
        {
            serializer.Populate(fields, reward);
        }

        return reward;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configuration records are only read.");

    private static BaseReward? Create(OfferRewardType kind) => kind switch
    {
        OfferRewardType.Crystals => new CrystalsOfferReward(),
        OfferRewardType.Hammers => new HammerOfferReward(),
        OfferRewardType.Chest => new ChestOfferReward { Entity = -1 },
        OfferRewardType.NoAds => new NoAdsReward(),
        OfferRewardType.Cards => new CardOfferReward(),
        OfferRewardType.HeroLevel => new HeroLevelOfferReward(),
        OfferRewardType.HeroExperience => new HeroExperienceOfferReward(),
        _ => null,
    };
}
