using System.Collections;
using System.Globalization;
using System.Text;
using Halvorn.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Settings;

/// <summary>
/// The deployment's settings: the file <c>settings.json</c> in the data folder (or the file given with
/// <c>--settings</c>), each value overridden by an environment variable <c>HALVORN__section__key</c> (a section with
/// a dot, such as "backend.production", is written with one more "__": <c>HALVORN__backend__production__host</c>).
/// </summary>
/// <remarks>
/// A setting that is missing, or whose value cannot be read, keeps its neutral default: nothing here supplies a
/// working key, host or link. Bad values are logged by name, never with their text. The app key, server keys and
/// the upload token are secrets: <see cref="Describe"/> and every message print them as "***".
/// </remarks>
public sealed class DeploymentSettings
{
    public const string FileName = "settings.json";

    public const string EnvironmentPrefix = "HALVORN__";

    private static readonly string[] _adsModes = { "panel", "instant-success", "instant-fail" };
    private static readonly string[] _storeModes = { "panel", "complete", "fail", "defer" };
    private static readonly string[] _signInModes = { "success", "fail", "cancel", "zero-id" };

    private static readonly Definition[] _definitions =
    {
        new("sdk", "appKey", Kind.Secret, string.Empty),
        new("sdk", "framesPerStage", Kind.Integer, 2, 0, 100_000),
        new("sdk", "holdAtStage", Kind.OptionalInteger, null, 0, 6),
        new("sdk", "segment", Kind.Integer, 0, 0, int.MaxValue),
        new("sdk", "consentWindow", Kind.Flag, false),
        new("sdk", "language", Kind.Text, "en"),
        new("ads", "mode", Kind.Choice, "panel", choices: _adsModes),
        new("ads", "interstitialAvailable", Kind.Flag, true),
        new("ads", "rewardedAvailable", Kind.Flag, true),
        new("ads", "seconds", Kind.Number, 3.0, 0, 3600),
        new("ads", "unavailablePlacements", Kind.TextList, Array.Empty<string>()),
        new("store", "mode", Kind.Choice, "panel", choices: _storeModes),
        new("signIn", "mode", Kind.Choice, "success", choices: _signInModes),
        new("signIn", "playerId", Kind.Text, string.Empty),
        new("signIn", "displayName", Kind.Text, string.Empty),
        new("backend.production", "scheme", Kind.Text, "https"),
        new("backend.production", "host", Kind.Text, string.Empty),
        new("backend.production", "port", Kind.Integer, 443, 1, 65535),
        new("backend.production", "serverKey", Kind.Secret, string.Empty),
        new("backend.dev", "scheme", Kind.Text, "https"),
        new("backend.dev", "host", Kind.Text, string.Empty),
        new("backend.dev", "port", Kind.Integer, 443, 1, 65535),
        new("backend.dev", "serverKey", Kind.Secret, string.Empty),
        new("backend", "timeoutSeconds", Kind.Integer, 15, 1, 3600),
        new("paste", "baseUrl", Kind.Text, string.Empty),
        new("paste", "authToken", Kind.Secret, string.Empty),
        new("links", "support", Kind.Text, string.Empty),
        new("links", "storePage", Kind.Text, string.Empty),
        new("links", "openInBrowser", Kind.Flag, false),
        new("debug", "allowProductionBackend", Kind.Flag, false),
    };

    private static readonly HashSet<string> _sections = BuildSections();

    private readonly Dictionary<string, object?> _values;
    private readonly List<string> _problems;

    private DeploymentSettings(Dictionary<string, object?> values, string source, List<string> problems)
    {
        _values = values;
        _problems = problems;
        Source = source;
        Sdk = new SdkSettings
        {
            AppKey = Text("sdk.appKey"),
            FramesPerStage = Int("sdk.framesPerStage"),
            HoldAtStage = (int?)_values["sdk.holdAtStage"],
            Segment = Int("sdk.segment"),
            ConsentWindow = Flag("sdk.consentWindow"),
            Language = Text("sdk.language"),
        };
        Ads = new AdsSettings
        {
            Mode = Text("ads.mode") switch { "instant-success" => AdsMode.InstantSuccess, "instant-fail" => AdsMode.InstantFail, _ => AdsMode.Panel },
            InterstitialAvailable = Flag("ads.interstitialAvailable"),
            RewardedAvailable = Flag("ads.rewardedAvailable"),
            Seconds = (float)(double)_values["ads.seconds"]!,
            UnavailablePlacements = (string[])_values["ads.unavailablePlacements"]!,
        };
        Store = new StoreSettings
        {
            Mode = Text("store.mode") switch { "complete" => StoreMode.Complete, "fail" => StoreMode.Fail, "defer" => StoreMode.Defer, _ => StoreMode.Panel },
        };
        SignIn = new SignInSettings
        {
            Mode = Text("signIn.mode") switch { "fail" => SignInMode.Fail, "cancel" => SignInMode.Cancel, "zero-id" => SignInMode.ZeroId, _ => SignInMode.Success },
            PlayerId = Text("signIn.playerId"),
            DisplayName = Text("signIn.displayName"),
        };
        Backend = new BackendSettings
        {
            Production = Host("backend.production"),
            Dev = Host("backend.dev"),
            TimeoutSeconds = Int("backend.timeoutSeconds"),
        };
        Paste = new PasteSettings { BaseUrl = Text("paste.baseUrl"), AuthToken = Text("paste.authToken") };
        Links = new LinksSettings { Support = Text("links.support"), StorePage = Text("links.storePage"), OpenInBrowser = Flag("links.openInBrowser") };
        Debug = new DebugSettings { AllowProductionBackend = Flag("debug.allowProductionBackend") };
    }

    private enum Kind
    {
        Text,
        Secret,
        Integer,
        OptionalInteger,
        Number,
        Flag,
        Choice,
        TextList,
    }

    /// <summary>Every setting at its neutral default.</summary>
    public static DeploymentSettings Defaults => new(DefaultValues(), "defaults", new List<string>());

    public SdkSettings Sdk { get; }

    public AdsSettings Ads { get; }

    public StoreSettings Store { get; }

    public SignInSettings SignIn { get; }

    public BackendSettings Backend { get; }

    public PasteSettings Paste { get; }

    public LinksSettings Links { get; }

    public DebugSettings Debug { get; }

    /// <summary>Where the values came from: the file read (if any) and whether the environment changed any.</summary>
    public string Source { get; }

    /// <summary>The problems met while reading (each also logged).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Longest settings file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest value printed whole by <see cref="Describe"/>.</summary>
    public const int MaxDescribedLength = 120;

    /// <summary>How long a settings file may take to open (a pipe without a writer never opens).</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(2);

    /// <summary>"***" for a secret that is set, "(not set)" for an empty one.</summary>
    public static string Mask(string? secret) => string.IsNullOrEmpty(secret) ? "(not set)" : "***";

    /// <summary>
    /// Reads the settings: <paramref name="settingsFile"/> when given (a missing file is an error), else
    /// <c>settings.json</c> in <paramref name="dataDir"/> when it exists; then the environment overrides.
    /// <paramref name="environment"/> stands for the process environment (tests).
    /// </summary>
    public static DeploymentSettings Load(string dataDir, string? settingsFile = null, IDictionary? environment = null)
    {
        var problems = new List<string>();
        string? text = null;
        string source = "defaults";
        string path = settingsFile ?? Path.Combine(dataDir, FileName);
        if (settingsFile != null || File.Exists(path))
        {
            text = ReadSettingsFile(path, problems);
            if (text != null)
            {
                source = path;
            }
        }

        return Build(text, source, environment ?? Environment.GetEnvironmentVariables(), problems);
    }

    /// <summary>
    /// The text of a settings file, or null (with the problem noted) for anything but a readable regular file of at
    /// most <see cref="MaxFileBytes"/> bytes (<see cref="BoundedFile"/>).
    /// </summary>
    private static string? ReadSettingsFile(string path, List<string> problems)
    {
        byte[]? bytes = BoundedFile.TryRead(path, MaxFileBytes, OpenTimeout, out string? problem);
        if (bytes == null)
        {
            Problem(problems, "settings: " + path + " " + problem + "; the defaults apply");
            return null;
        }

        return new UTF8Encoding(false).GetString(bytes);
    }

    /// <summary>Reads settings from JSON text (null: none) and the given environment (null: none).</summary>
    public static DeploymentSettings FromJson(string? json, string sourceName, IDictionary? environment = null) =>
        Build(json, sourceName, environment, new List<string>());

    /// <summary>Every setting as "section.key=value", one per line; secrets masked.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.Append("settings from ").Append(Source);
        foreach (Definition d in _definitions)
        {
            object? value = _values[d.FullKey];
            text.Append('\n').Append(d.FullKey).Append('=');
            text.Append(d.Kind switch
            {
                Kind.Secret => Mask((string?)value),
                Kind.TextList => "[" + string.Join(", ", ((string[])value!).Select(Printable)) + "]",
                Kind.OptionalInteger => value == null ? "none" : Convert.ToString(value, CultureInfo.InvariantCulture),
                Kind.Flag => (bool)value! ? "true" : "false",
                _ => Printable(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty),
            });
        }

        return text.ToString();
    }

    public override string ToString() => "deployment settings from " + Source;

    /// <summary>
    /// A value as the log may show it: a password inside a link (<c>scheme://user:password@host</c>) masked, control
    /// characters escaped, and a long value cut to <see cref="MaxDescribedLength"/> characters with its length.
    /// </summary>
    public static string Printable(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string text = MaskUrlPassword(value);
        bool cut = text.Length > MaxDescribedLength;
        var builder = new StringBuilder();
        foreach (char c in cut ? text.AsSpan(0, MaxDescribedLength) : text.AsSpan())
        {
            if (char.IsControl(c))
            {
                builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                builder.Append(c);
            }
        }

        if (cut)
        {
            builder.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return builder.ToString();
    }

    private static string MaskUrlPassword(string value)
    {
        int scheme = value.IndexOf("://", StringComparison.Ordinal);
        if (scheme <= 0)
        {
            return value;
        }

        int start = scheme + 3;
        int end = value.IndexOfAny(new[] { '/', '?', '#' }, start);
        string authority = end < 0 ? value[start..] : value[start..end];
        int at = authority.LastIndexOf('@');
        int colon = at < 0 ? -1 : authority.IndexOf(':');
        if (colon < 0 || colon > at)
        {
            return value;
        }

        return value[..(start + colon + 1)] + "***" + value[(start + at)..];
    }

    private static DeploymentSettings Build(string? json, string source, IDictionary? environment, List<string> problems)
    {
        Dictionary<string, object?> values = DefaultValues();
        if (json != null)
        {
            ReadJson(json, source, values, problems);
        }

        if (environment != null && ReadEnvironment(environment, values, problems))
        {
            source += " and the environment";
        }

        return new DeploymentSettings(values, source, problems);
    }

    private static void ReadJson(string json, string source, Dictionary<string, object?> values, List<string> problems)
    {
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = 16, DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            Problem(problems, "settings: " + source + " is not valid JSON (" + e.Message + "); the defaults apply");
            return;
        }

        if (root is not JObject obj)
        {
            Problem(problems, "settings: " + source + " is not a JSON object of sections; the defaults apply");
            return;
        }

        ReadSection(obj, string.Empty, source, values, problems);
    }

    private static void ReadSection(JObject obj, string section, string source, Dictionary<string, object?> values, List<string> problems)
    {
        foreach (JProperty property in obj.Properties())
        {
            string path = section.Length == 0 ? property.Name : section + "." + property.Name;
            Definition? definition = section.Length == 0 ? null : Find(section, property.Name, ignoreCase: false);
            if (definition != null)
            {
                if (TryRead(definition, property.Value, out object? value))
                {
                    values[definition.FullKey] = value;
                }
                else
                {
                    Problem(problems, "settings: " + source + ": " + definition.FullKey + " " + definition.Expectation() + "; the default applies");
                }

                continue;
            }

            if (property.Value is JObject nested && _sections.Contains(path))
            {
                ReadSection(nested, path, source, values, problems);
                continue;
            }

            Warn(problems, "settings: " + source + ": unknown setting " + Printable(path) + " (ignored)");
        }
    }

    private static bool ReadEnvironment(IDictionary environment, Dictionary<string, object?> values, List<string> problems)
    {
        bool any = false;
        var names = new List<string>();
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is string name && name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            {
                names.Add(name);
            }
        }

        // A fixed order, so two variables naming one setting in different case resolve the same way every run.
        names.Sort(StringComparer.Ordinal);
        foreach (string name in names)
        {
            string[] parts = name[EnvironmentPrefix.Length..].Split("__");
            Definition? definition = parts.Length >= 2
                ? Find(string.Join('.', parts, 0, parts.Length - 1), parts[^1], ignoreCase: true)
                : null;
            if (definition == null)
            {
                Warn(problems, "settings: unknown environment setting " + name + " (ignored)");
                continue;
            }

            string text = environment[name] as string ?? string.Empty;
            if (TryParseText(definition, text, out object? value))
            {
                values[definition.FullKey] = value;
                any = true;
            }
            else
            {
                Problem(problems, "settings: environment " + name + ": " + definition.FullKey + " " + definition.Expectation() + "; the value is ignored");
            }
        }

        return any;
    }

    private static bool TryRead(Definition d, JToken token, out object? value)
    {
        value = null;
        switch (d.Kind)
        {
            case Kind.Text:
            case Kind.Secret:
                if (token.Type == JTokenType.String)
                {
                    value = (string)token!;
                    return true;
                }

                return false;
            case Kind.Choice:
                return token.Type == JTokenType.String && TryParseText(d, (string)token!, out value);
            case Kind.Flag:
                if (token.Type == JTokenType.Boolean)
                {
                    value = (bool)token;
                    return true;
                }

                return false;
            case Kind.Integer:
            case Kind.OptionalInteger:
                if (d.Kind == Kind.OptionalInteger && token.Type == JTokenType.Null)
                {
                    return true;
                }

                if (token.Type == JTokenType.String && d.Kind == Kind.OptionalInteger)
                {
                    return TryParseText(d, (string)token!, out value);
                }

                if (token.Type == JTokenType.Integer && long.TryParse(token.ToString(Formatting.None), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) && l >= d.Min && l <= d.Max)
                {
                    value = (int)l;
                    return true;
                }

                return false;
            case Kind.Number:
                if (token.Type is JTokenType.Integer or JTokenType.Float)
                {
                    double n = (double)token;
                    if (double.IsFinite(n) && n >= d.Min && n <= d.Max)
                    {
                        value = n;
                        return true;
                    }
                }

                return false;
            case Kind.TextList:
                if (token is JArray array && array.All(t => t.Type == JTokenType.String))
                {
                    value = array.Select(t => (string)t!).ToArray();
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    private static bool TryParseText(Definition d, string text, out object? value)
    {
        value = null;
        switch (d.Kind)
        {
            case Kind.Text:
            case Kind.Secret:
                value = text;
                return true;
            case Kind.Choice:
                foreach (string choice in d.Choices!)
                {
                    if (string.Equals(choice, text.Trim(), StringComparison.OrdinalIgnoreCase))
                    {
                        value = choice;
                        return true;
                    }
                }

                return false;
            case Kind.Flag:
                switch (text.Trim().ToUpperInvariant())
                {
                    case "TRUE":
                    case "1":
                    case "YES":
                        value = true;
                        return true;
                    case "FALSE":
                    case "0":
                    case "NO":
                        value = false;
                        return true;
                    default:
                        return false;
                }

            case Kind.Integer:
            case Kind.OptionalInteger:
                string trimmed = text.Trim();
                if (d.Kind == Kind.OptionalInteger && (trimmed.Length == 0 || string.Equals(trimmed, "none", StringComparison.OrdinalIgnoreCase)))
                {
                    return true;
                }

                if (long.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) && l >= d.Min && l <= d.Max)
                {
                    value = (int)l;
                    return true;
                }

                return false;
            case Kind.Number:
                if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && double.IsFinite(n) && n >= d.Min && n <= d.Max)
                {
                    value = n;
                    return true;
                }

                return false;
            case Kind.TextList:
                value = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                return true;
            default:
                return false;
        }
    }

    private static Definition? Find(string section, string key, bool ignoreCase)
    {
        StringComparison comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (Definition d in _definitions)
        {
            if (string.Equals(d.Section, section, comparison) && string.Equals(d.Key, key, comparison))
            {
                return d;
            }
        }

        return null;
    }

    private static Dictionary<string, object?> DefaultValues()
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (Definition d in _definitions)
        {
            values[d.FullKey] = d.Default;
        }

        return values;
    }

    private static HashSet<string> BuildSections()
    {
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (Definition d in _definitions)
        {
            string section = d.Section;
            while (true)
            {
                sections.Add(section);
                int dot = section.LastIndexOf('.');
                if (dot < 0)
                {
                    break;
                }

                section = section[..dot];
            }
        }

        return sections;
    }

    private static void Problem(List<string> problems, string message)
    {
        problems.Add(message);
        EngineLog.Error(message);
    }

    private static void Warn(List<string> problems, string message)
    {
        problems.Add(message);
        EngineLog.Warning(message);
    }

    private string Text(string key) => (string)_values[key]!;

    private int Int(string key) => (int)_values[key]!;

    private bool Flag(string key) => (bool)_values[key]!;

    private BackendHost Host(string section) => new()
    {
        Scheme = Text(section + ".scheme"),
        Host = Text(section + ".host"),
        Port = Int(section + ".port"),
        ServerKey = Text(section + ".serverKey"),
    };

    private sealed class Definition
    {
        public Definition(string section, string key, Kind kind, object? defaultValue, long min = long.MinValue, long max = long.MaxValue, string[]? choices = null)
        {
            Section = section;
            Key = key;
            Kind = kind;
            Default = defaultValue;
            Min = min;
            Max = max;
            Choices = choices;
            FullKey = section + "." + key;
        }

        public string Section { get; }

        public string Key { get; }

        public string FullKey { get; }

        public Kind Kind { get; }

        public object? Default { get; }

        public long Min { get; }

        public long Max { get; }

        public string[]? Choices { get; }

        public string Expectation() => Kind switch
        {
            Kind.Text or Kind.Secret => "must be a text",
            Kind.Flag => "must be true or false",
            Kind.Choice => "must be one of " + string.Join(", ", Choices!),
            Kind.TextList => "must be a list of texts",
            Kind.OptionalInteger => "must be a whole number from " + Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture) + ", or none",
            Kind.Number => "must be a number from " + Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture),
            _ => "must be a whole number from " + Min.ToString(CultureInfo.InvariantCulture) + " to " + Max.ToString(CultureInfo.InvariantCulture),
        };
    }
}
