using System.Globalization;
using Client.Scripts.DataStorage;
using Newtonsoft.Json;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What a copy says about the progress it carries, so that two copies can be weighed against each other and shown
/// side by side. Every field is a JSON member under its own name.
/// </summary>
public sealed class CloudSaveHeader
{
    public int CurrentLevel;

    /// <summary>The battle's gold in its stored text form; "0" while no battle runs.</summary>
    public string? MoneyCount;

    public string? HammersCount;

    public int CrystalsCount;

    /// <summary>The device's local date and time of the collection, in 100-ns ticks (no time-zone conversion).</summary>
    public long SaveTimestamp;

    public string? DeviceId;

    /// <summary>A header describing this device now.</summary>
    public static CloudSaveHeader CreateFromData()
    {
        var battle = Data.Battle.Empty;
        return new CloudSaveHeader
        {
            CurrentLevel = Data.Meta.CurrentLevel.Value,
            MoneyCount = battle.GameStarted.Value ? battle.MoneyCount.Value.GetPlayerPrefsString() : "0",
            HammersCount = Data.Meta.HammersCount.Value.GetPlayerPrefsString(),
            CrystalsCount = Data.Meta.Crystals.CrystalsCount.Value,
            SaveTimestamp = CloudSavePlatform.Clock.Now.Ticks,
            DeviceId = GlobalService.CloudSaveManager.DeviceId,
        };
    }

    /// <summary>
    /// Whether the downloaded copy <paramref name="saved"/> is worth offering in place of this device's progress
    /// <paramref name="current"/>: it comes from another device, was saved later, or reached a further level.
    /// </summary>
    public static bool CanBeReplaced(CloudSaveHeader current, CloudSaveHeader saved)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(saved);
        return !string.Equals(current.DeviceId, saved.DeviceId, StringComparison.Ordinal)
            || current.SaveTimestamp < saved.SaveTimestamp
            || current.CurrentLevel < saved.CurrentLevel;
    }

    /// <summary>The save date as a short date of the current culture; the invariant MM/dd/yyyy form if that fails.</summary>
    public string FormatSaveDate()
    {
        DateTime date = SaveDate();
        try
        {
            return date.ToString("d", CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            CloudSaveLog.Error(string.Format(CultureInfo.InvariantCulture, "Error formatting date: {0}", e));
            return date.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture);
        }
    }

    // A timestamp outside the dates a clock can show (only a damaged copy has one) is shown as the nearest end.
    private DateTime SaveDate() => new(Math.Clamp(SaveTimestamp, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
}

/// <summary>
/// One copy of the player's progress as it travels to the backend: the header, the registered preference values
/// present on the device (in registry order) and the battle save file as Base64.
/// </summary>
public sealed class CloudSaveData
{
    public CloudSaveHeader Header = new();

    /// <summary>Key to value: an int, a float, a text, or what a downloaded copy held (long, double, text or null).</summary>
    public OrderedDictionary<string, object?>? PlayerPrefs = new(StringComparer.Ordinal);

    public string? LevelSaveData = string.Empty;

    public CloudSaveData()
    {
    }

    /// <summary>Fills the record from a JSON text; members present overwrite the defaults. Throws <see cref="JsonException"/> when the text is no copy.</summary>
    public CloudSaveData(string serializedData)
    {
        ArgumentNullException.ThrowIfNull(serializedData);
        using var reader = new JsonTextReader(new StringReader(serializedData))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = 16,
        };
        CloudSaveJson.Read(reader, this);
    }

    /// <summary>Parses a downloaded text; a text that is no copy is logged and gives false.</summary>
    public static bool TryParse(string? text, out CloudSaveData? data)
    {
        data = null;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            data = new CloudSaveData(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException)
        {
            CloudSaveLog.Error("CloudSaveData: the downloaded copy could not be read: " + e.Message);
            return false;
        }
    }

    /// <summary>The compact JSON form: members in field order, preferences in map order, absent texts as null.</summary>
    public string Serialize()
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            CloudSaveJson.Write(writer, this);
        }

        return text.ToString();
    }
}

/// <summary>The hand-written JSON form of a copy: fixed member order, floats with a point, no date reinterpretation.</summary>
internal static class CloudSaveJson
{
    public static void Write(JsonTextWriter writer, CloudSaveData data)
    {
        CloudSaveHeader header = data.Header ?? new CloudSaveHeader();
        writer.WriteStartObject();
        writer.WritePropertyName("Header");
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(CloudSaveHeader.CurrentLevel));
        writer.WriteValue(header.CurrentLevel);
        writer.WritePropertyName(nameof(CloudSaveHeader.MoneyCount));
        writer.WriteValue(header.MoneyCount);
        writer.WritePropertyName(nameof(CloudSaveHeader.HammersCount));
        writer.WriteValue(header.HammersCount);
        writer.WritePropertyName(nameof(CloudSaveHeader.CrystalsCount));
        writer.WriteValue(header.CrystalsCount);
        writer.WritePropertyName(nameof(CloudSaveHeader.SaveTimestamp));
        writer.WriteValue(header.SaveTimestamp);
        writer.WritePropertyName(nameof(CloudSaveHeader.DeviceId));
        writer.WriteValue(header.DeviceId);
        writer.WriteEndObject();
        writer.WritePropertyName("PlayerPrefs");
        if (data.PlayerPrefs == null)
        {
            writer.WriteNull();
        }
        else
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, object?> pair in data.PlayerPrefs)
            {
                writer.WritePropertyName(pair.Key);
                switch (pair.Value)
                {
                    case float f:
                        // Newtonsoft writes every float with a decimal point (3 as 3.0).
                        writer.WriteValue(f);
                        break;
                    case double d:
                        writer.WriteValue(d);
                        break;
                    default:
                        writer.WriteValue(pair.Value);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        writer.WritePropertyName("LevelSaveData");
        writer.WriteValue(data.LevelSaveData);
        writer.WriteEndObject();
    }

    public static void Read(JsonTextReader reader, CloudSaveData data)
    {
        Expect(reader, JsonToken.StartObject);
        while (Next(reader) == JsonToken.PropertyName)
        {
            string name = (string)reader.Value!;
            Next(reader);
            switch (name)
            {
                case "Header":
                    data.Header = reader.TokenType == JsonToken.Null ? new CloudSaveHeader() : ReadHeader(reader);
                    break;
                case "PlayerPrefs":
                    data.PlayerPrefs = reader.TokenType == JsonToken.Null ? null : ReadPrefs(reader);
                    break;
                case "LevelSaveData":
                    data.LevelSaveData = ReadText(reader, name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        Expect(reader, JsonToken.EndObject, current: true);
        if (reader.Read())
        {
            throw new JsonReaderException("Text after the end of the copy");
        }
    }

    private static CloudSaveHeader ReadHeader(JsonTextReader reader)
    {
        Expect(reader, JsonToken.StartObject, current: true);
        var header = new CloudSaveHeader();
        while (Next(reader) == JsonToken.PropertyName)
        {
            string name = (string)reader.Value!;
            Next(reader);
            switch (name)
            {
                case nameof(CloudSaveHeader.CurrentLevel):
                    header.CurrentLevel = checked((int)ReadInteger(reader, name));
                    break;
                case nameof(CloudSaveHeader.MoneyCount):
                    header.MoneyCount = ReadText(reader, name);
                    break;
                case nameof(CloudSaveHeader.HammersCount):
                    header.HammersCount = ReadText(reader, name);
                    break;
                case nameof(CloudSaveHeader.CrystalsCount):
                    header.CrystalsCount = checked((int)ReadInteger(reader, name));
                    break;
                case nameof(CloudSaveHeader.SaveTimestamp):
                    header.SaveTimestamp = ReadInteger(reader, name);
                    break;
                case nameof(CloudSaveHeader.DeviceId):
                    header.DeviceId = ReadText(reader, name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }

        return header;
    }

    private static OrderedDictionary<string, object?> ReadPrefs(JsonTextReader reader)
    {
        Expect(reader, JsonToken.StartObject, current: true);
        var prefs = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        while (Next(reader) == JsonToken.PropertyName)
        {
            string key = (string)reader.Value!;
            Next(reader);
            object? value = reader.TokenType switch
            {
                JsonToken.Integer => reader.Value is long l ? l : throw new JsonReaderException("The value of " + key + " is out of range"),
                JsonToken.Float => (double)reader.Value!,
                JsonToken.String => (string)reader.Value!,
                JsonToken.Null => null,
                _ => throw new JsonReaderException("The value of " + key + " is no number or text"),
            };

            // A repeated key keeps its last value, as a parsed map would.
            prefs[key] = value;
        }

        return prefs;
    }

    private static long ReadInteger(JsonTextReader reader, string name) =>
        reader.TokenType == JsonToken.Integer && reader.Value is long value
            ? value
            : throw new JsonReaderException("The member " + name + " is no 64-bit integer");

    private static string? ReadText(JsonTextReader reader, string name) => reader.TokenType switch
    {
        JsonToken.String => (string)reader.Value!,
        JsonToken.Null => null,
        _ => throw new JsonReaderException("The member " + name + " is no text"),
    };

    private static JsonToken Next(JsonTextReader reader)
    {
        if (!reader.Read())
        {
            throw new JsonReaderException("The copy ends early");
        }

        return reader.TokenType;
    }

    private static void Expect(JsonTextReader reader, JsonToken token, bool current = false)
    {
        if (!current)
        {
            Next(reader);
        }

        if (reader.TokenType != token)
        {
            throw new JsonReaderException("Expected " + token + " but found " + reader.TokenType);
        }
    }
}
