using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Audio;

[Collection("Runtime")]
public class AudioMixerTests
{
    private static AudioMixer Master(TestRuntime t) => t.Runtime.Audio.Mixer ?? throw new InvalidOperationException("no master mixer");

    [Fact]
    public void TheMasterMixerHasTheGameGroupsParametersAndSnapshots()
    {
        using var t = TestRuntime.Create();
        AudioMixer m = Master(t);
        Assert.Same(m, AudioMixerLibrary.Load(AudioSystem.MasterMixerPath));
        foreach (string g in new[] { "Master", "Music", "Sounds", "Field", "Ui" })
        {
            Assert.True(m.HasGroup(g), g);
        }

        foreach (string s in new[] { "Default", "DefaultMusic", "FadedMusic", "DefaultSounds", "NoFieldSounds" })
        {
            Assert.True(m.HasSnapshot(s), s);
        }

        Assert.True(m.GetFloat("MusicVolume", out float music));
        Assert.Equal(0f, music);
        Assert.False(m.GetFloat("NoSuchParameter", out _));
        Assert.False(m.SetFloat("NoSuchParameter", -10f));
        Assert.False(m.TransitionTo("NoSuchSnapshot", 1f));
    }

    [Fact]
    public void SnapshotTransitionsAreLinearInDbOnUnscaledTimeFromTheCurrentValues()
    {
        using var t = TestRuntime.Create();
        t.Clock.Delta = 0.05f;
        AudioMixer m = Master(t);
        Time.TimeScale = 0f; // transitions run on unscaled time

        m.TransitionTo("FadedMusic", 0.2f); // Music 0 → −12 dB
        Assert.Equal(0f, m.GetGroupVolume("Music"));
        t.RunFrames(2);
        Assert.Equal(-6f, m.GetGroupVolume("Music"), 3);

        m.TransitionTo("DefaultMusic", 1f); // back from −6, not from −12
        t.RunFrames(10);
        Assert.Equal(-3f, m.GetGroupVolume("Music"), 3);
        t.RunFrames(20);
        Assert.Equal(0f, m.GetGroupVolume("Music"));

        // Snapshots for other groups leave this one alone; 0 s is at once.
        m.TransitionTo("NoFieldSounds", 0f);
        Assert.Equal(-80f, m.GetGroupVolume("Field"));
        Assert.Equal(0f, m.GetGroupVolume("Music"));
        Assert.Equal(0f, m.GetGain("Field"));
        Assert.Equal(1f, m.GetGain("Ui"));
    }

    [Fact]
    public void AnExposedParameterOverridesSnapshotsForItsGroupUntilCleared()
    {
        using var t = TestRuntime.Create();
        AudioMixer m = Master(t);

        Assert.True(m.SetFloat("MusicVolume", -80f));
        m.TransitionTo("DefaultMusic", 0f);
        Assert.True(m.GetFloat("MusicVolume", out float db));
        Assert.Equal(-80f, db);
        Assert.Equal(0f, m.GetGain("Music"));

        m.TransitionTo("FadedMusic", 0f);
        Assert.True(m.ClearFloat("MusicVolume"));
        Assert.Equal(-12f, m.GetGroupVolume("Music"));
    }

    [Fact]
    public void GainMultipliesDownTheGroupTree()
    {
        using var t = TestRuntime.Create();
        AudioMixer m = Master(t);
        m.SetFloat("SoundVolume", -6f);
        Assert.Equal(MathF.Pow(10f, -6f / 20f), m.GetGain("Field"), 5);
        Assert.Equal(1f, m.GetGain("Music"));
        Assert.Equal(1f, m.GetGain(null));
    }

    [Theory]
    [InlineData("""{ "groups": { "name": "Master" }, "extra": 1 }""", "unknown member")]
    [InlineData("""{ "groups": { "name": "Master", "children": [ { "name": "Master" } ] } }""", "declared twice")]
    [InlineData("""{ "groups": { "name": "Master" }, "exposed": { "V": "Nope" } }""", "no group 'Nope'")]
    [InlineData("""{ "groups": { "name": "Master" }, "snapshots": { "S": { "Nope": 0 } } }""", "no group 'Nope'")]
    [InlineData("""{ "groups": { "name": "Master" }, "snapshots": { "S": { "Master": "loud" } } }""", "number of dB")]
    [InlineData("""{ "groups": { "name": "Master" }, "startSnapshot": "S" }""", "does not exist")]
    [InlineData("""[ 1 ]""", "not a JSON object")]
    [InlineData("""{ "groups": """, "bad JSON")]
    public void BadMixersLoadAsNullWithAReason(string json, string reason)
    {
        using var capture = new MemoryLog();
        Assert.Null(AudioMixer.Parse(json, "Audio/Broken"));
        string error = Assert.Single(capture.Errors);
        Assert.Contains("Audio/Broken", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
