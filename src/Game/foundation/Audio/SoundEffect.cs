using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Tools.Audio;

/// <summary>
/// One named sound (asset "Audio/SoundEffects/&lt;name&gt;"): its clip variants, base volume, mixer group, music and
/// loop flags and the most instances that may play at once. At run time it counts the instances playing and deals
/// its clips in shuffled rounds, so every clip plays once before any plays again.
/// </summary>
/// <remarks>
/// The asset lists its clips by content path ("Audio/Clips/ButtonClick_1"); <see cref="Load"/> resolves them once.
/// Loaded effects live as long as the audio manager that caches them; their counts follow the sources that play them.
/// </remarks>
public sealed class SoundEffect
{
    [Serialized] private float _volume = 1f;
    [Serialized] private string[] _clips = Array.Empty<string>();
    [Serialized] private string _mixer = string.Empty;
    [Serialized] private bool _isMusic = false;
    [Serialized] private bool _isLooped = false;
    [Serialized] private int _countMax = 0;

    private AudioClip[] _loadedClips = Array.Empty<AudioClip>();
    private List<AudioClip> _availableClips = new();
    private int _count;

    public SoundEffect()
    {
    }

    /// <summary>An effect made in code (tests and benchmarks).</summary>
    internal SoundEffect(string name, AudioClip[] clips, string mixer, float volume = 1f, bool isMusic = false, bool isLooped = false, int countMax = 0)
    {
        Name = name;
        _loadedClips = clips;
        _mixer = mixer;
        _volume = volume;
        _isMusic = isMusic;
        _isLooped = isLooped;
        _countMax = countMax;
        _availableClips = new List<AudioClip>(clips.Length);
    }

    /// <summary>The folder of the sound-effect assets; an effect's path is this plus its name.</summary>
    public const string Folder = "Audio/SoundEffects/";

    public string Name { get; private set; } = string.Empty;

    public bool IsMusic => _isMusic;

    public bool IsLooped => _isLooped;

    public float Volume => _volume;

    /// <summary>The mixer group the effect plays through.</summary>
    public string Mixer => _mixer ?? string.Empty;

    /// <summary>The most instances playing at once; 0 means no limit.</summary>
    public int CountMax => _countMax;

    /// <summary>The instances playing now.</summary>
    public int Count => _count;

    public IReadOnlyList<AudioClip> Clips => _loadedClips;

    /// <summary>True while the effect has no limit or plays fewer instances than its limit.</summary>
    public bool IsCanPlay() => _countMax <= 0 || _count < _countMax;

    /// <summary>The next clip of the current shuffled round; a new round starts when every clip has been dealt.</summary>
    public AudioClip GetAudioClip()
    {
        if (_availableClips.Count == 0)
        {
            for (int i = 0; i < _loadedClips.Length; i++)
            {
                _availableClips.Add(_loadedClips[i]);
            }
        }

        int last = _availableClips.Count - 1;
        int pick = last > 0 ? Runtime.Current?.Random.Range(0, last + 1) ?? 0 : 0;
        AudioClip clip = _availableClips[pick];
        _availableClips[pick] = _availableClips[last];
        _availableClips.RemoveAt(last);
        return clip;
    }

    /// <summary>Clip number <paramref name="index"/>: below 0 the first clip, past the end the last one.</summary>
    public AudioClip GetAudioClip(int index) => _loadedClips[Math.Clamp(index, 0, _loadedClips.Length - 1)];

    public void Play(AudioSource source, float volumeMultiplier) => Play(source, GetAudioClip(), volumeMultiplier);

    public void Play(AudioSource source, int index, float volumeMultiplier) => Play(source, GetAudioClip(index), volumeMultiplier);

    /// <summary>Counts the instance as playing, then sets the source up from the effect and starts it.</summary>
    public void Play(AudioSource source, AudioClip clip, float volumeMultiplier)
    {
        _count++;
        source.Clip = clip;
        source.Volume = _volume * volumeMultiplier;
        source.Output = _mixer;
        source.Loop = _isLooped;
        source.Play();
    }

    /// <summary>One instance has stopped playing.</summary>
    public void FreeOne()
    {
        if (_count > 0)
        {
            _count--;
        }
    }

    /// <summary>
    /// Loads the effect of <paramref name="name"/> with its clips. Null, with one logged error, when there is no asset
    /// or none of its clips loads; a clip that does not load is logged and left out. A music effect with a count
    /// limit is loaded as it stands, with a warning: starting music counts it and nothing counts it down.
    /// </summary>
    public static SoundEffect? Load(string name)
    {
        string path = Folder + name;
        SoundEffect? effect = ResourcePath.IsValid(path) ? Resources.Load<SoundEffect>(path) : null;
        if (effect == null)
        {
            ErrorLog.Write("AudioManager: no sound effect \"" + name + "\" (" + path + "); it stays silent");
            return null;
        }

        if (effect._loadedClips.Length == 0)
        {
            effect.Name = name;
            effect._loadedClips = ResolveClips(path, effect._clips ?? Array.Empty<string>());
            effect._availableClips = new List<AudioClip>(effect._loadedClips.Length);
            if (effect._isMusic && effect._countMax > 0)
            {
                EngineLog.Warning("AudioManager: the music \"" + name + "\" has a count limit of " + effect._countMax + "; music is never counted down, so it stops starting once the limit is reached");
            }
        }

        if (effect._loadedClips.Length == 0)
        {
            ErrorLog.Write("AudioManager: the sound effect \"" + name + "\" (" + path + ") has no clip that loads; it stays silent");
            return null;
        }

        return effect;
    }

    private static AudioClip[] ResolveClips(string effectPath, string[] paths)
    {
        var clips = new List<AudioClip>(paths.Length);
        IContentSource source = Runtime.RequireCurrent().Resources.Source;
        foreach (string clipPath in paths)
        {
            if (string.IsNullOrEmpty(clipPath))
            {
                ErrorLog.Write("AudioManager: " + effectPath + " lists an empty clip path");
                continue;
            }

            // A clip stored as an object in the content (tests), else the clip file.
            AudioClip? clip = source.TryGetObject(clipPath, out object? stored) && stored is AudioClip ready ? ready : AudioClipLibrary.Load(clipPath);
            if (clip != null)
            {
                clips.Add(clip);
            }
        }

        return clips.ToArray();
    }
}
