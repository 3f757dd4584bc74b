using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Builds a copy from the device's state and writes a downloaded copy back onto the device. A downloaded copy is
/// checked as a whole before anything on the device changes; a copy that fails the check changes nothing.
/// </summary>
/// <remarks>Main thread only: collecting and applying share one 1 MiB buffer.</remarks>
public static class CloudSaveDataLoader
{
    /// <summary>The largest battle save a copy carries: the battle save's own limit.</summary>
    public const int SaveBufferSize = 1_048_576;

    private static byte[]? _buffer;

    /// <summary>The shared buffer (benchmarks check that it is reused).</summary>
    internal static byte[] Buffer => _buffer ??= new byte[SaveBufferSize];

    private static string SaveFilePath => SaveLoadService.GetSavePath();

    /// <summary>A copy of this device now: header, registered preferences, battle save.</summary>
    public static CloudSaveData CollectCloudSaveData() => new()
    {
        Header = CloudSaveHeader.CreateFromData(),
        PlayerPrefs = GetPlayerPrefsDict(),
        LevelSaveData = GetLevelSaveBase64String(),
    };

    /// <summary>
    /// Writes a downloaded copy onto the device: the battle save file (replaced atomically, or removed when the copy
    /// has none), then the registered keys (deleted and rewritten in one store transaction), then the live values
    /// re-read. A copy that does not pass <see cref="Validate"/> is refused (logged) and nothing changes.
    /// </summary>
    /// <returns>Whether the copy was applied.</returns>
    public static bool ApplyCloudSave(CloudSaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        if (!Validate(saveData, out int saveLength, out string? error))
        {
            CloudSaveLog.Error("CloudSaveDataLoader.ApplyCloudSave: the copy is refused, nothing was changed: " + error);
            return false;
        }

        if (!ApplyLevelSave(saveLength))
        {
            return false;
        }

        ApplyPlayerPrefsDict(saveData.PlayerPrefs!);
        Data.Battle.Empty.DeleteSaveOnSceneChange = false;
        PlayerPrefsRefresher.Instance.RefreshAll();
        return true;
    }

    /// <summary>
    /// Checks a whole copy: a preference map is there, every registered value converts to its slot's type (32-bit
    /// integers, finite floats, texts), the header's timestamp is a date, and the battle save is empty or Base64 of at
    /// most 1 MiB that the battle save reader reads completely. On success the decoded save is in the buffer.
    /// </summary>
    public static bool Validate(CloudSaveData saveData, out int saveLength, out string? error)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        saveLength = 0;
        error = ValidateHeader(saveData.Header) ?? ValidatePrefs(saveData.PlayerPrefs) ?? ValidateLevelSave(saveData.LevelSaveData, out saveLength);
        return error == null;
    }

    internal static OrderedDictionary<string, object?> GetPlayerPrefsDict()
    {
        var prefs = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (PlayerPrefsValueInfo info in Data.PlayerPrefsData.Infos)
        {
            if (!PlayerPrefs.HasKey(info.Key))
            {
                continue;
            }

            switch (info.Type)
            {
                case PlayerPrefsBaseType.Int:
                    prefs[info.Key] = PlayerPrefs.GetInt(info.Key);
                    break;
                case PlayerPrefsBaseType.String:
                    prefs[info.Key] = PlayerPrefs.GetString(info.Key);
                    break;
                case PlayerPrefsBaseType.Float:
                    prefs[info.Key] = PlayerPrefs.GetFloat(info.Key);
                    break;
                default:
                    CloudSaveLog.Error(string.Format(CultureInfo.InvariantCulture, "Unknown PlayerPrefs type. {0}", info.Type));
                    break;
            }
        }

        return prefs;
    }

    internal static string GetLevelSaveBase64String()
    {
        string path = SaveFilePath;
        if (!File.Exists(path))
        {
            return string.Empty;
        }

        try
        {
            byte[] buffer = Buffer;
            int length = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                int read;
                while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
                {
                    length += read;
                }
            }

            return Convert.ToBase64String(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloudSaveLog.Error(string.Format(CultureInfo.InvariantCulture, "GetLevelSaveBase64String failed. \n{0}", e));
            return string.Empty;
        }
    }

    private static string? ValidateHeader(CloudSaveHeader? header)
    {
        if (header == null)
        {
            return "the copy has no header";
        }

        if (header.SaveTimestamp < 0 || header.SaveTimestamp > DateTime.MaxValue.Ticks)
        {
            return "the header's timestamp " + header.SaveTimestamp + " is no date";
        }

        return null;
    }

    private static string? ValidatePrefs(OrderedDictionary<string, object?>? prefs)
    {
        if (prefs == null)
        {
            return "the copy has no preferences";
        }

        Dictionary<string, PlayerPrefsBaseType> types = RegistryTypes();
        foreach (KeyValuePair<string, object?> pair in prefs)
        {
            if (!types.TryGetValue(pair.Key, out PlayerPrefsBaseType type))
            {
                // Keys of a newer version are skipped on apply.
                continue;
            }

            if (!TryConvert(pair.Value, type, out _))
            {
                return "the value of " + pair.Key + " does not fit its " + type + " slot";
            }
        }

        return null;
    }

    private static string? ValidateLevelSave(string? base64, out int length)
    {
        length = 0;
        if (string.IsNullOrEmpty(base64))
        {
            return null;
        }

        if (!Convert.TryFromBase64String(base64, Buffer, out length))
        {
            length = 0;
            return "the battle save is no Base64 or larger than " + SaveBufferSize + " bytes";
        }

        if (!ReadsCompletely(Buffer, length))
        {
            length = 0;
            return "the battle save does not read completely";
        }

        return null;
    }

    // The battle save reader over a scratch world: it reads every record and codec payload without touching the battle.
    private static bool ReadsCompletely(byte[] buffer, int length)
    {
        var world = new EcsWorld();
        try
        {
            var pool = new SaveExtensionPoolService();
            pool.SetWorld(world);
            var root = new RootExtension(pool);
            using var reader = new BinaryReader(new MemoryStream(buffer, 0, length, writable: false), SavePrimitives.Utf8);
            root.ReadData(reader);
            pool.DeInit();
            return root.IsDataReadComplete;
        }
        finally
        {
            world.Destroy();
        }
    }

    private static bool ApplyLevelSave(int length)
    {
        string path = SaveFilePath;
        if (length == 0)
        {
            BattleSaveFile.Delete(path);
            if (File.Exists(path))
            {
                CloudSaveLog.Error("CloudSaveDataLoader.ApplyCloudSave: the battle save could not be removed; the copy is not applied");
                return false;
            }

            return true;
        }

        if (!BattleSaveFile.WriteAtomic(path, Buffer.AsSpan(0, length)))
        {
            CloudSaveLog.Error("CloudSaveDataLoader.ApplyCloudSave: the battle save could not be written; the copy is not applied");
            return false;
        }

        return true;
    }

    private static void ApplyPlayerPrefsDict(OrderedDictionary<string, object?> prefs)
    {
        Dictionary<string, PlayerPrefsBaseType> types = RegistryTypes();
        PlayerPrefs.Store.RunInTransaction(() =>
        {
            foreach (PlayerPrefsValueInfo info in Data.PlayerPrefsData.Infos)
            {
                PlayerPrefs.DeleteKey(info.Key);
            }

            foreach (KeyValuePair<string, object?> pair in prefs)
            {
                if (!types.TryGetValue(pair.Key, out PlayerPrefsBaseType type) || !TryConvert(pair.Value, type, out object? value))
                {
                    continue;
                }

                switch (value)
                {
                    case int i:
                        PlayerPrefs.SetInt(pair.Key, i);
                        break;
                    case float f:
                        PlayerPrefs.SetFloat(pair.Key, f);
                        break;
                    case string s:
                        PlayerPrefs.SetString(pair.Key, s);
                        break;
                }
            }
        });
    }

    private static Dictionary<string, PlayerPrefsBaseType> RegistryTypes()
    {
        var types = new Dictionary<string, PlayerPrefsBaseType>(StringComparer.Ordinal);
        foreach (PlayerPrefsValueInfo info in Data.PlayerPrefsData.Infos)
        {
            types[info.Key] = info.Type;
        }

        return types;
    }

    /// <summary>The value in its slot's form: an int within 32 bits, a finite float, or a text; false when it does not fit.</summary>
    internal static bool TryConvert(object? value, PlayerPrefsBaseType type, out object? converted)
    {
        converted = null;
        switch (type)
        {
            case PlayerPrefsBaseType.Int:
                if (value is int i)
                {
                    converted = i;
                }
                else if (value is long l && l >= int.MinValue && l <= int.MaxValue)
                {
                    converted = (int)l;
                }

                break;
            case PlayerPrefsBaseType.Float:
                double d = value switch
                {
                    float f => f,
                    double x => x,
                    int n => n,
                    long n => n,
                    _ => double.NaN,
                };
                if (double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                {
                    converted = (float)d;
                }

                break;
            case PlayerPrefsBaseType.String:
                if (value is string s)
                {
                    converted = s;
                }

                break;
            default:
                CloudSaveLog.Error(string.Format(CultureInfo.InvariantCulture, "Unknown PlayerPrefs type: {0}", type));
                break;
        }

        return converted != null;
    }
}
