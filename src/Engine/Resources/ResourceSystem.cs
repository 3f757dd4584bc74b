using Newtonsoft.Json;

namespace Halvorn.Engine;

/// <summary>
/// Loads content by path. The content source (the content folder, or memory in tests) is indexed once; paths pass
/// the <see cref="ResourcePath"/> guard; the requested type picks the files read:
/// <list type="bullet">
/// <item><see cref="TextAsset"/> ← <c>.txt</c>, then <c>.json</c>; <see cref="BytesAsset"/> ← <c>.bytes</c>;</item>
/// <item><see cref="Template"/> ← <c>.prefab.json</c>;</item>
/// <item><see cref="Texture"/> and <see cref="Sprite"/> ← <c>.png</c> (a sprite's rect, pivot, border and pixels per
/// unit from an optional <c>.sprite.json</c> beside it);</item>
/// <item>kinds other engine areas add with <see cref="RegisterKind{T}"/>;</item>
/// <item>any other class ← <c>.json</c>, read with the <see cref="EngineJson"/> field mapping (fields whose type is
/// a resource kind take a resource path).</item>
/// </list>
/// Loaded assets are cached per path and type and shared: treat them as read-only. A missing resource loads as null
/// without a log line (callers decide); bad content is logged naming the file and loads as null.
/// </summary>
public sealed partial class ResourceSystem
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Type, ResourceKind> _kinds = new();
    private readonly Dictionary<(string Path, Type Type), object?> _cache = new();
    private readonly Dictionary<string, HashSet<string>> _index = new(StringComparer.Ordinal);
    private readonly List<ResourceRequest> _pending = new();
    private readonly Dictionary<string, TemplateTree?> _sceneTrees = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly JsonSerializer _assetSerializer;
    private IContentSource _source;
    private string? _readingJsonFile;

    internal ResourceSystem(Runtime runtime, string contentPath)
    {
        _runtime = runtime;
        ContentPath = contentPath;
        _assetSerializer = EngineJson.CreateSerializer(new AssetReferenceConverter(this));
        RegisterKind(new[] { ".txt", ".json" }, ReadTextAsset);
        RegisterKind(new[] { ".bytes" }, static file => new BytesAsset(file.Path, file.ReadBytes()));
        RegisterKind(new[] { ".png" }, ReadTexture);
        RegisterKind(new[] { ".png" }, ReadSprite);
        _kinds[typeof(Template)] = new ResourceKind(new[] { TemplateExtension }, null);
        _source = new FolderContentSource(contentPath);
        BuildIndex();
    }

    public const string TemplateExtension = ".prefab.json";
    public const string SceneExtension = ".scene.json";
    public const string SpriteExtension = ".sprite.json";
    public const string JsonExtension = ".json";

    /// <summary>The content folder given at start (the source may since have been replaced).</summary>
    public string ContentPath { get; }

    public IContentSource Source => _source;

    /// <summary>Loads waiting for a later frame.</summary>
    public int PendingLoadCount => _pending.Count;

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when it is missing.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        CheckLoadable(typeof(T));
        if (!ResourcePath.Validate(path, "Resources.Load"))
        {
            return null;
        }

        return LoadObject(path, typeof(T)) as T;
    }

    /// <summary>
    /// Starts an asynchronous load. It completes exactly once, in the loads step of a later frame than this call
    /// (requests complete in the order they were made): <paramref name="done"/> gets the asset, or null when it is
    /// missing; the callback runs under the engine's catch.
    /// </summary>
    public ResourceRequest LoadAsync<T>(string path, Action<T?>? done)
        where T : class
    {
        CheckLoadable(typeof(T));
        bool valid = ResourcePath.Validate(path, "Resources.LoadAsync");
        var request = new ResourceRequest<T>(path ?? string.Empty, _runtime.Time.FrameCount, valid, done);
        _pending.Add(request);
        return request;
    }

    /// <summary>True when a loadable file (of any known kind) lies at the path.</summary>
    public bool Exists(string path)
    {
        if (!ResourcePath.Validate(path, "Resources.Exists"))
        {
            return false;
        }

        if (_source.TryGetObject(path, out object? asset) && asset != null)
        {
            return true;
        }

        if (!_index.TryGetValue(path, out HashSet<string>? extensions))
        {
            return false;
        }

        foreach (string ext in extensions)
        {
            if (ext == JsonExtension || ext == SceneExtension || IsKindExtension(ext))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the file <paramref name="path"/> + <paramref name="extension"/> is in the content.</summary>
    public bool HasFile(string path, string extension) =>
        _index.TryGetValue(path, out HashSet<string>? extensions) && extensions.Contains(extension);

    /// <summary>Fills <paramref name="into"/> (cleared first) with every path that has a file of the extension, sorted.</summary>
    public void GetPaths(string extension, List<string> into)
    {
        into.Clear();
        foreach (KeyValuePair<string, HashSet<string>> entry in _index)
        {
            if (entry.Value.Contains(extension))
            {
                into.Add(entry.Key);
            }
        }

        into.Sort(StringComparer.Ordinal);
    }

    /// <summary>
    /// Adds (or replaces) the reader of a resource kind: loads of <typeparamref name="T"/> read the first of
    /// <paramref name="extensions"/> that exists at the path. A reader that throws is logged and yields null.
    /// </summary>
    public void RegisterKind<T>(string[] extensions, Func<ResourceFile, T?> reader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(reader);
        if (typeof(T) == typeof(Template))
        {
            throw new ArgumentException("Templates are read by the resource system itself.", nameof(reader));
        }

        if (extensions.Length == 0 || Array.Exists(extensions, static e => e.Length < 2 || e[0] != '.'))
        {
            throw new ArgumentException("Extensions start with a dot, for example \".wav\".", nameof(extensions));
        }

        _kinds[typeof(T)] = new ResourceKind((string[])extensions.Clone(), reader);
        ForgetCached(typeof(T));
    }

    /// <summary>True when <paramref name="type"/> is a resource kind (fields of it take resource paths).</summary>
    public bool IsAssetKind(Type type) => _kinds.ContainsKey(type);

    /// <summary>Replaces the content source (tests, tools): the index is rebuilt and every cache dropped.</summary>
    public void UseSource(IContentSource source)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        Refresh();
    }

    /// <summary>Indexes the content source again and drops every cached asset.</summary>
    public void Refresh()
    {
        _cache.Clear();
        _sceneTrees.Clear();
        _sceneBuilders.Clear();
        BuildIndex();
    }

    /// <summary>The loads step of the frame: completes, in request order, every load asked for before this frame.</summary>
    internal void CompletePendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        long frame = _runtime.Time.FrameCount;
        int keep = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            ResourceRequest request = _pending[i];
            if (request.Frame >= frame)
            {
                _pending[keep++] = request;
                continue;
            }

            object? asset = null;
            if (request.Valid)
            {
                try
                {
                    asset = LoadObject(request.Path, request.AssetType);
                }
                catch (Exception e)
                {
                    EngineLog.Exception($"Loading {ResourcePath.Quote(request.Path)}", e);
                }
            }

            request.Complete(asset);
        }

        _pending.RemoveRange(keep, _pending.Count - keep);
    }

    /// <summary>Loads a path that passed the guard (cached per path and type).</summary>
    internal object? LoadObject(string path, Type type)
    {
        if (_source.TryGetObject(path, out object? ready) && ready != null && type.IsInstanceOfType(ready))
        {
            return ready;
        }

        if (!_index.ContainsKey(path))
        {
            // Nothing lies at the path: not cached, so names from outside cannot grow the cache.
            return null;
        }

        (string, Type) key = (path, type);
        if (_cache.TryGetValue(key, out object? cached))
        {
            return cached;
        }

        if (type == typeof(Template))
        {
            return LoadTemplate(path, key);
        }

        object? result = _kinds.TryGetValue(type, out ResourceKind? kind) ? ReadKind(kind, path, type) : ReadJsonAsset(path, type);
        _cache[key] = result;
        return result;
    }

    /// <summary>The parsed tree of a template nested in another; null with the reason when there is none.</summary>
    internal TemplateTree? GetTreeForNesting(string path, out string? problem)
    {
        string? bad = ResourcePath.Check(path);
        if (bad != null)
        {
            problem = "refused: " + bad;
            return null;
        }

        var template = LoadObject(path, typeof(Template)) as Template;
        if (template == null)
        {
            problem = HasFile(path, TemplateExtension) ? "could not be loaded" : "does not exist";
            return null;
        }

        if (template.IsParsing)
        {
            problem = "nests itself (the templates form a cycle)";
            return null;
        }

        problem = template.Tree == null ? "has no object tree" : null;
        return template.Tree;
    }

    /// <summary>The scene builder of <c>Scenes/&lt;name&gt;.scene.json</c>, or null when there is no such file.</summary>
    internal Action<Scene>? ResolveSceneFile(string name)
    {
        if (_sceneBuilders.TryGetValue(name, out Action<Scene>? builder))
        {
            return builder;
        }

        string path = "Scenes/" + name;
        if (!ResourcePath.Validate(path, "Scenes.Load") || !HasFile(path, SceneExtension))
        {
            return null;
        }

        builder = scene => BuildSceneFromFile(name, path);
        _sceneBuilders[name] = builder;
        return builder;
    }

    private void BuildSceneFromFile(string name, string path)
    {
        if (!_sceneTrees.TryGetValue(name, out TemplateTree? tree))
        {
            tree = HasFile(path, SceneExtension) ? TemplateParser.ParseScene(this, File(path, SceneExtension)) : null;
            _sceneTrees[name] = tree;
        }

        if (tree == null)
        {
            EngineLog.Error($"Scene '{name}' could not be built from {path}{SceneExtension}");
            return;
        }

        tree.BuildScene();
    }

    private object? LoadTemplate(string path, (string, Type) key)
    {
        if (!HasFile(path, TemplateExtension))
        {
            _cache[key] = null;
            return null;
        }

        // Registered before parsing so a template whose fields name itself gets this same instance.
        var template = new Template(path);
        _cache[key] = template;
        TemplateTree? tree = null;
        try
        {
            tree = TemplateParser.ParseTemplate(this, File(path, TemplateExtension));
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Reading template {path}{TemplateExtension}", e);
        }

        template.Complete(tree);
        if (tree == null)
        {
            _cache[key] = null;
            return null;
        }

        return template;
    }

    private object? ReadKind(ResourceKind kind, string path, Type type)
    {
        foreach (string ext in kind.Extensions)
        {
            if (!HasFile(path, ext))
            {
                continue;
            }

            ResourceFile file = File(path, ext);
            try
            {
                return kind.Reader!(file);
            }
            catch (Exception e)
            {
                EngineLog.Error($"{file.FileName} could not be read as {type.Name}: {e.GetType().Name}: {e.Message}");
                return null;
            }
        }

        return null;
    }

    private object? ReadJsonAsset(string path, Type type)
    {
        if (!HasFile(path, JsonExtension))
        {
            return null;
        }

        ResourceFile file = File(path, JsonExtension);
        string text;
        try
        {
            text = file.ReadText();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{file.FileName} could not be read: {e.Message}");
            return null;
        }

        string? outer = _readingJsonFile;
        _readingJsonFile = file.FileName;
        try
        {
            if (!EngineJson.TryDeserialize(text, type, file.FileName, out object? value, _assetSerializer))
            {
                return null;
            }

            if (value == null)
            {
                EngineLog.Error($"{file.FileName} holds null, not a {type.Name}");
            }

            return value;
        }
        finally
        {
            _readingJsonFile = outer;
        }
    }

    private static TextAsset ReadTextAsset(ResourceFile file)
    {
        byte[] bytes = file.ReadBytes();
        return new TextAsset(file.Path, ResourceFile.DecodeText(bytes), bytes);
    }

    private static Texture? ReadTexture(ResourceFile file)
    {
        Span<byte> head = stackalloc byte[24];
        int read;
        using (Stream s = file.OpenRead())
        {
            read = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> header = "IHDR"u8;
        if (read < head.Length || !head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual(header))
        {
            EngineLog.Error($"{file.FileName} is not a PNG image");
            return null;
        }

        int width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        int height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        if (width <= 0 || height <= 0)
        {
            EngineLog.Error($"{file.FileName} has no pixels ({width}×{height})");
            return null;
        }

        return new Texture(file.Path, file.FullPath ?? string.Empty, width, height);
    }

    private Sprite? ReadSprite(ResourceFile file)
    {
        if (LoadObject(file.Path, typeof(Texture)) is not Texture texture)
        {
            return null;
        }

        var rect = new Rect(0f, 0f, texture.Width, texture.Height);
        var pivot = new Vector2(0.5f, 0.5f);
        Vector4 border = Vector4.Zero;
        float pixelsPerUnit = 100f;
        if (HasFile(file.Path, SpriteExtension))
        {
            ResourceFile metaFile = File(file.Path, SpriteExtension);
            if (EngineJson.TryDeserialize(metaFile.ReadText(), metaFile.FileName, out SpriteFile? meta) && meta != null)
            {
                rect = meta.Rect ?? rect;
                pivot = meta.Pivot ?? pivot;
                border = meta.Border ?? border;
                if (meta.PixelsPerUnit is float ppu)
                {
                    if (ppu > 0f)
                    {
                        pixelsPerUnit = ppu;
                    }
                    else
                    {
                        EngineLog.Error($"{metaFile.FileName}: pixelsPerUnit must be above 0, found {ppu}");
                    }
                }
            }
        }

        return new Sprite(ResourcePath.LastSegment(file.Path), texture, rect, pivot, border, pixelsPerUnit);
    }

    private static void CheckLoadable(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject) || type == typeof(string) || type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException($"{type.Name} is not something the resources can load.", nameof(type));
        }
    }

    private bool IsKindExtension(string ext)
    {
        foreach (ResourceKind kind in _kinds.Values)
        {
            if (Array.IndexOf(kind.Extensions, ext) >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private void ForgetCached(Type type)
    {
        var stale = new List<(string, Type)>();
        foreach ((string, Type) key in _cache.Keys)
        {
            if (key.Item2 == type)
            {
                stale.Add(key);
            }
        }

        foreach ((string, Type) key in stale)
        {
            _cache.Remove(key);
        }
    }

    private ResourceFile File(string path, string extension) => new(_source, path, extension);

    private void BuildIndex()
    {
        _index.Clear();
        var names = new List<string>();
        try
        {
            _source.ListFiles(names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Content at '{_source.Description}' could not be listed: {e.Message}");
        }

        foreach (string name in names)
        {
            int slash = name.LastIndexOf('/');
            string folder = name[..(slash + 1)];
            string file = name[(slash + 1)..];
            if (file.Length == 0 || file[0] == '.')
            {
                continue;
            }

            // "Ui/Popup.prefab.json" is indexed as "Ui/Popup" + ".prefab.json" and as "Ui/Popup.prefab" + ".json":
            // names may hold dots, so the extension a load asks for decides where the name ends.
            bool indexed = false;
            for (int dot = file.IndexOf('.', 1); dot > 0; dot = file.IndexOf('.', dot + 1))
            {
                indexed |= AddToIndex(folder + file[..dot], file[dot..]);
            }

            if (file.IndexOf('.', 1) < 0)
            {
                indexed |= AddToIndex(name, string.Empty);
            }

            if (!indexed)
            {
                EngineLog.Warning($"Content file {ResourcePath.Quote(name)} skipped: its name is not a valid resource path");
            }
        }
    }

    private bool AddToIndex(string path, string extension)
    {
        if (!ResourcePath.IsValid(path))
        {
            return false;
        }

        if (!_index.TryGetValue(path, out HashSet<string>? extensions))
        {
            extensions = new HashSet<string>(StringComparer.Ordinal);
            _index[path] = extensions;
        }

        extensions.Add(extension);
        return true;
    }

    private sealed class ResourceKind
    {
        public ResourceKind(string[] extensions, Func<ResourceFile, object?>? reader)
        {
            Extensions = extensions;
            Reader = reader;
        }

        public string[] Extensions { get; }

        public Func<ResourceFile, object?>? Reader { get; }
    }

    /// <summary>The optional sprite description beside a .png.</summary>
    private sealed class SpriteFile
    {
        [JsonProperty("rect")]
        public Rect? Rect = null;

        [JsonProperty("pivot")]
        public Vector2? Pivot = null;

        [JsonProperty("border")]
        public Vector4? Border = null;

        [JsonProperty("pixelsPerUnit")]
        public float? PixelsPerUnit = null;
    }

    /// <summary>Reads fields whose type is a resource kind from a resource path inside JSON assets.</summary>
    private sealed class AssetReferenceConverter : JsonConverter
    {
        private readonly ResourceSystem _owner;

        public AssetReferenceConverter(ResourceSystem owner)
        {
            _owner = owner;
        }

        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) => _owner.IsAssetKind(objectType);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null)
            {
                return null;
            }

            string where = _owner._readingJsonFile ?? "JSON asset";
            if (reader.TokenType != JsonToken.String)
            {
                throw new JsonSerializationException($"a {objectType.Name} is written as a resource path (at {reader.Path})");
            }

            string path = (string)reader.Value!;
            if (path.Length == 0)
            {
                return null;
            }

            if (!ResourcePath.Validate(path, where))
            {
                return null;
            }

            object? asset = _owner.LoadObject(path, objectType);
            if (asset == null)
            {
                EngineLog.Error($"{where}: {objectType.Name} \"{path}\" not found (at {reader.Path}); the field stays empty");
            }

            return asset;
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();
    }
}
