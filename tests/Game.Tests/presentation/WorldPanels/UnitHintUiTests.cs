/*
 * Plays a hint's animator through real frames to show that setting a text starts the wait for the
 * close state, and that reaching this state destroys the panel's root and clears the hint's
 * reference to it.
 */
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Ui;

namespace Halvorn.Game.Tests.Presentation.WorldPanels;

/// <summary>The self-closing hint over a panel built in code whose controller plays the hint for half a second, then closes.</summary>
[Collection("Runtime")]
public class UnitHintUiTests
{
    /// <summary>
    /// Show is left at the end of its 0.5 seconds (exit time 1.0), which is about 30 frames when 15
    /// frames make a quarter of a second.
    /// </summary>
    private const string HintController = """
        { "parameters": [],
          "layers": [ { "defaultState": "Show", "states": [ { "name": "Show", "length": 0.5, "loop": false }, { "name": "Close", "length": 0.2, "loop": false } ],
            "transitions": [ { "from": "Show", "to": "Close", "exitTime": 1.0 } ] } ] }
        """;

    [Fact]
    public void TheHintWritesItsTextAndRemovesItselfOnceItsCloseStateIsReachedWithOneWaitForSeveralTexts()
    {
        using var f = new PanelFixture();
        RichLabel label = f.Child("Label").AddComponent<RichLabel>();
        Animator animator = f.Child("Animator").AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(HintController, "hint")!;
        var hint = new UnitHintUi();
        hint.Init(f.Panel);
        f.World.RunFrames(1);
        Assert.False(hint.IsClosing, "nothing closes before a text is set");

        hint.SetLabel("Merge us!");
        // The second text arrives while the first one's wait is still pending: it replaces the
        // label, and the hint still closes without a logged error.
        hint.SetLabel("Merge us again!");
        Assert.Equal("Merge us again!", label.Text);
        Assert.True(hint.IsClosing);

        // Still playing at a quarter of a second; gone soon after the half.
        f.World.RunFrames(15);
        Assert.True(f.Root.IsAlive());
        Assert.NotNull(hint.Panel);
        // With the 15 frames above this makes 0.75 seconds, past the 0.5 seconds of Show.
        f.World.RunFrames(30);
        Assert.False(f.Root.IsAlive(), "the hint never closed");
        Assert.Null(hint.Panel);
        Assert.False(hint.IsClosing);
        Assert.Empty(f.World.Log.Errors);
    }
}
