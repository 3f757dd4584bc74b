using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// Where content files come from: the content folder on disk, or memory in tests. File names are relative to the
/// content root, "/"-separated, with their extensions ("Templates/Ui/Popup.prefab.json").
/// </summary>
public interface IContentSource
{
    /// <summary>Where the content lives, for messages.</summary>
    string Description { get; }

    /// <summary>Appends every file name of the content; called when the index is built.</summary>
    void ListFiles(List<string> into);

    /// <summary>Opens a listed file for reading.</summary>
    Stream OpenRead(string fileName);

    /// <summary>The file's path on disk, or null when it is not on disk.</summary>
    string? GetFullPath(string fileName);

    /// <summary>A ready-made asset stored at a content path (test doubles); false for file-backed sources.</summary>
    bool TryGetObject(string path, out object? asset);
}

/// <summary>Content read from a folder on disk (the content tree copied beside the program).</summary>
public sealed class FolderContentSource : IContentSource
{
    public FolderContentSource(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }

    public string Description => Root;

    public void ListFiles(List<string> into)
    {
        if (!Directory.Exists(Root))
        {
            EngineLog.Warning($"Content folder '{Root}' does not exist; no resources can be loaded");
            return;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        foreach (string full in Directory.EnumerateFiles(Root, "*", options))
        {
            into.Add(Path.GetRelativePath(Root, full).Replace(Path.DirectorySeparatorChar, '/'));
        }
    }

    public Stream OpenRead(string fileName) => File.OpenRead(GetFullPath(fileName));

    public string GetFullPath(string fileName) => Path.Combine(Root, fileName);

    public bool TryGetObject(string path, out object? asset)
    {
        asset = null;
        return false;
    }
}

/// <summary>
/// Content held in memory, for tests: files by name (text or bytes, with their extensions, as they would lie in the
/// content folder) and ready-made objects by path. Install it with <see cref="ResourceSystem.UseSource"/>; files
/// added later need <see cref="ResourceSystem.Refresh"/>.
/// </summary>
public sealed class MemoryResources : IContentSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _objects = new(StringComparer.Ordinal);

    public string Description => "memory";

    /// <summary>Adds a text file ("Configs/Game.json"), stored as UTF-8.</summary>
    public MemoryResources Add(string fileName, string text) => Add(fileName, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a binary file ("Storage/Levels/Level_4.bytes").</summary>
    public MemoryResources Add(string fileName, byte[] bytes)
    {
        _files[fileName] = bytes;
        return this;
    }

    /// <summary>Stores a ready-made asset: a load of the path with a type it is an instance of returns it as is.</summary>
    public MemoryResources AddObject(string path, object asset)
    {
        _objects[path] = asset;
        return this;
    }

    public bool Remove(string fileName) => _files.Remove(fileName);

    public void ListFiles(List<string> into) => into.AddRange(_files.Keys);

    public Stream OpenRead(string fileName) =>
        _files.TryGetValue(fileName, out byte[]? bytes) ? new MemoryStream(bytes, writable: false) : throw new FileNotFoundException(fileName);

    public string? GetFullPath(string fileName) => null;

    public bool TryGetObject(string path, out object? asset)
    {
        bool found = _objects.TryGetValue(path, out object? value);
        asset = value;
        return found;
    }
}

/// <summary>One content file as a reader of a resource kind sees it: its path, extension and contents.</summary>
public sealed class ResourceFile
{
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    internal ResourceFile(IContentSource source, string path, string extension)
    {
        Source = source;
        Path = path;
        Extension = extension;
    }

    public IContentSource Source { get; }

    /// <summary>The content path without extension.</summary>
    public string Path { get; }

    /// <summary>The extension, with its dot (".png", ".prefab.json").</summary>
    public string Extension { get; }

    /// <summary>The file name relative to the content root.</summary>
    public string FileName => Path + Extension;

    /// <summary>The file's path on disk, or null when the content is not on disk.</summary>
    public string? FullPath => Source.GetFullPath(FileName);

    public Stream OpenRead() => Source.OpenRead(FileName);

    public byte[] ReadBytes()
    {
        if (FullPath is string onDisk)
        {
            return File.ReadAllBytes(onDisk);
        }

        using Stream s = OpenRead();
        if (s is MemoryStream ms)
        {
            return ms.ToArray();
        }

        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The file as UTF-8 text, without a byte-order mark.</summary>
    public string ReadText() => DecodeText(ReadBytes());

    internal static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }

        return _utf8.GetString(span);
    }

    public override string ToString() => FileName;
}
