using Newtonsoft.Json;

namespace Halvorn.Tools.BackendEmulator;

/// <summary>One backend account.</summary>
public sealed class EmulatorAccount
{
    public string UserId { get; set; } = string.Empty;

    public string Username { get; set; } = string.Empty;

    public string? CustomId { get; set; }

    public string? DeviceId { get; set; }

    public DateTimeOffset CreateTime { get; set; }
}

/// <summary>One storage object, addressed by owner, collection and key.</summary>
public sealed class EmulatorObject
{
    public string UserId { get; set; } = string.Empty;

    public string Collection { get; set; } = string.Empty;

    public string Key { get; set; } = string.Empty;

    public string Value { get; set; } = string.Empty;

    public string Version { get; set; } = string.Empty;

    public int PermissionRead { get; set; } = 1;

    public int PermissionWrite { get; set; } = 1;

    public DateTimeOffset CreateTime { get; set; }

    public DateTimeOffset UpdateTime { get; set; }
}

/// <summary>
/// Everything the emulator keeps: accounts, storage objects, revoked sessions and the two signing keys (kept with the
/// data so tokens stay valid across restarts of the console). Written as one JSON file by the console.
/// </summary>
public sealed class EmulatorState
{
    public byte[] SessionKey { get; set; } = Array.Empty<byte>();

    public byte[] RefreshKey { get; set; } = Array.Empty<byte>();

    public List<EmulatorAccount> Accounts { get; set; } = new();

    public List<EmulatorObject> Objects { get; set; } = new();

    public List<string> RevokedTokenIds { get; set; } = new();

    /// <summary>Reads the state file; null when it does not exist. A damaged file throws, so no data is overwritten.</summary>
    public static EmulatorState? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        return JsonConvert.DeserializeObject<EmulatorState>(File.ReadAllText(path))
            ?? throw new InvalidDataException("backend emulator: " + path + " holds no state");
    }

    /// <summary>Writes the state through a temporary file and a rename, so a crash leaves the old or the new file.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp";
        File.WriteAllText(temp, JsonConvert.SerializeObject(this, Formatting.Indented));
        File.Move(temp, full, overwrite: true);
    }
}
