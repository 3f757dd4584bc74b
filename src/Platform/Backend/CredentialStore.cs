using Halvorn.Engine;
using Newtonsoft.Json;

namespace Halvorn.Platform.Backend;

/// <summary>
/// The platform's secure store for a few secret texts (the backend session tokens, the local player id). Values are
/// never logged.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);
}

/// <summary>A credential store in memory (tests).</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Get(string key) => _values.TryGetValue(key, out string? value) ? value : null;

    public void Set(string key, string value) => _values[key] = value ?? string.Empty;

    public void Delete(string key) => _values.Remove(key);
}

/// <summary>
/// The desktop credential store: <c>credentials.json</c> in the data folder, readable and writable by the user alone.
/// Every change rewrites the file through a temporary file created with mode 0600, flushed and renamed over the old
/// one, so a crash leaves the old or the new file, never half of one. A file found with wider permissions is reset to
/// 0600 and that is logged; a damaged file is logged, kept aside as <c>credentials.json.damaged</c> and read as empty.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.json";

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _path;
    private readonly Dictionary<string, string> _values;

    public FileCredentialStore(string dataDir)
    {
        _path = System.IO.Path.Combine(dataDir, FileName);
        _values = Read(_path);
    }

    public string FilePath => _path;

    public string? Get(string key) => _values.TryGetValue(key, out string? value) ? value : null;

    public void Set(string key, string value)
    {
        if (_values.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }

        _values[key] = value ?? string.Empty;
        Write();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key))
        {
            Write();
        }
    }

    private static Dictionary<string, string> Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return values;
        }

        if (!OperatingSystem.IsWindows())
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & ~UserOnly) != 0)
            {
                File.SetUnixFileMode(path, UserOnly);
                EngineLog.Warning("credentials: " + path + " was readable by others; its permissions were reset to user-only");
            }
        }

        try
        {
            Dictionary<string, string>? read = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(path));
            if (read != null)
            {
                foreach (KeyValuePair<string, string> pair in read)
                {
                    if (pair.Value != null)
                    {
                        values[pair.Key] = pair.Value;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The message of a JSON error can quote the text, so only the kind of error is logged.
            EngineLog.Error("credentials: " + path + " cannot be read (" + e.GetType().Name + "); it is kept as " + FileName + ".damaged and the store starts empty");
            try
            {
                File.Move(path, path + ".damaged", overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("credentials: the damaged file could not be moved aside (" + move.GetType().Name + ")");
            }
        }

        return values;
    }

    private void Write()
    {
        string temp = _path + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UserOnly;
            }

            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(JsonConvert.SerializeObject(_values, Formatting.Indented));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            if (!OperatingSystem.IsWindows())
            {
                // A temporary file left by a crash keeps its old mode; make sure what is renamed is user-only.
                File.SetUnixFileMode(temp, UserOnly);
            }

            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("credentials: " + _path + " could not be written (" + e.GetType().Name + "); the change holds until the program ends");
        }
    }
}
