using System.Buffers.Binary;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Audio;

/// <summary>A temporary content folder with the repository's master mixer and generated sound files.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "halvorn-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Audio", "Sounds"));
        File.Copy(Path.Combine(TestRuntime.DefaultContentPath, "Audio", "MasterMixer.json"), Path.Combine(Root, "Audio", "MasterMixer.json"));
    }

    public string Root { get; }

    /// <summary>Writes a 16-bit PCM wave of <paramref name="seconds"/> at 44.1 kHz under Audio/Sounds.</summary>
    public string AddWav(string name, double seconds, int channels = 1)
    {
        File.WriteAllBytes(Path.Combine(Root, "Audio", "Sounds", name + ".wav"), Wav(seconds, channels));
        return "Audio/Sounds/" + name;
    }

    public string AddOgg(string name)
    {
        File.WriteAllBytes(Path.Combine(Root, "Audio", "Sounds", name + ".ogg"), "OggS"u8.ToArray());
        return "Audio/Sounds/" + name;
    }

    public static byte[] Wav(double seconds, int channels = 1, int rate = 44100)
    {
        int frames = (int)Math.Round(seconds * rate);
        int dataSize = frames * channels * 2;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
