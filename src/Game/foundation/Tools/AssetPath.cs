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

    /// <summary>
    /// Loads the asset a link names: a stored project path goes through <see cref="ConvertToResourcesPath"/>; a path
    /// without a resource folder is taken as a resource path as it stands (the content files write links that way).
    /// None for an empty path or a missing resource.
    /// </summary>
    public static T? Load<T>(string? path)
        where T : class
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string resource = path.Contains(_resourcesFolderName, StringComparison.Ordinal) ? ConvertToResourcesPath(path) : path;
        return resource.Length == 0 ? null : Halvorn.Engine.Resources.Load<T>(resource);
    }
}

/// <summary>A typed link naming a stored asset by its project path.</summary>
public class ObjectLink<T>
    where T : class
{
    [Halvorn.Engine.Serialized]
    private string _path;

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

    /// <summary>The linked asset, or none (a link without a path, or a missing asset).</summary>
    public T? Load() => AssetPath.Load<T>(_path);

    public T? LoadInEditor() => Load();

    public override bool Equals(object? obj) =>
        obj is ObjectLink<T> other && other.GetType() == GetType() && string.Equals(_path, other._path, StringComparison.Ordinal);

    public override int GetHashCode() => _path.Length == 0 ? 0 : StringComparer.Ordinal.GetHashCode(_path);
}

/// <summary>A link to a stored object template.</summary>
public sealed class SceneObjectLink : ObjectLink<Halvorn.Engine.Template>
{
    public SceneObjectLink()
    {
    }

    public SceneObjectLink(string path)
        : base(path)
    {
    }
}

/// <summary>A link to a text asset.</summary>
public sealed class TextAssetLink : ObjectLink<Halvorn.Engine.TextAsset>
{
    public TextAssetLink()
    {
    }

    public TextAssetLink(string path)
        : base(path)
    {
    }
}

/// <summary>A link to a material description.</summary>
public sealed class MaterialLink : ObjectLink<Halvorn.Engine.Material>
{
    public MaterialLink()
    {
    }

    public MaterialLink(string path)
        : base(path)
    {
    }
}

/// <summary>A link to a texture.</summary>
public sealed class TextureLink : ObjectLink<Halvorn.Engine.Texture>
{
    public TextureLink()
    {
    }

    public TextureLink(string path)
        : base(path)
    {
    }
}
