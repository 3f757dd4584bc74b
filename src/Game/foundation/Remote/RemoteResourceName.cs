namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The check every resource name that arrives with the remote configuration passes before it reaches a resource
/// path (the "outfile" redirects, level names): letters, digits, "_", "-" and "." in segments separated by "/", no
/// empty, "." or ".." segment, no ".." anywhere and no leading "/". Such a name can only name a resource below the
/// folder it is resolved under.
/// </summary>
public static class RemoteResourceName
{
    /// <summary>The longest name accepted.</summary>
    public const int MaxLength = 128;

    /// <summary>True when <paramref name="name"/> is a plain resource name.</summary>
    public static bool IsPlain(string? name) => Check(name) == null;

    /// <summary>Null when the name is plain, otherwise why it is refused.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the name is empty";
        }

        if (name.Length > MaxLength)
        {
            return $"the name is longer than {MaxLength} characters";
        }

        if (name[0] == '/')
        {
            return "rooted names are not allowed";
        }

        if (name.Contains("..", StringComparison.Ordinal))
        {
            return "\"..\" is not allowed";
        }

        int segmentStart = 0;
        for (int i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && name[i] != '/')
            {
                if (!IsAllowed(name[i]))
                {
                    return "only letters, digits, \"_\", \"-\", \".\" and \"/\" are allowed";
                }

                continue;
            }

            int length = i - segmentStart;
            if (length == 0)
            {
                return "empty segments are not allowed";
            }

            if (length == 1 && name[segmentStart] == '.')
            {
                return "\".\" segments are not allowed";
            }

            segmentStart = i + 1;
        }

        return null;
    }

    /// <summary>A name quoted for a log line: anything outside the printable ASCII range shown as "?", long names cut.</summary>
    public static string Quote(string? name)
    {
        if (name == null)
        {
            return "null";
        }

        int shown = Math.Min(name.Length, 80);
        var chars = new char[shown];
        for (int i = 0; i < shown; i++)
        {
            char c = name[i];
            chars[i] = c is >= ' ' and <= '~' ? c : '?';
        }

        return "\"" + new string(chars) + (name.Length > shown ? "...\"" : "\"");
    }

    private static bool IsAllowed(char c) =>
        c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-' or '.';
}
