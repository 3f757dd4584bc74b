/*
 * Checks the sound output probe against made-up machines, with no real environment or device read.
 * Each table row gives variables and file paths, which the theory wraps in the three lookups the
 * probe is built from: a variable by name, a file by path and the names in a folder.
 */
namespace Halvorn.Desktop.Tests;

/// <summary>The sound output is looked for before the audio library is asked to open one.</summary>
public sealed class AudioOutputProbeTests
{
    /// <summary>
    /// The first text is only the failure message. The two ALSA rows differ in the device name's
    /// last letter: p for playback counts, c for capture does not.
    /// </summary>
    public static TheoryData<string, string[], string[], bool> Machines => new()
    {
        { "nothing at all", Array.Empty<string>(), Array.Empty<string>(), false },
        { "a PulseAudio server named in the environment", new[] { "PULSE_SERVER=tcp:host" }, Array.Empty<string>(), true },
        { "a PulseAudio socket", new[] { "XDG_RUNTIME_DIR=/run/user/1" }, new[] { "/run/user/1/pulse/native" }, true },
        { "a PipeWire socket", new[] { "XDG_RUNTIME_DIR=/run/user/1" }, new[] { "/run/user/1/pipewire-0" }, true },
        { "a runtime folder without a sound server", new[] { "XDG_RUNTIME_DIR=/run/user/1" }, new[] { "/run/user/1/bus" }, false },
        { "an ALSA playback device", Array.Empty<string>(), new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0p" }, true },
        { "only an ALSA capture device", Array.Empty<string>(), new[] { "/dev/snd/controlC0", "/dev/snd/pcmC0D0c", "/dev/snd/timer" }, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void ALinuxMachineHasAnOutputOnlyWithASoundServerOrAPlaybackDevice(string machine, string[] environment, string[] files, bool expected)
    {
        // The limit of 2 splits at the first equals sign only, so a value may contain others.
        var env = environment.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var probe = new AudioOutputProbe(
            name => env.GetValueOrDefault(name),
            path => files.Contains(path),
            dir => files.Where(f => Path.GetDirectoryName(f) == dir).Select(f => Path.GetFileName(f)!));

        Assert.True(expected == probe.HasOutput(isLinux: true), machine);
        Assert.True(probe.HasOutput(isLinux: false), "other systems always have their mixer");
    }

    [Fact]
    public void AnUnreadableDeviceFolderMeansNoOutput()
    {
        // With no variable set and no file found, only the folder listing is left, and its
        // exception must become a plain false.
        var probe = new AudioOutputProbe(_ => null, _ => false, _ => throw new UnauthorizedAccessException());
        Assert.False(probe.HasOutput(isLinux: true));
    }
}
