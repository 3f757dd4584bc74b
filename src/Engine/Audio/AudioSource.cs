namespace Halvorn.Engine;

/// <summary>
/// Plays a clip through a mixer group. Whether it plays, and its time, come from the engine's own model on unscaled
/// time, the same with or without a sound device: a source started in a frame reads time 0 in that frame and advances
/// by the unscaled frame time from the next frame's audio step on; a non-looping effect stops when its time reaches
/// the clip's length; a streamed clip plays until stopped. One streamed clip plays at a time: starting another stops
/// the one that played. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    /// <summary>Volume in [0, 1], multiplied by the mixer gain of <see cref="Output"/>.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>The mixer group the source plays through (null or empty: the top group).</summary>
    public string? Output;

    internal bool _playing;
    internal double _time;
    internal AudioClip? _playingClip;
    internal bool _restart;
    internal bool _listed;
    internal bool _onDevice;
    internal bool _deviceIsMusic;
    internal int _voice;
    internal float _pushedGain = -1f;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, the end of a non-looping effect, another
    /// streamed clip starting, or a change of <see cref="Clip"/>.</summary>
    public bool IsPlaying => _playing && ReferenceEquals(Clip, _playingClip);

    /// <summary>Seconds into the clip (wrapping for a loop); 0 while stopped.</summary>
    public float Time => IsPlaying ? (float)_time : 0f;

    /// <summary>Starts the clip from its beginning (restarts it when it plays).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            EngineLog.Warning($"AudioSource on '{Name}': Play without a clip");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"AudioSource on '{Name}': cannot play while disabled or inactive");
            return;
        }

        Runtime.RequireCurrent().Audio.Start(this);
    }

    public void Stop()
    {
        _playing = false;
        _time = 0d;
    }

    internal override void EngineDisable() => Stop();
}
