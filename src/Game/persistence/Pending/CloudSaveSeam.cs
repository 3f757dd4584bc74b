namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the level's init sequence needs of the cloud-save service, which is not built yet: the platform sign-in.
/// Becomes <c>Service.CloudSave.LoginToGameService(manual)</c>; until then no sign-in starts.
/// </summary>
/// <remarks>Main thread only. Tests may assign the member and call <see cref="Reset"/> afterwards.</remarks>
public static class CloudSaveSeam
{
    /// <summary>Starts a platform sign-in (manual or automatic) without waiting for it.</summary>
    public static Action<bool> LoginToGameService { get; set; } = DefaultLogin;

    public static void Reset() => LoginToGameService = DefaultLogin;

    private static void DefaultLogin(bool manual)
    {
    }
}
