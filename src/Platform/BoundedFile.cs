using System.Globalization;

namespace Halvorn.Platform;

/// <summary>
/// Reads a small file named from outside (an option, the data folder) without trusting what it is: a folder or a
/// file over the limit is refused before it is opened, a device that never ends is read up to the limit and refused,
/// and a pipe that no one writes to, whose open would wait for ever, is given up after a deadline.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with <paramref name="problem"/> (a phrase that follows the path,
    /// such as "is larger than 1048576 bytes") when it is not a readable regular file of at most
    /// <paramref name="maxBytes"/> bytes.
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, TimeSpan openTimeout, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return null;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "cannot be read: no such file";
                return null;
            }

            if (info.Length > maxBytes)
            {
                problem = "is larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return null;
            }

            // Opening a pipe waits for a writer: the open and the read run aside and are given a deadline.
            Task<byte[]> read = Task.Run(() => ReadAtMost(path, maxBytes + 1));
            if (!read.Wait(openTimeout))
            {
                problem = "gave nothing to read within " + openTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s (not a regular file?)";
                return null;
            }

            byte[] bytes = read.Result;
            if (bytes.Length > maxBytes)
            {
                problem = "is not a regular file of at most " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return null;
            }

            problem = null;
            return bytes;
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.InnerException.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
    }

    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        while (buffer.Length < limit)
        {
            int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit - buffer.Length));
            if (n <= 0)
            {
                break;
            }

            buffer.Write(chunk, 0, n);
        }

        return buffer.ToArray();
    }
}
