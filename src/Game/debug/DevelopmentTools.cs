namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// Whether this run wires the development tools: the debug menu's service, the cheats at the end of the battle frame
/// and the development keys. Only a development build (the Debug configuration) can switch them on; the program does so
/// unless it is told <c>--no-dev-tools</c>, and tests ask for them where they use them.
/// </summary>
public static class DevelopmentTools
{
#if FENWOLD_DEVELOPMENT
    /// <summary>True in a development build.</summary>
    public const bool InBuild = true;
#else
    /// <summary>True in a development build.</summary>
    public const bool InBuild = false;
#endif

    /// <summary>True while the development tools are wired into the levels that start.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>The page title (empty: the main page) the menu opens at once the first battle runs; null when it stays shut.</summary>
    public static string? MenuAtFirstBattle { get; private set; }

    /// <summary>
    /// The deployment's <c>debug.allowProductionBackend</c>: only then may the cloud-save page act as another player on
    /// the production backend. Off whenever the tools are.
    /// </summary>
    public static bool AllowProductionBackend { get; private set; }

    /// <summary>
    /// Switches the tools on or off for the levels that start from now, and asks for the menu at the first battle
    /// (<paramref name="menuPage"/>, only with the tools on); a player's build stays off.
    /// </summary>
    public static void Use(bool enabled, string? menuPage = null, bool allowProductionBackend = false)
    {
        Enabled = InBuild && enabled;
        MenuAtFirstBattle = Enabled ? menuPage : null;
        AllowProductionBackend = Enabled && allowProductionBackend;
    }

    /// <summary>The page asked for at the first battle, once: later battles open nothing by themselves.</summary>
    public static string? TakeMenuAtFirstBattle()
    {
        string? page = MenuAtFirstBattle;
        MenuAtFirstBattle = null;
        return page;
    }
}
