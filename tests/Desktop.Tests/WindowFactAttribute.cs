using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>A test that opens the game's window; skipped where no display (and no Xvfb) exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow)
        {
            Skip = "no display and no xvfb-run: install xvfb to run the window tests";
        }
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
