namespace Client.Scripts.Tools;

/// <summary>Asset paths as the authoring tools store them (Assets/.../Resources/Configs/PoolConfig.asset).</summary>
public static class AssetPath
{
    private const string _resourcesFolderName = "/Resources/";

    /// <summary>
    /// The resource path of a stored asset path: the text after the first "/Resources/" up to the last "."
    /// (Configs/PoolConfig); empty for an empty path or one outside any resource folder.
    /// </summary>
    public static string ConvertToResourcesPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return string.Empty;
        }

        int folder = path.IndexOf(_resourcesFolderName, StringComparison.Ordinal);
        if (folder < 0)
        {
            return string.Empty;
        }

        int start = folder + _resourcesFolderName.Length;
        int dot = path.LastIndexOf('.');
        int end = dot >= start ? dot : path.Length;
        return path.Substring(start, end - start);
    }
}

/// <summary>A typed link naming a stored asset by its project path.</summary>
public class ObjectLink<T>
    where T : class
{
    private readonly string _path;

    public ObjectLink()
    {
        _path = string.Empty;
    }

    public ObjectLink(string path)
    {
        _path = path ?? string.Empty;
    }

    public string Path => _path;

    public static bool operator ==(ObjectLink<T>? left, ObjectLink<T>? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(ObjectLink<T>? left, ObjectLink<T>? right) => !(left == right);

    /// <summary>The file name without extension: the text between the last "/" (or the start) and the last ".".</summary>
    public string GetName()
    {
        int slash = _path.LastIndexOf('/');
        int start = slash + 1;
        int dot = _path.LastIndexOf('.');
        int end = dot >= start ? dot : _path.Length;
        return _path.Substring(start, end - start);
    }

    public bool HasName() => _path.Length > 0;

    public override bool Equals(object? obj) =>
        obj is ObjectLink<T> other && other.GetType() == GetType() && string.Equals(_path, other._path, StringComparison.Ordinal);

    public override int GetHashCode() => _path.Length == 0 ? 0 : StringComparer.Ordinal.GetHashCode(_path);
}
