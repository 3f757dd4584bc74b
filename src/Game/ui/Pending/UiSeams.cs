namespace Client.Scripts.Ui;

/// <summary>
/// What the interface binds need from the audio manager, which is not built yet. The member names the place it
/// becomes; the owner assigns it at start-up, and the binds need no change.
/// </summary>
/// <remarks>Main thread only. Tests assign them and call <see cref="Reset"/> afterwards.</remarks>
public static class UiSeams
{
    /// <summary>Plays an interface sound by name: <c>Service.AudioManager.Play</c>.</summary>
    public static Action<string> PlaySound { get; set; } = DefaultPlaySound;

    public static void Reset()
    {
        PlaySound = DefaultPlaySound;
    }

    private static void DefaultPlaySound(string sound)
    {
        // No audio manager yet: interface sounds are silent.
    }
}
