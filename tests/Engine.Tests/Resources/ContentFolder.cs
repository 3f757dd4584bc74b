/*
 * Gives a test its own directory under the system's temporary path, fills it with text or raw
 * bytes through chainable writes, and deletes it with its contents on dispose.
 */
using System.Text;

namespace Halvorn.Engine.Tests.Resources;

/// <summary>A temporary content folder for one test, removed on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The random part of the name keeps tests that run at the same time out of each other's
        // files.
        Root = Path.Combine(Path.GetTempPath(), "halvorn-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder Write(string fileName, string text) => Write(fileName, Encoding.UTF8.GetBytes(text));

    public ContentFolder Write(string fileName, byte[] bytes)
    {
        string full = Path.Combine(Root, fileName);
        // Lets fileName contain subfolders, which are created as needed; an existing file is
        // overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return this;
    }

    /// <summary>The first bytes of a PNG file of the given size (all the resources read of it).</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        byte[] head = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        head.CopyTo(bytes, 0);
        // Width and height are stored with the high byte first: a width of 300 gives 0, 0, 1, 44.
        // Bytes from 24 on stay zero, so this is only a header and not a decodable image.
        bytes[16] = (byte)(width >> 24);
        bytes[17] = (byte)(width >> 16);
        bytes[18] = (byte)(width >> 8);
        bytes[19] = (byte)width;
        bytes[20] = (byte)(height >> 24);
        bytes[21] = (byte)(height >> 16);
        bytes[22] = (byte)(height >> 8);
        bytes[23] = (byte)height;
        return bytes;
    }

    public void Dispose()
    {
        // A file still in use or a folder already gone must not fail a test that has otherwise
        // passed.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
