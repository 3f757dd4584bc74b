namespace Halvorn.Desktop;

/// <summary>
/// Tells, without opening anything, whether the machine has a sound output the audio library could open: on Linux a
/// PulseAudio or PipeWire server (its socket, or <c>PULSE_SERVER</c>) or an ALSA playback device under
/// <c>/dev/snd</c>; elsewhere the system always has one. Asking the library to open a device that is not there
/// fills the console with its errors.
/// </summary>
public sealed class AudioOutputProbe
{
    private readonly Func<string, string?> _environment;
    private readonly Func<string, bool> _exists;
    private readonly Func<string, IEnumerable<string>> _listFiles;

    public AudioOutputProbe(Func<string, string?> environment, Func<string, bool> exists, Func<string, IEnumerable<string>> listFiles)
    {
        _environment = environment ?? throw new ArgumentNullException(nameof(environment));
        _exists = exists ?? throw new ArgumentNullException(nameof(exists));
        _listFiles = listFiles ?? throw new ArgumentNullException(nameof(listFiles));
    }

    /// <summary>The probe over this machine's environment and files.</summary>
    public static AudioOutputProbe System { get; } = new(
        Environment.GetEnvironmentVariable,
        path => File.Exists(path) || Directory.Exists(path),
        dir => Directory.Exists(dir) ? Directory.EnumerateFileSystemEntries(dir).Select(Path.GetFileName).OfType<string>() : Array.Empty<string>());

    public bool HasOutput(bool isLinux)
    {
        if (!isLinux)
        {
            return true;
        }

        if (!string.IsNullOrEmpty(_environment("PULSE_SERVER")))
        {
            return true;
        }

        string? runtimeDir = _environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (_exists(Path.Combine(runtimeDir, "pulse", "native")) || _exists(Path.Combine(runtimeDir, "pipewire-0"))))
        {
            return true;
        }

        // ALSA names playback devices pcmC<card>D<device>p.
        try
        {
            return _listFiles("/dev/snd").Any(name => name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
