using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// A test that opens the game's window; skipped where no display (and no Xvfb) exists, and, when it needs the
/// development build's options or keys (<see cref="Development"/>), in a Release test run, whose program refuses them.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _development;

    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow)
        {
            Skip = "no display and no xvfb-run: install xvfb to run the window tests";
        }
    }

    /// <summary>The test passes development options (--scene, --level) or presses development keys.</summary>
    public bool Development
    {
        get => _development;
        set
        {
            _development = value;
            if (value && Skip == null && !GameProcess.IsDevelopmentBuild)
            {
                Skip = "needs the development (Debug) program: it uses development options or keys";
            }
        }
    }
}
