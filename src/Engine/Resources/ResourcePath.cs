using System.Text;

namespace Halvorn.Engine;

/// <summary>
/// The guard every content path passes before it reaches the content index. A path names a resource without its
/// extension, relative to the content root: segments separated by "/", each made of <c>A–Z a–z 0–9 _ - . ( )</c> and
/// spaces. Rooted paths ("/x", "C:/x"), "." and ".." segments, empty segments ("a//b", "a/"), backslashes and other
/// characters are refused. Names that arrive from outside (level names, redirects) go through the same check.
/// </summary>
public static class ResourcePath
{
    /// <summary>The longest path accepted.</summary>
    public const int MaxLength = 256;

    /// <summary>True when <paramref name="path"/> is an acceptable content path.</summary>
    public static bool IsValid(string? path) => Check(path) == null;

    /// <summary>Null when the path is acceptable, otherwise why it is refused.</summary>
    public static string? Check(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "the path is empty";
        }

        if (path.Length > MaxLength)
        {
            return $"the path is longer than {MaxLength} characters";
        }

        if (path[0] == '/' || (path.Length >= 2 && path[1] == ':'))
        {
            return "rooted paths are not allowed";
        }

        if (path.Contains('\\'))
        {
            return "backslashes are not allowed";
        }

        int start = 0;
        for (int i = 0; i <= path.Length; i++)
        {
            if (i < path.Length && path[i] != '/')
            {
                if (!IsAllowedChar(path[i]))
                {
                    return $"the character '{Printable(path[i])}' is not allowed";
                }

                continue;
            }

            int length = i - start;
            if (length == 0)
            {
                return "empty segments are not allowed";
            }

            if ((length == 1 && path[start] == '.') || (length == 2 && path[start] == '.' && path[start + 1] == '.'))
            {
                return "'.' and '..' segments are not allowed";
            }

            start = i + 1;
        }

        return null;
    }

    /// <summary>
    /// Checks a path; a refused path is logged as an error naming the operation and the path, and false returned.
    /// </summary>
    public static bool Validate(string? path, string operation)
    {
        string? problem = Check(path);
        if (problem == null)
        {
            return true;
        }

        EngineLog.Error($"{operation}: path {Quote(path)} refused: {problem}");
        return false;
    }

    /// <summary>True for the characters a path segment may hold.</summary>
    public static bool IsAllowedChar(char c) =>
        c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' or '.' or '(' or ')' or ' ';

    /// <summary>The last segment of a path ("Sprites/Ui/Back" → "Back").</summary>
    public static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>A path quoted for a log line: control characters replaced, long paths shortened.</summary>
    internal static string Quote(string? path)
    {
        if (path == null)
        {
            return "null";
        }

        var sb = new StringBuilder(Math.Min(path.Length, 120) + 2);
        sb.Append('"');
        for (int i = 0; i < path.Length && i < 120; i++)
        {
            sb.Append(Printable(path[i]));
        }

        if (path.Length > 120)
        {
            sb.Append("...");
        }

        sb.Append('"');
        return sb.ToString();
    }

    private static char Printable(char c) => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c;
}
