/*
 * Drives AudioManager against a device that records voices, first with effects built in memory,
 * then in the booted game, and finally checks the shipped effects against the constants in Sounds.
 * A Play call changes the manager's sources and an effect's Count at once, whereas the device is
 * read after frames have run, so tests step frames before counting voices. Finished sounds are
 * released by a check the manager makes each frame through a timer listener. Music has a single
 * source of its own, apart from the sound sources that are counted and reused.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Presentation;

/// <summary>The audio manager over a recording device and sound effects held in memory.</summary>
[Collection("Runtime")]
public class AudioManagerTests
{
    /// <summary>
    /// Counts each start since the device was created, music included and finished voices too, so
    /// tests compare running totals and not what is sounding now.
    /// </summary>
    private static int Starts(AudioWorld w) => w.Device.Count(AudioDeviceEventKind.StartVoice);

    [Fact]
    public void ALimitedEffectPlaysUpToItsLimitAndAgainOnceTheNextFramesCheckReleasesAFinishedOne()
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Hit", length: 0.1f, countMax: 2));
        SoundEffect hit = w.Manager.GetSoundEffect("Hit")!;

        w.Manager.Play("Hit");
        // The gap lets the first sound end before the second, which gives the test a moment with
        // exactly one still playing.
        w.RunFrames(2);
        w.Manager.Play("Hit");
        // This third request meets the limit of 2 and is refused, leaving both Count and the
        // number of starts at 2.
        w.Manager.Play("Hit");
        w.RunFrames(1);

        Assert.Equal(2, hit.Count);
        Assert.Equal(2, Starts(w));

        // The first one ends in the engine's audio step; the manager's check in the frame after releases it.
        Assert.True(w.Test.RunUntil(() => w.PlayingSounds.Count == 1, 30));
        // One sound has ended, but its place is still taken because the manager's check has not
        // run yet, so this request is refused as well.
        w.Manager.Play("Hit");
        Assert.Equal(2, hit.Count);
        w.RunFrames(1);
        // The check has now released the finished sound, and the next request fits under the
        // limit.
        Assert.Equal(1, hit.Count);
        w.Manager.Play("Hit");
        w.RunFrames(1);

        Assert.Equal(2, hit.Count);
        Assert.Equal(3, Starts(w));
        // Three starts used two sources, so the finished sound's source was taken again.
        Assert.Equal(2, w.Manager.SoundSourceCount);
        Assert.True(w.ErrorText.Length == 0, w.ErrorText);
    }

    [Fact]
    public void EveryClipPlaysOnceInARoundBeforeAnyRepeatsAndTheRoundsDiffer()
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Swing", clips: 3));
        SoundEffect swing = w.Manager.GetSoundEffect("Swing")!;

        var rounds = new List<string>();
        // If the six orders of three clips were equally likely, twelve equal rounds would come up
        // about once in 363 million runs.
        for (int round = 0; round < 12; round++)
        {
            string[] names = { swing.GetAudioClip().Name, swing.GetAudioClip().Name, swing.GetAudioClip().Name };
            // Sorting drops the order and leaves the rule under test: each round holds all three
            // clips, none twice.
            Assert.Equal(new[] { "Swing_0", "Swing_1", "Swing_2" }, names.Order());
            rounds.Add(string.Join(",", names));
        }

        Assert.True(rounds.Distinct().Count() > 1, "every round dealt the clips in the same order");

        // Through the manager: three plays in one frame hold the three clips.
        w.Manager.Play("Swing");
        w.Manager.Play("Swing");
        w.Manager.Play("Swing");
        // The loop drew 36 clips, which is twelve full rounds, so these three plays make up a
        // fresh round.
        Assert.Equal(new[] { "Swing_0", "Swing_1", "Swing_2" }, w.PlayingSounds.Select(s => s.Clip!.Name).Order());
    }

    [Theory]
    [InlineData(-3, "Card_0")]
    [InlineData(0, "Card_0")]
    [InlineData(1, "Card_1")]
    [InlineData(2, "Card_2")]
    [InlineData(9, "Card_2")]
    public void TheIndexFormPlaysThatClipClampedToTheFirstAndTheLast(int index, string clip)
    {
        // Three clips allow indexes 0 to 2, so -3 becomes 0 and 9 becomes 2.
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Card", clips: 3, mixer: "Ui", volume: 0.5f));

        w.Manager.Play("Card", index);

        AudioSource source = Assert.Single(w.PlayingSounds);
        Assert.Equal(clip, source.Clip!.Name);
        Assert.Equal("Ui", source.Output);
        // The index form uses the effect's own volume unscaled.
        Assert.Equal(0.5f, source.Volume);
        Assert.False(source.Loop);
    }

    [Fact]
    public void TheVolumeFormScalesTheEffectsOwnVolume()
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Coin", volume: 0.5f));

        // The float argument selects the volume form; an int in its place would select a clip by
        // index. The result is 0.5 * 0.4 = 0.2.
        w.Manager.Play("Coin", 0.4f);

        Assert.Equal(0.2f, Assert.Single(w.PlayingSounds).Volume, 5);
    }

    [Fact]
    public void MusicAskedForWhileSwitchedOffIsRememberedAndStartsWhenSwitchedOn()
    {
        using var w = new AudioWorld(AudioWorld.Content());
        w.Manager.EnableMusic(false);

        w.Manager.Play(Sounds.MainTheme);
        w.RunFrames(1);

        Assert.Equal(Sounds.MainTheme, w.Manager.LastMusicName);
        // The request leaves its name behind but starts nothing, so there is no current music and
        // no voice on the device. This differs from muting music that already plays, which keeps
        // its voice at zero gain.
        Assert.Null(w.Manager.CurrentMusic);
        Assert.False(w.Manager.MusicSource.IsPlaying);
        Assert.Equal(0, Starts(w));

        w.Manager.EnableMusic(true);
        // No name is passed here, so the theme that starts is the one remembered from the earlier
        // Play.
        w.Manager.RestartMusic();
        w.RunFrames(1);

        Assert.True(w.Manager.MusicSource.IsPlaying);
        Assert.True(w.Manager.MusicSource.Loop);
        Assert.Equal("Music", w.Manager.MusicSource.Output);
        RecordedVoice music = Assert.Single(w.Device.Voices.Values);
        Assert.True(music.Loop);
        Assert.True(music.Gain > 0.99f);
    }

    [Fact]
    public void MusicKeepsPlayingWhenAskedForAgainPlaysSilentlyWhenMutedAndRestartsOnTheOneSource()
    {
        using var w = new AudioWorld(AudioWorld.Content());
        w.Manager.EnableMusic(true);
        w.Manager.Play(Sounds.MainTheme);
        w.RunFrames(30);
        // Serves as a yardstick: a later position means the music played on, an earlier one that
        // it began again.
        float time = w.Manager.MusicSource.Time;

        w.Manager.Play(Sounds.MainTheme);
        w.RunFrames(1);
        // Asking for the theme that already plays must not start a second voice.
        Assert.Equal(1, Starts(w));
        Assert.True(w.Manager.MusicSource.Time > time);

        // Off: the mixer silences it, the source plays on.
        w.Manager.EnableMusic(false);
        w.RunFrames(1);
        Assert.True(w.Manager.MusicSource.IsPlaying);
        // The voice still exists with a gain of 0, so the music is muted and not stopped.
        Assert.Equal(0f, Assert.Single(w.Device.Voices.Values).Gain);

        // On again: started afresh on the same source, never a second copy.
        w.Manager.EnableMusic(true);
        w.Manager.RestartMusic();
        w.RunFrames(1);
        Assert.Equal(2, Starts(w));
        // The restart ends the old voice before the new one is left alone on the device, giving
        // two starts, one stop and a single voice.
        Assert.Equal(1, w.Device.Count(AudioDeviceEventKind.StopVoice));
        Assert.True(Assert.Single(w.Device.Voices.Values).Gain > 0.99f);
        Assert.True(w.Manager.MusicSource.Time < time);
        // The music source is not counted among the busy sound sources.
        Assert.Equal(0, w.Manager.BusySourceCount);
    }

    [Fact]
    public void ASoundAskedForWhileSoundsAreMutedIsDroppedNotQueued()
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Hit"));
        w.Manager.EnableSounds(false);

        w.Manager.Play("Hit");
        w.Manager.EnableSounds(true);
        // Two frames would give a queued request time to start.
        w.RunFrames(2);

        Assert.Equal(0, Starts(w));
        // The dropped request must not take a place under the effect's limit either.
        Assert.Equal(0, w.Manager.GetSoundEffect("Hit")!.Count);
        Assert.False(w.Manager.IsMute("SoundVolume"));
    }

    /// <summary>
    /// The tolerance is relative: a millionth of 80 is 0.00008. A reading 0.00005 off therefore
    /// counts as muted and one 0.01 off does not. It tests for equality, not for a threshold, so
    /// -80.01 is quieter than the mute value and still reads as not muted. A parameter the mixer
    /// does not have reads as not muted.
    /// </summary>
    public static TheoryData<string, float, bool> MuteReadings => new()
    {
        { "MusicVolume", -80f, true },
        { "MusicVolume", -80.00005f, true },
        { "MusicVolume", -79.99995f, true },
        { "MusicVolume", -80.01f, false },
        { "MusicVolume", -79.9f, false },
        { "MusicVolume", 0f, false },
        { "SoundVolume", -80f, true },
        { "NoSuchVolume", -80f, false },
    };

    [Theory]
    [MemberData(nameof(MuteReadings))]
    public void IsMuteComparesTheParameterWithTheMuteValueWithinOneMillionth(string tag, float value, bool muted)
    {
        using var w = new AudioWorld(AudioWorld.Content());
        // Set on the mixer directly, without EnableMusic or EnableSounds, so IsMute has to read
        // the mixer and cannot rely on a remembered switch.
        w.Mixer.SetFloat(tag, value);

        Assert.Equal(muted, w.Manager.IsMute(tag));
    }

    [Fact]
    public void FieldSoundsSwitchAtOnceAndTheMusicFadesDownInAFifthAndBackInASecondAlsoWhileMusicIsOn()
    {
        using var w = new AudioWorld(AudioWorld.Content());
        w.Manager.EnableMusic(true);
        w.Manager.EnableSounds(true);

        w.Manager.EnableFieldSounds(false);
        // Silences the field group alone; the next line shows the Ui group still at full level.
        Assert.Equal(AudioMixer.SilentDb, w.Mixer.GetGroupVolume("Field"));
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Ui"));
        w.Manager.EnableFieldSounds(true);
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Field"));

        w.Manager.MusicFade(true);
        // At 60 frames a second a fifth is 12 frames, so 6 frames reach about half of the -12 dB.
        // The 7 that follow pass the end by one frame.
        w.RunFrames(6);
        Assert.InRange(w.Mixer.GetGroupVolume("Music"), -7f, -5f);
        w.RunFrames(7);
        Assert.Equal(-12f, w.Mixer.GetGroupVolume("Music"));

        w.Manager.MusicFade(false);
        // Coming back takes 60 frames: 30 give about half the way, and 31 more pass the end by
        // one.
        w.RunFrames(30);
        Assert.InRange(w.Mixer.GetGroupVolume("Music"), -7f, -5f);
        w.RunFrames(31);
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Music"));

        // A fade never lifts the mute; switching on during a fade lands on the faded volume.
        w.Manager.EnableMusic(false);
        w.Manager.MusicFade(false);
        Assert.True(w.Manager.IsMute("MusicVolume"));
        // Fades down while the music is muted, so the faded level has to be kept until
        // EnableMusic(true) applies it.
        w.Manager.MusicFade(true);
        w.RunFrames(13);
        w.Manager.EnableMusic(true);
        Assert.Equal(-12f, w.Mixer.GetGroupVolume("Music"));
        Assert.False(w.Manager.IsMute("MusicVolume"));
    }

    [Fact]
    public void APauseStopsAndReleasesEverySoundAndFreesLimitedEffectsButLeavesTheMusic()
    {
        // Both sounds last 2 seconds, far longer than the few frames run here, so the pause is
        // what ends them. The limit of 1 on Boom reveals whether its place is given back.
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Boom", length: 2f, countMax: 1).WithEffect("Coin", length: 2f, mixer: "Ui"));
        w.Manager.Play(Sounds.MainTheme);
        w.Manager.Play("Boom");
        w.Manager.Play("Coin");
        w.RunFrames(2);
        // Keeps hold of the two sources before the pause, since they drop out of PlayingSounds
        // once they stop.
        List<AudioSource> sounds = w.PlayingSounds;
        Assert.Equal(2, sounds.Count);

        w.Test.Runtime.SimulatePause(true);
        w.RunFrames(1);

        Assert.All(sounds, s => Assert.False(s.IsPlaying));
        Assert.All(sounds, s => Assert.Null(s.Clip));
        Assert.Equal(0, w.Manager.BusySourceCount);
        Assert.Equal(0, w.Manager.GetSoundEffect("Boom")!.Count);
        Assert.True(w.Manager.MusicSource.IsPlaying);
        // The one voice left on the device is the music.
        Assert.Single(w.Device.Voices.Values);

        w.Test.Runtime.SimulatePause(false);
        // With a limit of 1, this play succeeds because the pause released the earlier Boom.
        w.Manager.Play("Boom");
        Assert.Single(w.PlayingSounds);
        // The total stays at two sources, so a released one was used again.
        Assert.Equal(2, w.Manager.SoundSourceCount);
    }

    [Fact]
    public void TheManagerItsCacheSourcesAndMusicSurviveASceneLoadAndEachLevelAddsAndRemovesItsListener()
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Hit"));
        Client.Scripts.Tools.Services.Timer timer = GlobalService.Timer;
        w.Manager.Play(Sounds.MainTheme);
        w.Manager.Play("Hit");
        SoundEffect hit = w.Manager.GetSoundEffect("Hit")!;
        // Counted while the manager is listening, so the later checks compare against this number
        // and do not depend on who else listens.
        int listeners = timer.Update.GetListenersCount();
        w.Test.Runtime.Scenes.Register("Next", _ => { });

        // The level ends: its locator goes, the manager stops listening.
        Service.Create();
        // Replacing the service locator must take away exactly the manager's listener; one left
        // behind would add up with each level.
        Assert.Equal(listeners - 1, timer.Update.GetListenersCount());
        w.Test.Runtime.Scenes.Load("Next");
        w.RunFrames(2);

        // Create returns the living manager instead of building a second one.
        AudioManager again = AudioManager.Create();
        Assert.Same(w.Manager, again);
        Assert.True(again.IsAlive());
        Assert.Same(hit, again.GetSoundEffect("Hit"));
        Assert.True(again.MusicSource.IsPlaying);
        Assert.Equal(Sounds.MainTheme, again.LastMusicName);

        // The next level registers it again: one listener, and the music asked for again does not restart.
        Service.Register(again);
        // Init adds the listener again, bringing the count back to where it was and no higher.
        again.Init();
        Assert.Equal(listeners, timer.Update.GetListenersCount());
        again.Play(Sounds.MainTheme);
        w.RunFrames(1);
        // The two starts are the theme and Hit from before the scene load, so asking for the theme
        // again added none.
        Assert.Equal(2, Starts(w));
        Assert.Equal(1, again.SoundSourceCount);
        Assert.Same(again, Service.TryGet<AudioManager>());
        var roots = new List<SceneObject>();
        w.Test.Runtime.Scenes.PersistentScene.GetRootObjects(roots);
        // Two managers would show up here as two root objects with the same name in the persistent
        // scene.
        Assert.Single(roots, r => r.Name == AudioManager.ObjectName);
    }

    [Fact]
    public void AMissingOrCliplessEffectIsLoggedOnceThenSilentAndTheIndexFormNeverThrows()
    {
        // Empty has no clips, Lost names a clip that does not exist and Broken is JSON cut off in
        // the middle. Fine is sound, to show that ordinary effects still play beside them.
        using var w = new AudioWorld(AudioWorld.Content()
            .Add(SoundEffect.Folder + "Empty.json", "{ \"_clips\": [], \"_mixer\": \"Field\" }")
            .Add(SoundEffect.Folder + "Lost.json", "{ \"_clips\": [\"Audio/Clips/Nowhere\"], \"_mixer\": \"Field\" }")
            .Add(SoundEffect.Folder + "Broken.json", "{ \"_clips\": ")
            .WithEffect("Fine", clips: 2));

        foreach (string name in new[] { "Missing", "Empty", "Lost", "Broken", "../Configs/GameConfig" })
        {
            // Three rounds of three forms ask for each name nine times, yet the checks below find
            // one error per name.
            for (int i = 0; i < 3; i++)
            {
                w.Manager.Play(name);
                w.Manager.Play(name, -1);
                w.Manager.Play(name, 0.5f);
            }
        }

        // A null name is logged as a request without a name and does not throw.
        w.Manager.Play(null!);
        // Both extremes are clamped to an existing clip, so they account for the two starts
        // counted below.
        w.Manager.Play("Fine", int.MaxValue);
        w.Manager.Play("Fine", int.MinValue);
        w.RunFrames(1);

        Assert.Equal(2, Starts(w));
        string[] errors = w.Log.Errors.ToArray();
        Assert.Single(errors, e => e.Contains("\"Missing\"", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("\"Empty\"", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("\"Lost\"", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("\"Broken\"", StringComparison.Ordinal));
        Assert.Single(errors, e => e.Contains("without a name", StringComparison.Ordinal));
    }

    [Fact]
    public void AMusicWithACountLimitLoadsWithAWarning()
    {
        // Music with a count limit is accepted: it is reported as a warning and still plays.
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("OldTheme", mixer: "Music", music: true, loop: true, countMax: 1));

        w.Manager.Play("OldTheme");

        Assert.Single(w.Log.Warnings, m => m.Contains("\"OldTheme\"", StringComparison.Ordinal) && m.Contains("count limit", StringComparison.Ordinal));
        Assert.True(w.Manager.MusicSource.IsPlaying);
    }

    /// <summary>
    /// The flag tells whether a configuration is given at all; the last value is a part of the
    /// error that must be logged.
    /// </summary>
    public static TheoryData<string, bool, string> BrokenConfigs => new()
    {
        { "no configuration", false, "is not loaded" },
        { "a mixer that does not load", true, "does not load" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void WithoutAConfigurationOrMixerItIsLoggedOnceNothingIsMutedAndSnapshotsDoNothing(string kind, bool withConfig, string message)
    {
        using var w = new AudioWorld(AudioWorld.Content().WithEffect("Hit"), AudioWorld.ShippedConfig("Audio/NoSuchMixer"), withConfig);

        for (int i = 0; i < 3; i++)
        {
            w.Manager.EnableMusic(false);
            w.Manager.EnableSounds(false);
            w.Manager.EnableFieldSounds(false);
            w.Manager.MusicFade(true);
            // Without a mixer to silence there is nothing to mute, so IsMute stays false even
            // after EnableMusic(false).
            Assert.False(w.Manager.IsMute("MusicVolume"), kind);
        }

        w.Manager.Play(Sounds.MainTheme);
        w.Manager.Play("Hit");
        w.RunFrames(1);

        // Music asked for after being switched off plays all the same, because the switch had no
        // mixer to act on.
        Assert.True(w.Manager.MusicSource.IsPlaying);
        Assert.Single(w.PlayingSounds);
        // All the switching and playing above may produce this message just once.
        Assert.Single(w.Log.Errors, e => e.StartsWith("AudioManager", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
        // The world's own mixer is untouched: its field group keeps its level although field
        // sounds were switched off.
        Assert.Equal(0f, w.Mixer.GetGroupVolume("Field"));
    }

    [Fact]
    public void UnknownParametersAndSnapshotsOfTheConfigurationAreLoggedOnceEach()
    {
        // Loudness and Quiet are names the mixer does not know, one as a parameter and one as a
        // snapshot; each is used when music or field sounds are switched off.
        var config = new Client.Scripts.Korvath.Configs.AudioConfig("Audio/MasterMixer", "Loudness", "SoundVolume", -80f, "DefaultSounds", "DefaultMusic", "Quiet", "FadedMusic");
        using var w = new AudioWorld(AudioWorld.Content(), config);

        for (int i = 0; i < 3; i++)
        {
            w.Manager.EnableMusic(false);
            w.Manager.EnableFieldSounds(false);
        }

        // Three rounds leave two errors in total, one for each unknown name.
        Assert.Equal(2, w.Log.Errors.Count());
        Assert.Single(w.Log.Errors, e => e.Contains("\"Loudness\"", StringComparison.Ordinal));
        Assert.Single(w.Log.Errors, e => e.Contains("\"Quiet\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ButtonSoundPlaysTheClickOnAPressOfAnInteractableButtonOnly()
    {
        using var w = new AudioWorld(AudioWorld.Content());
        var obj = new SceneObject("Button", new Halvorn.Engine.UI.RectTransform());
        obj.AddComponent<Halvorn.Engine.UI.Image>();
        Halvorn.Engine.UI.Button button = obj.AddComponent<Halvorn.Engine.UI.Button>();
        ButtonSound sound = obj.AddComponent<ButtonSound>();
        SoundEffect click = w.Manager.GetSoundEffect(Sounds.ButtonClick)!;

        // The handler is called directly with default event data, so it must manage without
        // details of the press.
        sound.OnPointerDown(default);
        Assert.Equal(1, click.Count);

        button.Interactable = false;
        sound.OnPointerDown(default);
        // No frame has run since the first press, so its click cannot have been released, and a
        // Count still at 1 means that no second click was played.
        Assert.Equal(1, click.Count);
    }
}

/// <summary>The audio manager in the booted game, over the shipped sounds.</summary>
[Collection("Runtime")]
public class BootedGameAudioTests
{
    [Fact]
    public void TheFirstLevelStartsTheMainThemeWhichPlaysOnThroughARestartOnTheSameManager()
    {
        var device = new RecordingAudioDevice();
        // Static state outlives the test that set it, so it is cleared before the game starts.
        Halvorn.Game.Tests.World.Battle.BattleWorld.ForgetStatics();
        using var world = new Halvorn.Game.Tests.Foundation.Startup.StartupWorld(audio: device);
        world.Boot();
        Assert.True(world.RunUntil(() => world.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
        // Kept for the second WaitForBattle, which is given the level that the restart replaces.
        // The first call has no earlier level and passes null.
        var level = world.ActiveScene.FindFirst<Client.Scripts.Korvath.Controllers.DefaultGameLevelController>();
        Halvorn.Game.Tests.World.Level.BootedGame.WaitForBattle(world, null);
        AudioManager audio = Service.TryGet<AudioManager>()!;
        // Matches the theme by the end of its path over the device's whole history, so other
        // sounds do not count and a restarted theme would raise the number to 2.
        int ThemeStarts() => device.Events.Count(e => e.Kind == AudioDeviceEventKind.StartVoice && e.Path!.EndsWith("MainTheme.wav", StringComparison.Ordinal));

        Assert.Equal(Sounds.MainTheme, audio.CurrentMusic?.Name);
        Assert.True(audio.MusicSource.IsPlaying);
        Assert.Equal(1, ThemeStarts());
        Assert.True(Assert.Single(device.Voices.Values, v => v.Loop).Gain > 0.4f);

        Service.GlobalEvent!.Dispatch(new Client.Scripts.Korvath.Events.RestartBattleEvent());
        Halvorn.Game.Tests.World.Level.BootedGame.WaitForBattle(world, level);
        world.RunFrames(5);

        Assert.Same(audio, Service.TryGet<AudioManager>());
        Assert.True(audio.MusicSource.IsPlaying);
        // Still the one start from the first level, so the theme played through the restart
        // without being begun again.
        Assert.Equal(1, ThemeStarts());

        // The new level's registration put the per-frame check back: a finished click is released.
        audio.Play(Sounds.ButtonClick);
        Assert.Equal(1, audio.BusySourceCount);
        // Ten frames are enough for the click to end and for the manager's check to free its
        // source.
        world.RunFrames(10);
        Assert.Equal(0, audio.BusySourceCount);
        Assert.True(world.Log.Errors.Count() == 0, world.ErrorText);
    }
}

/// <summary>The shipped sound effects against the names the code plays.</summary>
[Collection("Runtime")]
public class ShippedSoundTests
{
    [Fact]
    public void EverySoundNameHasAnEffectThatLoadsAndOnlyTheMainThemeIsMusic()
    {
        using var test = Halvorn.Tests.Support.TestRuntime.Create();
        using var log = new Halvorn.Game.Tests.Foundation.Configs.ThreadLog();
        // IsLiteral picks the constants, and the cast requires each of them to be a string.
        string[] names = typeof(Sounds).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        // Adding or removing a constant in Sounds means changing this number too.
        Assert.Equal(41, names.Length);
        // Each constant's value has to equal its own name. A field that is not a constant fails
        // here as well, since it has no raw constant value to read.
        Assert.All(typeof(Sounds).GetFields(), f => Assert.Equal(f.Name, f.GetRawConstantValue()));

        foreach (string name in names)
        {
            // Loads the effect without a manager; on failure the message carries the logged errors
            // along with the name.
            SoundEffect? effect = SoundEffect.Load(name);
            Assert.True(effect != null, name + ": " + string.Join("\n", log.Errors));
            Assert.Contains(effect!.Mixer, new[] { "Field", "Ui", "Music" });
            // Equality checks both directions: the main theme must be music and loop, and no other
            // sound may do either.
            Assert.Equal(name == Sounds.MainTheme, effect.IsMusic);
            Assert.Equal(name == Sounds.MainTheme, effect.IsLooped);
            Assert.Equal(effect.IsMusic, effect.Mixer == "Music");
            Assert.InRange(effect.Volume, 0.1f, 1f);
        }

        // Zero means no count limit, which keeps the theme clear of the warning that limited music
        // gets.
        Assert.Equal(0, SoundEffect.Load(Sounds.MainTheme)!.CountMax);
        // Checked last, so it also catches an effect that loaded but logged an error on the way.
        Assert.Empty(log.Errors);
    }
}
