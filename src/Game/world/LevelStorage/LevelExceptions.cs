namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>A level file that cannot be decoded: it ends early, names an unknown record kind or holds a bad string.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>
/// A level that cannot be built from its decoded records: an object or template index outside its list, a missing
/// behaviour or child, a missing fallback level. The message names what failed, from the level down to the item.
/// </summary>
public sealed class LevelBuildException : Exception
{
    public LevelBuildException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}

/// <summary>A level object tree that cannot be written: a value that does not fit its field, an object without a template.</summary>
public sealed class LevelWriteException : Exception
{
    public LevelWriteException(string message)
        : base(message)
    {
    }
}
