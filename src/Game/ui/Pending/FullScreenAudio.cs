namespace Client.Scripts.Ui;

/// <summary>
/// What a full-screen screen asks of the audio manager, which is not in the game yet. Opening one silences the field
/// and fades the music: <c>AudioManager.EnableFieldSounds(false)</c> and <c>AudioManager.MusicFade(true)</c>; closing
/// the last one brings both back: <c>EnableFieldSounds(true)</c> and <c>MusicFade(false)</c>. Until then there is no
/// field sound or music to change, and both calls do nothing.
/// </summary>
internal static class FullScreenAudio
{
    /// <summary>Becomes <c>AudioManager.EnableFieldSounds(false)</c> and <c>AudioManager.MusicFade(true)</c>.</summary>
    public static void SilenceField()
    {
    }

    /// <summary>Becomes <c>AudioManager.EnableFieldSounds(true)</c> and <c>AudioManager.MusicFade(false)</c>.</summary>
    public static void RestoreField()
    {
    }
}
