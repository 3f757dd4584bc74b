namespace Client.Scripts.Tools.Loading;

/// <summary>One queued asynchronous resource load, started by the loading scene.</summary>
public interface IAssetAsyncLoader
{
    /// <summary>Starts the load; <paramref name="completeAction"/> runs once when it has finished, found or not.</summary>
    void StartLoading(Action completeAction);
}
