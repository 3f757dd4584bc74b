using Halvorn.Engine;
using Newtonsoft.Json;

namespace Client.Scripts.Tools;

/// <summary>
/// JSON arrays through the field-by-field mapping, which reads objects only: an array travels wrapped as
/// {"config":[ ... ]}.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerSettings _compact = CreateSettings(Formatting.None);
    private static readonly JsonSerializerSettings _indented = CreateSettings(Formatting.Indented);

    /// <summary>
    /// The array inside a {"config":[ ... ]} text. Text that is not such JSON is logged and gives an empty array; a
    /// missing or null "config" gives an empty array.
    /// </summary>
    public static T[] FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            EngineLog.Error("JsonHelper.FromJson: empty text for " + typeof(T).Name + "[]");
            return Array.Empty<T>();
        }

        try
        {
            Wrapper<T>? wrapper = JsonConvert.DeserializeObject<Wrapper<T>>(json, _compact);
            return wrapper?.config ?? Array.Empty<T>();
        }
        catch (JsonException e)
        {
            EngineLog.Error("JsonHelper.FromJson: unreadable " + typeof(T).Name + "[]: " + e.Message);
            return Array.Empty<T>();
        }
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        var wrapper = new Wrapper<T> { config = array };
        return JsonConvert.SerializeObject(wrapper, prettyPrint ? _indented : _compact);
    }

    private static JsonSerializerSettings CreateSettings(Formatting formatting)
    {
        JsonSerializerSettings settings = EngineJson.CreateSettings();
        settings.Formatting = formatting;
        return settings;
    }

    /// <summary>The array holder of the wrapped form.</summary>
    public class Wrapper<T>
    {
        public T[]? config;
    }
}
