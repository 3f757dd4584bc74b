namespace Halvorn.Engine;

/// <summary>
/// Finds content files by resource path for the animation and audio loaders (path guard as the resource layer's:
/// "/"-separated, no extension, letters, digits, space and <c>_ - . ( )</c> only; rooted paths, "..", empty
/// segments and backslashes are refused).
/// </summary>
internal static class MotionContentFiles
{
    public static bool IsSafePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || Path.IsPathRooted(path))
        {
            return false;
        }

        int segmentStart = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i == path.Length || path[i] == '/')
            {
                int length = i - segmentStart;
                if (length == 0)
                {
                    return false;
                }

                ReadOnlySpan<char> segment = path.AsSpan(segmentStart, length);
                if (segment.SequenceEqual("..") || segment.SequenceEqual("."))
                {
                    return false;
                }

                segmentStart = i + 1;
                continue;
            }

            char c = path[i];
            bool ok = char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or '(' or ')' or ' ';
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The full file name of a content path with an extension (".json"), or null when the path is refused.</summary>
    public static string? Resolve(Runtime runtime, string path, string extension)
    {
        if (!IsSafePath(path))
        {
            return null;
        }

        return Path.Combine(runtime.ContentPath, path + extension);
    }
}
