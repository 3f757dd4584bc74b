using Halvorn.Engine;

namespace Client.Scripts.Tools.Loading;

/// <summary>
/// One asynchronous load of the resource at a path with an assign action. When the load completes (on the main
/// thread, in a later frame) the assign action receives the asset, or null when it is missing or of another type, and
/// then the completion action runs: a missing asset still counts as finished, after the error "Asset not load: "
/// with the path in the engine's log.
/// </summary>
public sealed class AssetAsyncLoader<T> : IAssetAsyncLoader
    where T : class
{
    private readonly string _assetPath;
    private readonly Action<T?> _assignAction;
    private Action? _completeAction;
    private ResourceRequest? _loadingRequest;

    public AssetAsyncLoader(string assetPath, Action<T?> assignAction)
    {
        _assetPath = assetPath ?? throw new ArgumentNullException(nameof(assetPath));
        _assignAction = assignAction ?? throw new ArgumentNullException(nameof(assignAction));
    }

    /// <summary>The resource path this loader reads.</summary>
    public string AssetPath => _assetPath;

    /// <summary>True while a started load has not completed.</summary>
    public bool IsLoading => _loadingRequest != null;

    public void StartLoading(Action completeAction)
    {
        _completeAction = completeAction;
        ResourceRequest request = Resources.LoadAsync<T>(_assetPath);
        _loadingRequest = request;
        request.Completed += OnLoadingCompleted;
    }

    private void OnLoadingCompleted(ResourceRequest request)
    {
        request.Completed -= OnLoadingCompleted;
        if (!ReferenceEquals(request, _loadingRequest))
        {
            return;
        }

        T? asset = request.Asset as T;
        if (asset == null)
        {
            EngineLog.Error("Asset not load: " + _assetPath);
        }

        Action? complete = _completeAction;
        _loadingRequest = null;
        _completeAction = null;
        try
        {
            _assignAction(asset);
        }
        finally
        {
            // The load counts as finished even when storing the asset failed.
            complete?.Invoke();
        }
    }
}
