using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Presentation;

/// <summary>
/// A headless engine with a recording audio device and sound effects held in memory (clips without files, of given
/// lengths), the shipped master mixer, the process-wide services, a level locator and a registered audio manager.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    private readonly IDisposable _configs;

    public AudioWorld(MemoryResources content, AudioConfig? config = null, bool withConfig = true)
    {
        GameStatics.Forget();
        Device = new RecordingAudioDevice();
        Test = TestRuntime.Create(audio: Device);
        Test.Runtime.Resources.UseSource(content);
        Log = new ThreadLog();
        GlobalService.Create();
        _configs = Data.UseConfigs(new Configs { Audio = withConfig ? config ?? ShippedConfig() : null });
        Service.Create();
        GameTables.RegisterServices("AudioManager");
        Manager = Service.Require<AudioManager>(nameof(AudioWorld));
    }

    public TestRuntime Test { get; }

    public RecordingAudioDevice Device { get; }

    public ThreadLog Log { get; }

    public AudioManager Manager { get; }

    public AudioMixer Mixer => Test.Runtime.Audio.Mixer!;

    public string ErrorText => string.Join("\n", Log.Errors);

    /// <summary>The sound sources (not the music source) that play now.</summary>
    public List<AudioSource> PlayingSounds
    {
        get
        {
            var all = new List<AudioSource>();
            Manager.SceneObject.GetComponents(all);
            return all.Where(s => !ReferenceEquals(s, Manager.MusicSource) && s.IsPlaying).ToList();
        }
    }

    /// <summary>The values of the shipped "Audio/AudioConfig".</summary>
    public static AudioConfig ShippedConfig(string mixer = "Audio/MasterMixer") =>
        new(mixer, "MusicVolume", "SoundVolume", AudioMixer.SilentDb, "DefaultSounds", "DefaultMusic", "NoFieldSounds", "FadedMusic");

    /// <summary>A content set with the preloaded "ButtonClick" and an eight-second looped "MainTheme".</summary>
    public static MemoryResources Content() =>
        new MemoryResources()
            .WithEffect(Sounds.ButtonClick, mixer: "Ui", length: 0.05f)
            .WithEffect(Sounds.MainTheme, mixer: "Music", length: 8f, music: true, loop: true);

    public void RunFrames(int count) => Test.RunFrames(count);

    public void Dispose()
    {
        Log.Dispose();
        _configs.Dispose();
        GameStatics.Forget();
        Test.Dispose();
    }
}

internal static class AudioContent
{
    /// <summary>Adds the asset "Audio/SoundEffects/&lt;name&gt;" with <paramref name="clips"/> clips "&lt;name&gt;_0", "&lt;name&gt;_1", … of <paramref name="length"/> seconds.</summary>
    public static MemoryResources WithEffect(this MemoryResources content, string name, int clips = 1, float length = 0.1f, string mixer = "Field", int countMax = 0, bool music = false, bool loop = false, float volume = 1f)
    {
        var paths = new List<string>();
        for (int i = 0; i < clips; i++)
        {
            string clip = name + "_" + i.ToString(CultureInfo.InvariantCulture);
            content.AddObject("Audio/Clips/" + clip, AudioClip.CreateEffect(clip, length));
            paths.Add("\"Audio/Clips/" + clip + "\"");
        }

        string json = "{ \"_volume\": " + volume.ToString(CultureInfo.InvariantCulture) + ", \"_clips\": [" + string.Join(", ", paths) + "], \"_mixer\": \"" + mixer
            + "\", \"_isMusic\": " + (music ? "true" : "false") + ", \"_isLooped\": " + (loop ? "true" : "false") + ", \"_countMax\": " + countMax.ToString(CultureInfo.InvariantCulture) + " }";
        return content.Add(SoundEffect.Folder + name + ".json", json);
    }
}
