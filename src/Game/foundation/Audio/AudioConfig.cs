using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The audio configuration (asset "Audio/AudioConfig"): the master mixer by content path, the names of its two
/// exposed volume parameters, the parameter value that means muted, and the four snapshots the audio manager
/// switches between while full-screen screens are open.
/// </summary>
public sealed class AudioConfig
{
    [Serialized] private string _masterMixer = AudioSystem.MasterMixerPath;
    [Serialized] private string _musicVolumeTag = string.Empty;
    [Serialized] private string _soundVolumeTag = string.Empty;
    [Serialized] private float _muteValue = AudioMixer.SilentDb;
    [Serialized] private string _defaultSounds = string.Empty;
    [Serialized] private string _defaultMusic = string.Empty;
    [Serialized] private string _noFieldSounds = string.Empty;
    [Serialized] private string _fadedMusic = string.Empty;

    public AudioConfig()
    {
    }

    /// <summary>A configuration made in code (tests).</summary>
    internal AudioConfig(string masterMixer, string musicVolumeTag, string soundVolumeTag, float muteValue, string defaultSounds, string defaultMusic, string noFieldSounds, string fadedMusic)
    {
        _masterMixer = masterMixer;
        _musicVolumeTag = musicVolumeTag;
        _soundVolumeTag = soundVolumeTag;
        _muteValue = muteValue;
        _defaultSounds = defaultSounds;
        _defaultMusic = defaultMusic;
        _noFieldSounds = noFieldSounds;
        _fadedMusic = fadedMusic;
    }

    /// <summary>The content path of the master mixer ("Audio/MasterMixer").</summary>
    public string MasterMixerPath => _masterMixer ?? string.Empty;

    /// <summary>The master mixer of the current runtime (loaded once per runtime); null, logged by the loader, when it does not load.</summary>
    public AudioMixer? MasterMixer => string.IsNullOrEmpty(_masterMixer) ? null : AudioMixerLibrary.Load(_masterMixer);

    public string MusicVolumeTag => _musicVolumeTag ?? string.Empty;

    public string SoundVolumeTag => _soundVolumeTag ?? string.Empty;

    public float MuteValue => _muteValue;

    public string DefaultSounds => _defaultSounds ?? string.Empty;

    public string DefaultMusic => _defaultMusic ?? string.Empty;

    public string NoFieldSounds => _noFieldSounds ?? string.Empty;

    public string FadedMusic => _fadedMusic ?? string.Empty;
}
