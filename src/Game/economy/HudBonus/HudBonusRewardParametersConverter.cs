using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Options;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Client.Scripts.Korvath.GameHelpers.Convertors;

/// <summary>
/// Reads a HUD bonus reward row: the row itself with a plain reader, then the parameter record that "type" (a
/// <see cref="RewardType"/> name or number) and "option" choose, read from "params". A row without "type", "option"
/// or "params" is kept as read; a kind without parameters (or none at all) is logged and null; hero rows carry none.
/// </summary>
public sealed class HudBonusRewardParametersConverter : JsonConverter
{
    private static readonly JsonSerializer _plain = EngineJson.CreateSerializer();

    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => objectType == typeof(HudBonusRewardConfig);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null)
        {
            ErrorLog.Write("HudBonusRewardParametersConverter: hudBonusRewardConfig is NULL!");
            return null;
        }

        JObject entry = JObject.Load(reader);
        JToken? typeToken = entry["type"];
        bool kindKnown = TryReadKind(typeToken, out RewardType kind, out string kindText);

        // A "type" that names no kind would stop the plain reading; it is left out there and reported below.
        JObject plainEntry = entry;
        if (typeToken != null && !kindKnown)
        {
            plainEntry = (JObject)entry.DeepClone();
            plainEntry.Remove("type");
        }

        HudBonusRewardConfig? row = plainEntry.ToObject<HudBonusRewardConfig>(_plain);
        if (row == null)
        {
            ErrorLog.Write("HudBonusRewardParametersConverter: hudBonusRewardConfig is NULL!");
            return null;
        }

        JToken? parameters = entry["params"];
        JToken? optionToken = entry["option"];
        if (parameters == null || typeToken == null || optionToken == null)
        {
            return row;
        }

        int option = optionToken.Value<int>();
        if (!kindKnown || kind == RewardType.Undefined)
        {
            ErrorLog.Write("HudBonusRewardParametersConverter: unknown reward type " + kindText);
            return null;
        }

        if (kind == RewardType.Hero)
        {
            return row;
        }

        Type parametersType = ParametersFor(kind, option);
        row.Parameters = (BaseRewardParameters?)parameters.ToObject(parametersType, _plain);
        return row;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException("Configuration records are only read.");

    private static Type ParametersFor(RewardType kind, int option) => kind switch
    {
        RewardType.Warrior when option == (int)WarriorOption.NewMaxLevel => typeof(NewMaxLevelWarriorRewardParameters),
        RewardType.Warrior => typeof(WarriorRewardParameters),
        RewardType.Baffer => typeof(BafferRewardParameters),
        RewardType.Gold when option is (int)SoftCurrencyOptions.MoneyForWarriorButton or (int)SoftCurrencyOptions.NotEnoughMoneyForSomeWarriors => typeof(MinMaxSoftRewardParameters),
        RewardType.Gold => typeof(SoftRewardParameters),
        RewardType.Hammer => typeof(HammerRewardParameters),
        RewardType.Dynamite => typeof(DynamiteRewardParameters),
        RewardType.Crystal => typeof(CrystalRewardParameters),
        _ => typeof(TimeskipRewardParameters),
    };

    /// <summary>
    /// The kind under "type": a member name exactly as declared, or a number (as a number or a text). False for a text
    /// that is neither and for a number without a member; <paramref name="text"/> is what a log shows.
    /// </summary>
    private static bool TryReadKind(JToken? token, out RewardType kind, out string text)
    {
        kind = RewardType.Undefined;
        text = string.Empty;
        if (token == null)
        {
            return false;
        }

        if (token.Type == JTokenType.Integer)
        {
            long number = token.Value<long>();
            kind = (RewardType)(int)Math.Clamp(number, int.MinValue, int.MaxValue);
            text = kind.ToString();
            return number is >= int.MinValue and <= int.MaxValue && Enum.IsDefined(kind);
        }

        if (token.Type != JTokenType.String)
        {
            text = token.ToString(Formatting.None);
            return false;
        }

        text = token.Value<string>() ?? string.Empty;
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int parsed))
        {
            kind = (RewardType)parsed;
            text = kind.ToString();
            return Enum.IsDefined(kind);
        }

        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: false, out kind) && Enum.IsDefined(kind))
        {
            return true;
        }

        kind = RewardType.Undefined;
        return false;
    }
}
