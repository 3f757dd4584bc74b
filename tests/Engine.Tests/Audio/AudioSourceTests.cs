using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Audio;

[Collection("Runtime")]
public class AudioSourceTests
{
    [Fact]
    public void WaveLengthComesFromTheRiffHeader()
    {
        Assert.True(AudioClip.TryReadWavHeader(AudioFixture.Wav(0.25, channels: 2), out double length, out int channels, out int rate, out _));
        Assert.Equal(0.25, length, 6);
        Assert.Equal(2, channels);
        Assert.Equal(44100, rate);

        byte[] broken = AudioFixture.Wav(0.25);
        broken[8] = (byte)'X';
        Assert.False(AudioClip.TryReadWavHeader(broken, out _, out _, out _, out string error));
        Assert.Contains("RIFF", error, StringComparison.Ordinal);
        Assert.False(AudioClip.TryReadWavHeader(AudioFixture.Wav(0.25).AsSpan(0, 30), out _, out _, out _, out _));
    }

    [Fact]
    public void ClipsResolveWavThenOggAndMissingOrBadFilesAreLogged()
    {
        using var content = new AudioFixture();
        string click = content.AddWav("Click", 0.1);
        string theme = content.AddOgg("Theme");
        File.WriteAllText(Path.Combine(content.Root, "Audio", "Sounds", "Bad.wav"), "not a wave");
        using var t = TestRuntime.Create(contentPath: content.Root);
        using var capture = new MemoryLog();

        AudioClip? effect = AudioClipLibrary.Load(click);
        Assert.NotNull(effect);
        Assert.False(effect!.IsStream);
        Assert.Equal(0.1f, effect.Length, 4);
        Assert.Same(effect, AudioClipLibrary.Load(click));

        AudioClip? music = AudioClipLibrary.Load(theme);
        Assert.True(music!.IsStream);
        Assert.True(float.IsPositiveInfinity(music.Length));

        Assert.Null(AudioClipLibrary.Load("Audio/Sounds/Missing"));
        Assert.Null(AudioClipLibrary.Load("Audio/Sounds/Bad"));
        Assert.Null(AudioClipLibrary.Load("../Audio/Sounds/Click"));
        Assert.Equal(3, capture.Errors.Count());
    }

    private sealed record Trace(List<(bool Playing, float Time)> Effect, List<(bool Playing, float Time)> Looped, List<bool> Music);

    /// <summary>One scripted run: an effect, a looping effect and music, started and stopped at fixed frames.</summary>
    private static Trace Run(string contentRoot, string effectPath, string musicPath, IAudioDevice device)
    {
        using var t = TestRuntime.Create(contentPath: contentRoot, audio: device);
        var obj = new SceneObject("audio");
        AudioSource effect = obj.AddComponent<AudioSource>();
        AudioSource looped = obj.AddComponent<AudioSource>();
        AudioSource music = obj.AddComponent<AudioSource>();
        effect.Clip = AudioClipLibrary.Load(effectPath);
        effect.Output = "Field";
        looped.Clip = effect.Clip;
        looped.Loop = true;
        looped.Output = "Ui";
        music.Clip = AudioClipLibrary.Load(musicPath);
        music.Output = "Music";
        var trace = new Trace(new(), new(), new());
        for (int frame = 0; frame < 40; frame++)
        {
            if (frame == 1)
            {
                effect.Play();
                looped.Play();
                music.Play();
            }

            if (frame == 30)
            {
                looped.Stop();
            }

            t.RunFrames(1);
            trace.Effect.Add((effect.IsPlaying, effect.Time));
            trace.Looped.Add((looped.IsPlaying, looped.Time));
            trace.Music.Add(music.IsPlaying);
        }

        return trace;
    }

    [Fact]
    public void TheSilentBackEndKeepsTheSameStateAsTheRecordingDevice()
    {
        using var content = new AudioFixture();
        string effect = content.AddWav("Hit", 0.1);
        string music = content.AddOgg("Theme");
        var recording = new RecordingAudioDevice();

        Trace silent = Run(content.Root, effect, music, new NullAudioDevice());
        Trace recorded = Run(content.Root, effect, music, recording);

        Assert.Equal(silent.Effect, recorded.Effect);
        Assert.Equal(silent.Looped, recorded.Looped);
        Assert.Equal(silent.Music, recorded.Music);

        // The 0.1 s effect: time 0 in its start frame, then 1/60 s per frame, over after six frames.
        Assert.Equal((true, 0f), silent.Effect[1]);
        Assert.Equal(1f / 60f, silent.Effect[2].Time, 4);
        Assert.Equal(6, silent.Effect.Count(e => e.Playing));
        Assert.All(silent.Looped.Skip(1).Take(29), l => Assert.True(l.Playing && l.Time < 0.1f));
        Assert.False(silent.Looped[30].Playing);
        Assert.All(silent.Music.Skip(1), Assert.True);

        Assert.Equal(2, recording.Count(AudioDeviceEventKind.StartVoice));
        Assert.Equal(2, recording.Count(AudioDeviceEventKind.StopVoice));
        Assert.Equal(1, recording.Count(AudioDeviceEventKind.StartMusic));
        Assert.Empty(recording.Voices);
        Assert.True(recording.MusicPlaying);
    }

    [Fact]
    public void GainsFollowTheMixerAndArePushedWhenTheyChange()
    {
        var device = new RecordingAudioDevice();
        using var t = TestRuntime.Create(audio: device);
        var obj = new SceneObject("audio");
        AudioSource field = obj.AddComponent<AudioSource>();
        field.Clip = AudioClip.CreateEffect("Loop", 1f);
        field.Loop = true;
        field.Volume = 0.5f;
        field.Output = "Field";
        AudioSource music = obj.AddComponent<AudioSource>();
        music.Clip = AudioClip.CreateStream("Theme");
        music.Output = "Music";
        field.Play();
        music.Play();
        t.RunFrames(1);

        RecordedVoice voice = Assert.Single(device.Voices.Values);
        Assert.Equal(0.5f, voice.Gain);
        Assert.Equal(1f, device.MusicGain);

        AudioMixer mixer = t.Runtime.Audio.Mixer!;
        mixer.SetFloat("SoundVolume", -6f);
        mixer.TransitionTo("FadedMusic", 0.2f);
        t.RunFrames(6);
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), device.Voices[voice.Voice].Gain, 5);
        Assert.Equal(MathF.Pow(10f, -6f / 20f), device.MusicGain, 2);

        int pushes = device.Count(AudioDeviceEventKind.SetGain);
        t.RunFrames(5);
        Assert.Equal(pushes, device.Count(AudioDeviceEventKind.SetGain)); // nothing changed, nothing pushed

        mixer.TransitionTo("NoFieldSounds", 0f);
        t.RunFrames(1);
        Assert.Equal(0f, device.Voices[voice.Voice].Gain);
        Assert.True(field.IsPlaying); // silenced, still playing
    }

    [Fact]
    public void OneStreamPlaysAtATimeAndAChangedOrClearedClipStops()
    {
        var device = new RecordingAudioDevice();
        using var t = TestRuntime.Create(audio: device);
        var obj = new SceneObject("audio");
        AudioSource first = obj.AddComponent<AudioSource>();
        AudioSource second = obj.AddComponent<AudioSource>();
        first.Clip = AudioClip.CreateStream("A");
        second.Clip = AudioClip.CreateStream("B");
        first.Play();
        t.RunFrames(2);
        second.Play();

        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Same(second, t.Runtime.Audio.MusicSource);
        t.RunFrames(1);
        Assert.True(device.MusicPlaying);
        Assert.Equal(2, device.Count(AudioDeviceEventKind.StartMusic));

        AudioSource effect = obj.AddComponent<AudioSource>();
        effect.Clip = AudioClip.CreateEffect("E", 5f);
        effect.Play();
        t.RunFrames(1);
        effect.Clip = null; // the game clears a source's clip when it stops it
        Assert.False(effect.IsPlaying);
        t.RunFrames(1);
        Assert.Empty(device.Voices);

        obj.SetActive(false);
        Assert.False(second.IsPlaying);
        t.RunFrames(1);
        Assert.False(device.MusicPlaying);
    }
}
