/*
 * Loads sound files as clips, plays each clip through separate voices, and streams one piece of
 * music. Callers hold integer ids: LoadClip gives a clip id, StartVoice turns it into a voice id,
 * and 0 means that nothing was loaded or started. Update has to be called regularly, since it
 * feeds the music stream, restarts looping voices and frees the ones that ended. Dispose releases
 * everything and closes the device.
 */
using Halvorn.Engine;
using Raylib_cs;

namespace Halvorn.Desktop;

/// <summary>
/// Plays sounds through Raylib's audio device: effects as sound aliases (one per concurrent voice, loops
/// re-triggered), music as one stream pumped every frame.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Sound> _clips = new();
    /// <summary>
    /// Paths compare by exact case, so two spellings of one file load as two clips.
    /// </summary>
    private readonly Dictionary<string, int> _clipByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = new();
    /// <summary>
    /// Voices that ended, gathered while Update walks the voice table and stopped after that loop;
    /// empty between calls.
    /// </summary>
    private readonly List<int> _finished = new();
    private Music _music;
    private bool _musicLoaded;
    /// <summary>
    /// Clips and voices draw from this one counter, so their ids never coincide: a first clip gets
    /// 1 and its first voice 2. Starting at 1 keeps 0 free for failure.
    /// </summary>
    private int _next = 1;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the default output; null when there is none.</summary>
    public static RaylibAudioDevice? TryCreate()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // The constructor is private, so an instance exists only once the device is ready.
            return null;
        }

        return new RaylibAudioDevice();
    }

    public int LoadClip(string filePath)
    {
        if (_clipByPath.TryGetValue(filePath, out int known))
        {
            return known;
        }

        if (!File.Exists(filePath))
        {
            // Failures are not remembered, so a later call with the same path tries the file
            // again.
            return 0;
        }

        Sound sound = Raylib.LoadSound(filePath);
        if (!Raylib.IsSoundValid(sound))
        {
            EngineLog.Error("audio: cannot load " + filePath);
            return 0;
        }

        int id = _next++;
        _clips[id] = sound;
        _clipByPath[filePath] = id;
        return id;
    }

    public int StartVoice(int clip, float gain, bool loop)
    {
        if (!_clips.TryGetValue(clip, out Sound sound))
        {
            return 0;
        }

        // An alias shares the clip's samples but has its own playback state and volume, so one
        // clip can overlap itself.
        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(gain, 0f, 1f));
        Raylib.PlaySound(alias);
        int id = _next++;
        _voices[id] = (alias, loop);
        return id;
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(gain, 0f, 1f));
        }
    }

    public void StopVoice(int voice)
    {
        // Removing the entry first makes a repeated stop, or one for a voice that already ended,
        // do nothing.
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void StartMusic(string filePath, float gain, bool loop)
    {
        // The old music stops before the new file is checked, so a missing or unreadable file
        // leaves silence.
        StopMusic();
        if (!File.Exists(filePath))
        {
            return;
        }

        _music = Raylib.LoadMusicStream(filePath);
        if (!Raylib.IsMusicValid(_music))
        {
            EngineLog.Error("audio: cannot stream " + filePath);
            return;
        }

        // Music is a struct passed to Raylib by value, so the flag must be set on the field that
        // later calls pass.
        _music.Looping = loop;
        _musicLoaded = true;
        Raylib.SetMusicVolume(_music, Math.Clamp(gain, 0f, 1f));
        Raylib.PlayMusicStream(_music);
    }

    public void SetMusicGain(float gain)
    {
        if (_musicLoaded)
        {
            Raylib.SetMusicVolume(_music, Math.Clamp(gain, 0f, 1f));
        }
    }

    public void StopMusic()
    {
        if (!_musicLoaded)
        {
            return;
        }

        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _musicLoaded = false;
    }

    public void Update()
    {
        if (_musicLoaded)
        {
            Raylib.UpdateMusicStream(_music);
        }

        foreach ((int id, (Sound alias, bool loop)) in _voices)
        {
            if (!Raylib.IsSoundPlaying(alias))
            {
                if (loop)
                {
                    // A loop restarts at the first Update after its end, so its gap depends on how
                    // often Update runs. The alias keeps its gain.
                    Raylib.PlaySound(alias);
                }
                else
                {
                    _finished.Add(id);
                }
            }
        }

        for (int i = 0; i < _finished.Count; i++)
        {
            StopVoice(_finished[i]);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        StopMusic();
        // Aliases go before the clips whose samples they share, and the device closes last.
        foreach ((Sound alias, _) in _voices.Values)
        {
            Raylib.UnloadSoundAlias(alias);
        }

        _voices.Clear();
        foreach (Sound s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
