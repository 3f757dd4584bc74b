namespace Halvorn.Engine;

/// <summary>A text file of the content (.txt, or .json read as text).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text, byte[] bytes)
    {
        Path = path;
        Text = text;
        Bytes = bytes;
    }

    /// <summary>Content path without extension.</summary>
    public string Path { get; }

    /// <summary>The file name without extension.</summary>
    public string Name => ResourcePath.LastSegment(Path);

    /// <summary>The file as UTF-8 text without a byte-order mark.</summary>
    public string Text { get; }

    /// <summary>The file's raw bytes (shared: do not change them).</summary>
    public byte[] Bytes { get; }

    public override string ToString() => Path;
}

/// <summary>A binary file of the content (.bytes).</summary>
public sealed class BytesAsset
{
    public BytesAsset(string path, byte[] bytes)
    {
        Path = path;
        Bytes = bytes;
    }

    public string Path { get; }

    public string Name => ResourcePath.LastSegment(Path);

    /// <summary>The file's bytes (shared: do not change them).</summary>
    public byte[] Bytes { get; }

    public override string ToString() => Path;
}

/// <summary>
/// A pending asynchronous load. It completes exactly once, in the loads step of a frame after the one that asked for
/// it; <see cref="Asset"/> is then the asset or null when it is missing.
/// </summary>
public abstract class ResourceRequest
{
    private protected ResourceRequest(string path, Type assetType, long frame, bool valid)
    {
        Path = path;
        AssetType = assetType;
        Frame = frame;
        Valid = valid;
    }

    /// <summary>Raised once when the load completes, after the load's own callback.</summary>
    public event Action<ResourceRequest>? Completed;

    public string Path { get; }

    public Type AssetType { get; }

    public bool IsDone { get; private set; }

    public object? Asset { get; private set; }

    /// <summary>0 while pending, 1 once done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    internal long Frame { get; }

    internal bool Valid { get; }

    internal void Complete(object? asset)
    {
        if (IsDone)
        {
            return;
        }

        Asset = asset;
        IsDone = true;
        try
        {
            InvokeCallback(asset);
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Load callback of {ResourcePath.Quote(Path)}", e);
        }

        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            EngineLog.Exception($"Load completion of {ResourcePath.Quote(Path)}", e);
        }

        Completed = null;
    }

    private protected abstract void InvokeCallback(object? asset);
}

internal sealed class ResourceRequest<T> : ResourceRequest
    where T : class
{
    private Action<T?>? _done;

    public ResourceRequest(string path, long frame, bool valid, Action<T?>? done)
        : base(path, typeof(T), frame, valid)
    {
        _done = done;
    }

    private protected override void InvokeCallback(object? asset)
    {
        Action<T?>? done = _done;
        _done = null;
        done?.Invoke(asset as T);
    }
}
