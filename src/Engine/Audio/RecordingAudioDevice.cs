/*
 * Stands in for a sound device by keeping the state a real one would hold, plus a log of the
 * calls. LoadClip hands out clip ids, StartVoice turns a clip id into a voice id, and SetGain and
 * StopVoice then act on that voice. The single music stream is held apart in the Music properties
 * and has no id.
 */
namespace Halvorn.Engine;

/// <summary>
/// The kind decides what Handle means in an event: the clip id for LoadClip, the voice id for voice
/// events, and 0 for music. Stop events carry gain 0 as a filler, not the last gain.
/// </summary>
public enum AudioDeviceEventKind
{
    LoadClip,
    StartVoice,
    SetGain,
    StopVoice,
    StartMusic,
    SetMusicGain,
    StopMusic,
}

/// <summary>One call the engine made on a <see cref="RecordingAudioDevice"/>.</summary>
public readonly record struct AudioDeviceEvent(AudioDeviceEventKind Kind, int Handle, string? Path, float Gain, bool Loop);

/// <summary>A voice the recording device holds: its clip's file, gain and loop flag.</summary>
public sealed record RecordedVoice(int Voice, string Path, float Gain, bool Loop);

/// <summary>
/// A silent device that records every call (tests and diagnostics): clip loads, voice starts, gains and stops, and
/// the music stream. Every file path loads (also missing files), so starts are recorded whatever the content.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<string, int> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _clipPaths = new();
    private readonly Dictionary<int, RecordedVoice> _voices = new();
    /// <summary>
    /// Ids count up from 1 and are not reused, which leaves 0 free to mean no voice.
    /// </summary>
    private int _nextClip = 1;
    private int _nextVoice = 1;

    public bool IsAudible => false;

    public List<AudioDeviceEvent> Events { get; } = new();

    /// <summary>The voices started and not stopped.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> Voices => _voices;

    public string? MusicPath { get; private set; }

    public float MusicGain { get; private set; }

    public bool MusicLoop { get; private set; }

    public bool MusicPlaying => MusicPath != null;

    public int UpdateCount { get; private set; }

    public int Count(AudioDeviceEventKind kind) => Events.Count(e => e.Kind == kind);

    /// <summary>
    /// The same path gets the same id, but each call is logged: loading a, b, a returns 1, 2, 1 and
    /// adds three events. Paths differ by case.
    /// </summary>
    public int LoadClip(string filePath)
    {
        if (!_clips.TryGetValue(filePath, out int id))
        {
            id = _nextClip++;
            _clips[filePath] = id;
            _clipPaths[id] = filePath;
        }

        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.LoadClip, id, filePath, 0f, false));
        return id;
    }

    public int StartVoice(int clip, float gain, bool loop)
    {
        // A clip id that LoadClip did not hand out yields 0 and leaves no event.
        if (!_clipPaths.TryGetValue(clip, out string? path))
        {
            return 0;
        }

        int voice = _nextVoice++;
        _voices[voice] = new RecordedVoice(voice, path, gain, loop);
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.StartVoice, voice, path, gain, loop));
        return voice;
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out RecordedVoice? v))
        {
            _voices[voice] = v with { Gain = gain };
        }

        // Logged for an unknown or stopped voice as well; v is then null and so is the event's
        // path.
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.SetGain, voice, v?.Path, gain, false));
    }

    public void StopVoice(int voice)
    {
        _voices.Remove(voice, out RecordedVoice? v);
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.StopVoice, voice, v?.Path, 0f, false));
    }

    /// <summary>
    /// Replaces a running stream directly, without a StopMusic event for the old one.
    /// </summary>
    public void StartMusic(string filePath, float gain, bool loop)
    {
        MusicPath = filePath;
        MusicGain = gain;
        MusicLoop = loop;
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.StartMusic, 0, filePath, gain, loop));
    }

    public void SetMusicGain(float gain)
    {
        MusicGain = gain;
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.SetMusicGain, 0, MusicPath, gain, false));
    }

    public void StopMusic()
    {
        // Logged before the path is cleared, so the event names the stream that ended. MusicGain
        // and MusicLoop keep their last values.
        Events.Add(new AudioDeviceEvent(AudioDeviceEventKind.StopMusic, 0, MusicPath, 0f, false));
        MusicPath = null;
    }

    /// <summary>
    /// Only counted; updates do not appear in Events.
    /// </summary>
    public void Update() => UpdateCount++;
}
