using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.Audio;

/// <summary>
/// The one audio service of the process: plays named sound effects on a growing set of sources, one music track on
/// its own source, mutes music and sounds through the master mixer's two exposed volume parameters and moves the
/// mixer between snapshots while full-screen screens are open. Every level registers it (<c>Service.TryGet<AudioManager>()</c>);
/// the same object, with its sources, loaded effects and current music, survives every scene load.
/// </summary>
/// <remarks>
/// A sound asked for while its kind is muted or while its effect is at its limit is dropped, not queued. Muting acts
/// on the mixer only, so a muted music keeps playing silently. Sources are never removed: their number grows to the
/// most sounds that played at once, and once enough exist a sound costs no allocation. Main thread only.
/// </remarks>
public sealed class AudioManager : Behaviour, IService
{
    public const string ObjectName = "AudioManager";

    /// <summary>Seconds to fade the music down when a full-screen screen opens.</summary>
    public const float MusicFadeInSeconds = 0.2f;

    /// <summary>Seconds to bring the music back when the last full-screen screen closes.</summary>
    public const float MusicFadeOutSeconds = 1f;

    private static AudioManager? _instance;
    private static Runtime? _instanceRuntime;

    private readonly Action _onUpdate;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private AudioSource _musicSource = null!;
    private Stack<AudioSource> _freeSoundSources = null!;
    private Queue<AudioSource> _busySoundSources = null!;
    private SoundEffect? _currMusic;

    // Failed names are kept as null, so a missing asset is looked for (and logged) once.
    private Dictionary<string, SoundEffect?> _effects = null!;
    private string? _lastMusicName;
    private Dictionary<AudioSource, SoundEffect> _sourceEffectLink = null!;
    private AudioMixer? _routedMixer;
    private bool _listening;

    public AudioManager()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>The manager of the running engine, or null before the first <see cref="Create"/>.</summary>
    public static AudioManager? Instance =>
        _instance != null && ReferenceEquals(_instanceRuntime, Runtime.Current) && _instance.IsAlive() ? _instance : null;

    /// <summary>The name of the last music asked for, also when it was not started (music muted).</summary>
    public string? LastMusicName => _lastMusicName;

    /// <summary>The music effect started last; null before any music started.</summary>
    public SoundEffect? CurrentMusic => _currMusic;

    public AudioSource MusicSource => _musicSource;

    /// <summary>Sound sources handed out and not yet released.</summary>
    public int BusySourceCount => _busySoundSources.Count;

    /// <summary>Every sound source the manager has made (busy and idle), the music source not included.</summary>
    public int SoundSourceCount => _busySoundSources.Count + _freeSoundSources.Count;

    /// <summary>The existing manager, or a new one on its own object "AudioManager", set up at once.</summary>
    public static AudioManager Create() => Instance ?? new SceneObject(ObjectName).AddComponent<AudioManager>();

    /// <summary>Forgets the manager of an earlier engine runtime (tests start each case from a fresh one).</summary>
    internal static void ForgetInstance()
    {
        _instance = null;
        _instanceRuntime = null;
    }

    /// <summary>Level start: the per-frame release of finished sources begins.</summary>
    public void Init()
    {
        if (!_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }
    }

    /// <summary>Level end: the per-frame check stops; sources, effects and music carry over to the next level.</summary>
    public void DeInit()
    {
        if (_listening)
        {
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }

            _listening = false;
        }
    }

    /// <summary>Raised for every request that reaches a live manager (name, volume multiplier), before limits and mutes; tests watch it.</summary>
    internal event Action<string, float>? PlayRequested;

    public void Play(string name) => Play(name, false, 0, 1f);

    /// <summary>Plays clip number <paramref name="index"/> of the effect (clamped to its clips).</summary>
    public void Play(string name, int index) => Play(name, true, index, 1f);

    public void Play(string name, float volumeMultiplier) => Play(name, false, 0, volumeMultiplier);

    /// <summary>
    /// Plays the effect of <paramref name="name"/>: nothing when it does not load, is at its limit, or its kind (music
    /// or sound) is muted; a music is remembered even then, and asking for the music that plays changes nothing.
    /// </summary>
    public void Play(string name, bool withIndex, int index, float volumeMultiplier)
    {
        if (!this.IsAlive())
        {
            return;
        }

        PlayRequested?.Invoke(name, volumeMultiplier);
        SoundEffect? effect = GetSoundEffect(name);
        if (effect == null || !effect.IsCanPlay())
        {
            return;
        }

        if (effect.IsMusic)
        {
            _lastMusicName = name;
        }

        AudioConfig? config = Config();
        if (config != null && IsMute(effect.IsMusic ? config.MusicVolumeTag : config.SoundVolumeTag))
        {
            return;
        }

        if (effect.IsMusic)
        {
            ChangeMusic(effect);
        }
        else
        {
            PlaySoundEffect(effect, withIndex, index, volumeMultiplier);
        }
    }

    /// <summary>
    /// True when the exposed parameter equals the mute value within a relative tolerance of one millionth; a
    /// parameter that cannot be read (no configuration, no mixer, unknown name) counts as not muted.
    /// </summary>
    public bool IsMute(string volumeTag)
    {
        AudioConfig? config = Config();
        AudioMixer? mixer = Mixer(config);
        if (config == null || mixer == null || !mixer.GetFloat(volumeTag, out float value))
        {
            return false;
        }

        float mute = config.MuteValue;
        return MathF.Abs(value - mute) <= 1e-6f * MathF.Max(MathF.Abs(value), MathF.Abs(mute));
    }

    public void EnableMusic(bool isEnable) => SetVolume(Config()?.MusicVolumeTag, isEnable);

    public void EnableSounds(bool isEnable) => SetVolume(Config()?.SoundVolumeTag, isEnable);

    /// <summary>Field sounds audible (true) or silenced (false), at once.</summary>
    public void EnableFieldSounds(bool enable)
    {
        AudioConfig? config = Config();
        if (config != null)
        {
            Transition(config, enable ? config.DefaultSounds : config.NoFieldSounds, 0f);
        }
    }

    /// <summary>Fades the music down (true, in 0.2 s) or back to its normal volume (false, in 1 s).</summary>
    public void MusicFade(bool isIn)
    {
        AudioConfig? config = Config();
        if (config != null)
        {
            Transition(config, isIn ? config.FadedMusic : config.DefaultMusic, isIn ? MusicFadeInSeconds : MusicFadeOutSeconds);
        }
    }

    /// <summary>
    /// Music switched on: the remembered music starts when none has started yet; otherwise the current music starts
    /// again on the music source with its next clip.
    /// </summary>
    public void RestartMusic()
    {
        if (_currMusic == null)
        {
            if (_lastMusicName != null)
            {
                Play(_lastMusicName);
            }

            return;
        }

        _musicSource.Stop();
        _currMusic.Play(_musicSource, 1f);
    }

    /// <summary>The cached effect of the name, or the effect loaded now (once per name; a failed name stays silent).</summary>
    internal SoundEffect? GetSoundEffect(string name)
    {
        if (name == null)
        {
            Report("null name", "AudioManager.Play: a sound without a name was asked for; it stays silent");
            return null;
        }

        if (_effects.TryGetValue(name, out SoundEffect? effect))
        {
            return effect;
        }

        effect = SoundEffect.Load(name);
        _effects[name] = effect;
        return effect;
    }

    /// <summary>Loads the effect of <paramref name="name"/> now, as its first play would, without playing it.</summary>
    public void Preload(string name)
    {
        if (this.IsAlive())
        {
            GetSoundEffect(name);
        }
    }

    /// <summary>True when the effect of <paramref name="name"/> was looked for already (loaded, or found missing).</summary>
    internal bool WasLookedUp(string name) => _effects.ContainsKey(name);

    /// <summary>Puts an effect made in code into the cache under its name (tests and benchmarks).</summary>
    internal void AddEffect(SoundEffect effect) => _effects[effect.Name] = effect;

    private void ChangeMusic(SoundEffect effect)
    {
        if (ReferenceEquals(effect, _currMusic))
        {
            return;
        }

        _musicSource.Stop();
        _currMusic = effect;
        effect.Play(_musicSource, 1f);
    }

    private void PlaySoundEffect(SoundEffect effect, bool withIndex, int index, float volumeMultiplier)
    {
        AudioSource source = GetSoundAudioSource();
        _sourceEffectLink[source] = effect;
        AudioClip clip = withIndex ? effect.GetAudioClip(index) : effect.GetAudioClip();
        effect.Play(source, clip, volumeMultiplier);
        _busySoundSources.Enqueue(source);
    }

    private AudioSource GetSoundAudioSource() =>
        _freeSoundSources.Count > 0 ? _freeSoundSources.Pop() : SceneObject.AddComponent<AudioSource>();

    private void FreeSource(AudioSource source)
    {
        if (_sourceEffectLink.Remove(source, out SoundEffect? effect))
        {
            effect.FreeOne();
        }

        _freeSoundSources.Push(source);
    }

    /// <summary>Each source busy at the start of the step is looked at once: still playing, it queues again; finished, it is released.</summary>
    internal void OnUpdate()
    {
        int count = _busySoundSources.Count;
        for (int i = 0; i < count; i++)
        {
            AudioSource source = _busySoundSources.Dequeue();
            if (source.IsPlaying)
            {
                _busySoundSources.Enqueue(source);
            }
            else
            {
                FreeSource(source);
            }
        }
    }

    /// <summary>On a pause (the window minimised) every sound stops and its source is released; the music plays on.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ReleaseAllSounds();
        }
    }

    /// <summary>The pause step: every busy source is stopped (its clip cleared) and released.</summary>
    internal void ReleaseAllSounds()
    {
        while (_busySoundSources.Count > 0)
        {
            AudioSource source = _busySoundSources.Dequeue();
            if (source.IsPlaying)
            {
                source.Stop();
                source.Clip = null;
            }

            FreeSource(source);
        }
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }

        _instance = this;
        _instanceRuntime = Runtime.Current;
        Scenes.KeepAcrossLoads(SceneObject.Transform.Root.SceneObject);
        _freeSoundSources = new Stack<AudioSource>();
        _busySoundSources = new Queue<AudioSource>();
        _effects = new Dictionary<string, SoundEffect?>(StringComparer.Ordinal);
        _sourceEffectLink = new Dictionary<AudioSource, SoundEffect>();
        _musicSource = SceneObject.AddComponent<AudioSource>();
        _freeSoundSources.Push(SceneObject.AddComponent<AudioSource>());
        GetSoundEffect(Sounds.ButtonClick);
    }

    protected override void OnDestroy()
    {
        DeInit();
        if (ReferenceEquals(_instance, this))
        {
            ForgetInstance();
        }
    }

    /// <summary>
    /// On: the parameter is given back to the mixer's snapshots (full volume unless a fade holds it down). Off: it is
    /// held at the mute value. Setting "on" as a held 0 dB would keep the music fade from acting while music is on.
    /// </summary>
    private void SetVolume(string? volumeTag, bool isEnable)
    {
        AudioConfig? config = Config();
        AudioMixer? mixer = Mixer(config);
        if (config == null || mixer == null || volumeTag == null)
        {
            return;
        }

        bool known = isEnable ? mixer.ClearFloat(volumeTag) : mixer.SetFloat(volumeTag, config.MuteValue);
        if (!known)
        {
            Report("parameter " + volumeTag, "AudioManager: the mixer " + config.MasterMixerPath + " has no exposed parameter \"" + volumeTag + "\"; it cannot be muted");
        }
    }

    private void Transition(AudioConfig config, string snapshot, float seconds)
    {
        AudioMixer? mixer = Mixer(config);
        if (mixer != null && !mixer.TransitionTo(snapshot, seconds))
        {
            Report("snapshot " + snapshot, "AudioManager: the mixer " + config.MasterMixerPath + " has no snapshot \"" + snapshot + "\"");
        }
    }

    private AudioConfig? Config()
    {
        AudioConfig? config = Data.IsCreated ? Data.Configs.Audio : null;
        if (config == null)
        {
            Report("config", "AudioManager: the audio configuration " + ConfigPath.Audio + " is not loaded; nothing is muted and the mixer snapshots do nothing");
        }

        return config;
    }

    /// <summary>The configuration's mixer; the sources are routed through it the first time it is seen.</summary>
    private AudioMixer? Mixer(AudioConfig? config)
    {
        if (config == null)
        {
            return null;
        }

        AudioMixer? mixer = config.MasterMixer;
        if (mixer == null)
        {
            Report("mixer", "AudioManager: the mixer \"" + config.MasterMixerPath + "\" of " + ConfigPath.Audio + " does not load; nothing is muted and the mixer snapshots do nothing");
            return null;
        }

        if (!ReferenceEquals(mixer, _routedMixer))
        {
            _routedMixer = mixer;
            AudioSystem audio = Runtime.RequireCurrent().Audio;
            if (!ReferenceEquals(audio.Mixer, mixer))
            {
                audio.Mixer = mixer;
            }
        }

        return mixer;
    }

    /// <summary>Logs a problem once per manager (the manager lives as long as the process).</summary>
    private void Report(string key, string message)
    {
        if (_reported.Add(key))
        {
            ErrorLog.Write(message);
        }
    }
}
