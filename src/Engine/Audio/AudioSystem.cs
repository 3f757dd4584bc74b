/*
 * Splits playback into a model and a device. Starting or stopping a source only changes its own
 * flags and time, and Step then carries the difference to the audio device. Start lists the
 * source; StepSource moves its time on and starts, re-gains or releases it; a source that is done
 * leaves the list. Exceptions from device calls are caught and logged, so the model carries on
 * without sound. A source that was stopped stays listed, and may still sound, until the next Step.
 */
namespace Halvorn.Engine;

/// <summary>
/// The sound model of a runtime: the sources that play, the master mixer, and what the audio step (after drawing)
/// pushes to the device: starts, stops and gains.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The content path of the master mixer.</summary>
    public const string MasterMixerPath = "Audio/MasterMixer";

    private readonly Runtime _runtime;
    /// <summary>
    /// Membership is mirrored by _listed on the source, so both must change together or a source is
    /// stepped twice or not at all.
    /// </summary>
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<AudioClip, int> _clipHandles = new();
    /// <summary>
    /// A null value records a load that failed, which differs from a path that was not tried yet.
    /// </summary>
    private readonly Dictionary<string, AudioMixer?> _mixers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedGroups = new(StringComparer.Ordinal);
    private AudioMixer? _mixer;
    private bool _mixerLoaded;
    /// <summary>
    /// The last source to start a streamed clip. It can name a stopped source until the next step
    /// clears it, hence the check in MusicSource.
    /// </summary>
    private AudioSource? _music;

    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The mixer the sources play through: the master mixer (loaded on first use) unless set.</summary>
    public AudioMixer? Mixer
    {
        get
        {
            if (!_mixerLoaded)
            {
                _mixerLoaded = true;
                _mixer = LoadMixer(MasterMixerPath);
            }

            return _mixer;
        }

        set
        {
            // Set for a null value too: assigning null keeps the master mixer from loading, and
            // sources then play at their own volume.
            _mixerLoaded = true;
            _mixer = value;
        }
    }

    /// <summary>Sources that play or still have device work.</summary>
    public int ActiveSourceCount => _sources.Count;

    /// <summary>The source of the streamed clip that plays, or null.</summary>
    public AudioSource? MusicSource => _music != null && _music.IsPlaying ? _music : null;

    internal AudioMixer? LoadMixer(string path)
    {
        if (path == null)
        {
            EngineLog.Error("Audio mixer path refused: null");
            return null;
        }

        if (_mixers.TryGetValue(path, out AudioMixer? cached))
        {
            return cached;
        }

        string? file = MotionContentFiles.Resolve(_runtime, path, ".json");
        if (file == null)
        {
            EngineLog.Error($"Audio mixer path refused: '{path}'");
            return null;
        }

        AudioMixer? mixer = null;
        if (!File.Exists(file))
        {
            EngineLog.Error($"Audio mixer not found: '{path}'");
        }
        else
        {
            try
            {
                mixer = AudioMixer.Parse(File.ReadAllText(file), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Audio mixer '{path}' cannot be read: {e.Message}");
            }
        }

        // Failures are cached as null, so a missing or unreadable file is looked for and logged
        // once. Refused paths return earlier and are logged on each call.
        _mixers[path] = mixer;
        return mixer;
    }

    internal void Start(AudioSource s)
    {
        AudioClip clip = s.Clip!;
        if (clip.IsStream)
        {
            if (_music != null && _music != s)
            {
                _music.Stop();
            }

            _music = s;
        }

        // Only marks the start; the device hears of it in the next step. Two Play calls before
        // that step therefore give one device start, and Play followed by Stop gives none.
        s._playing = true;
        s._time = 0d;
        s._playingClip = clip;
        s._restart = true;
        if (!s._listed)
        {
            s._listed = true;
            _sources.Add(s);
        }
    }

    /// <summary>The frame's audio step: time advances by <paramref name="unscaledDeltaTime"/>, ended effects stop and
    /// gains are pushed.</summary>
    internal void Step(float unscaledDeltaTime)
    {
        // A NaN or negative frame time counts as 0, so time never runs backwards or turns into NaN
        // here.
        double dt = float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0f ? 0d : unscaledDeltaTime;
        AudioMixer? mixer = _sources.Count > 0 ? Mixer : null;
        double now = _runtime.Time.UnscaledTimeExact;
        // Compacts in place and keeps the order: with A, B, C listed and B done, C moves to index
        // 1, write ends at 2 and the last slot is cut off.
        int write = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource s = _sources[i];
            if (StepSource(s, dt, mixer, now))
            {
                _sources[write++] = s;
            }
            else
            {
                s._listed = false;
            }
        }

        if (write < _sources.Count)
        {
            _sources.RemoveRange(write, _sources.Count - write);
        }
    }

    /// <summary>One source's step; false when it is done (stopped and off the device).</summary>
    private bool StepSource(AudioSource s, double dt, AudioMixer? mixer, double now)
    {
        // Swapping the clip or destroying the source ends playback here, so the old sound is
        // released instead of running on under the new clip.
        if (s._playing && (!ReferenceEquals(s.Clip, s._playingClip) || s.IsDestroyed))
        {
            s._playing = false;
        }

        if (!s._playing)
        {
            Release(s);
            if (_music == s)
            {
                _music = null;
            }

            return false;
        }

        AudioClip clip = s._playingClip!;
        // A fresh start returns before time advances, which is why it reads 0 in its first frame.
        // Releasing first ends the voice of an earlier Play.
        if (s._restart)
        {
            s._restart = false;
            Release(s);
            StartOnDevice(s, clip, Gain(s, mixer, now));
            return true;
        }

        s._time += dt;
        if (!clip.IsStream)
        {
            double length = clip.LengthExact;
            // Wrapping keeps the overshoot: length 2, time 1.9 and a step of 0.3 give 0.2. A loop
            // of length 0 skips the remainder, which would be NaN, and ends below like an effect.
            if (s.Loop && length > 0d)
            {
                s._time %= length;
            }
            else if (s._time >= length)
            {
                s._playing = false;
                s._time = 0d;
                Release(s);
                return false;
            }
        }

        float gain = Gain(s, mixer, now);
        // Compares with the last pushed gain, not last frame's, so a slow fade still gets through
        // once its small changes add up.
        if (MathF.Abs(gain - s._pushedGain) > 1e-6f)
        {
            s._pushedGain = gain;
            if (s._onDevice)
            {
                try
                {
                    if (s._deviceIsMusic)
                    {
                        _runtime.AudioDevice.SetMusicGain(gain);
                    }
                    else if (s._voice != 0)
                    {
                        _runtime.AudioDevice.SetGain(s._voice, gain);
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception("Audio device", e);
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Source volume times group gain, for example 0.5 * 0.4 = 0.2. NaN volume is silent, and 1.5
    /// is cut to 1. Without a mixer the volume alone counts.
    /// </summary>
    private float Gain(AudioSource s, AudioMixer? mixer, double now)
    {
        float volume = float.IsNaN(s.Volume) ? 0f : Math.Clamp(s.Volume, 0f, 1f);
        if (mixer == null)
        {
            return volume;
        }

        int group = mixer.FindGroup(s.Output);
        if (group < 0)
        {
            // The set lets each unknown group name warn once, although this runs for each playing
            // source in each step.
            if (_warnedGroups.Add(s.Output!))
            {
                EngineLog.Warning($"Audio: mixer '{mixer.Name}' has no group '{s.Output}'; playing through '{mixer.MasterGroup}'");
            }

            group = 0;
        }

        return volume * mixer.GainOf(group, now);
    }

    /// <summary>
    /// Marks the source as on the device before calling it. If the call throws, _voice stays 0, so
    /// later gain changes and the release skip the voice while the model keeps its time. A clip's
    /// handle is cached only after LoadClip returns, so a load that threw is tried again at the
    /// next start.
    /// </summary>
    private void StartOnDevice(AudioSource s, AudioClip clip, float gain)
    {
        s._pushedGain = gain;
        s._onDevice = true;
        s._deviceIsMusic = clip.IsStream;
        IAudioDevice device = _runtime.AudioDevice;
        try
        {
            if (clip.IsStream)
            {
                device.StartMusic(clip.FilePath, gain, s.Loop);
                s._voice = 0;
            }
            else
            {
                if (!_clipHandles.TryGetValue(clip, out int handle))
                {
                    handle = device.LoadClip(clip.FilePath);
                    _clipHandles[clip] = handle;
                }

                s._voice = device.StartVoice(handle, gain, s.Loop);
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception("Audio device", e);
        }
    }

    /// <summary>
    /// Ends the source's device sound, if it has one. When B takes the stream from A but is stepped
    /// before A, B is already on the device, and stopping the stream for A would silence B.
    /// </summary>
    private void Release(AudioSource s)
    {
        if (!s._onDevice)
        {
            return;
        }

        // Cleared before the device call, so a stop that throws is not repeated in later steps.
        s._onDevice = false;
        IAudioDevice device = _runtime.AudioDevice;
        try
        {
            if (s._deviceIsMusic)
            {
                // Only the stream this source started: another source may have taken the stream over since.
                if (_music == null || _music == s || !_music._onDevice)
                {
                    device.StopMusic();
                }
            }
            else if (s._voice != 0)
            {
                device.StopVoice(s._voice);
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception("Audio device", e);
        }

        s._voice = 0;
    }
}
