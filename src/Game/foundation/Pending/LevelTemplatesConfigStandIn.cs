namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// The level templates by name (asset "Configs/LevelTemplatesConfig"). Stand-in with the one operation the
/// configuration loader calls, until the level-file work's class of the same name lands; this file then goes.
/// </summary>
public sealed class LevelTemplatesConfig
{
    /// <summary>Builds the name lookups after loading.</summary>
    public void Init()
    {
    }
}
