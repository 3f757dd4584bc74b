using Client.Scripts.Korvath.DebugMenu;

namespace Halvorn.Game.Tests;

/// <summary>A test of the development composition (the debug service, the cheats); skipped in a player's build, which has none.</summary>
public sealed class DevelopmentFactAttribute : FactAttribute
{
    private static readonly bool _inBuild = DevelopmentTools.InBuild;

    public DevelopmentFactAttribute()
    {
        // Read through a field: the constant would make one of the two branches unreachable in either build.
        if (!_inBuild)
        {
            Skip = "needs the development (Debug) build: a player's build has no development tools";
        }
    }
}
