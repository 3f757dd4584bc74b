namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the level's init sequence needs of the audio manager, which is not built yet. Each member names what it
/// becomes; until then the game is silent and the settings only take their first-run defaults.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class AudioSeam
{
    /// <summary>Switches the music on or off: becomes <c>Service.AudioManager.EnableMusic</c>.</summary>
    public static Action<bool> EnableMusic { get; set; } = DefaultEnable;

    /// <summary>Switches the sound effects on or off: becomes <c>Service.AudioManager.EnableSounds</c>.</summary>
    public static Action<bool> EnableSounds { get; set; } = DefaultEnable;

    /// <summary>Plays a sound by name: becomes <c>Service.AudioManager.Play</c>.</summary>
    public static Action<string> Play { get; set; } = DefaultPlay;

    public static void Reset()
    {
        EnableMusic = DefaultEnable;
        EnableSounds = DefaultEnable;
        Play = DefaultPlay;
    }

    private static void DefaultEnable(bool enabled)
    {
    }

    private static void DefaultPlay(string sound)
    {
    }
}
