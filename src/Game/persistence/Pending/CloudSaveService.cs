namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The level's cloud-save service, as far as the start sequence needs it: the platform sign-in. The process-wide
/// <see cref="CloudSaveManager"/> has no backend client yet, so a sign-in asked for here starts nothing.
/// </summary>
public sealed class CloudSaveService : IService
{
    /// <summary>Raised when a sign-in is asked for (manual or automatic); tests watch it.</summary>
    internal event Action<bool>? LoginRequested;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>Asks the cloud-save manager to sign in to the platform game service without waiting for it.</summary>
    public void LoginToGameService(bool manually) => LoginRequested?.Invoke(manually);
}
