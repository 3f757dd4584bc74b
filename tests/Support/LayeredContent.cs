/*
 * Serves test content from two sources stacked as one, with the memory layer in front of a second
 * source that defaults to the test content folder. ListFiles merges both listings and records
 * which names belong to the memory layer; OpenRead and GetFullPath choose a layer from that
 * record. Object lookups skip the record and ask the memory layer first.
 */
using Halvorn.Engine;

namespace Halvorn.Tests.Support;

/// <summary>Test content in memory over the real content folder: a file or object of the memory layer wins.</summary>
public sealed class LayeredContent : IContentSource
{
    private readonly MemoryResources _top;
    private readonly IContentSource _bottom;
    private readonly HashSet<string> _topFiles = new(StringComparer.Ordinal);

    public LayeredContent(MemoryResources top, IContentSource? bottom = null)
    {
        _top = top ?? throw new ArgumentNullException(nameof(top));
        _bottom = bottom ?? new FolderContentSource(TestRuntime.DefaultContentPath);
    }

    public string Description => _top.Description + " over " + _bottom.Description;

    public void ListFiles(List<string> into)
    {
        var top = new List<string>();
        _top.ListFiles(top);
        _topFiles.Clear();
        _topFiles.UnionWith(top);
        var bottom = new List<string>();
        _bottom.ListFiles(bottom);
        into.AddRange(top);
        into.AddRange(bottom.Where(f => !_topFiles.Contains(f)));
    }

    /// <summary>
    /// Routing follows the last ListFiles call, so until a listing has seen a memory file, its name
    /// goes to the bottom source.
    /// </summary>
    public Stream OpenRead(string fileName) => _topFiles.Contains(fileName) ? _top.OpenRead(fileName) : _bottom.OpenRead(fileName);

    public string? GetFullPath(string fileName) => _topFiles.Contains(fileName) ? null : _bottom.GetFullPath(fileName);

    public bool TryGetObject(string path, out object? asset) => _top.TryGetObject(path, out asset) || _bottom.TryGetObject(path, out asset);
}
