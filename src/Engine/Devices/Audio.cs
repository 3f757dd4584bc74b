namespace Halvorn.Engine;

/// <summary>
/// The sound output. Clips are loaded by file path and referred to by handle; voices are playing instances of an
/// effect; one music stream plays at a time. With no device, <see cref="NullAudioDevice"/> stands in and the game
/// behaves the same, silently.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound really comes out.</summary>
    bool IsAudible { get; }

    /// <summary>Loads an effect clip; returns a handle (0 when it cannot be loaded).</summary>
    int LoadClip(string filePath);

    /// <summary>Starts a voice of a loaded clip; returns a voice handle (0 when none could start).</summary>
    int StartVoice(int clip, float gain, bool loop);

    void SetGain(int voice, float gain);

    void StopVoice(int voice);

    void StartMusic(string filePath, float gain, bool loop);

    void SetMusicGain(float gain);

    void StopMusic();

    /// <summary>Pumps streams and retriggers loops; called once per frame.</summary>
    void Update();
}

public sealed class NullAudioDevice : IAudioDevice
{
    private int _next = 1;

    public bool IsAudible => false;

    public int LoadClip(string filePath) => File.Exists(filePath) ? _next++ : 0;

    public int StartVoice(int clip, float gain, bool loop) => clip == 0 ? 0 : _next++;

    public void SetGain(int voice, float gain)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public void StartMusic(string filePath, float gain, bool loop)
    {
    }

    public void SetMusicGain(float gain)
    {
    }

    public void StopMusic()
    {
    }

    public void Update()
    {
    }
}
