/*
 * Builds small interface trees with UiFixture, runs UiAudit.Check on the runtime and compares the
 * reported lines. Each test mixes offending elements with ones that must pass, and the assertions
 * cover the number of findings, so both a missed problem and a false alarm fail.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>What the interface audit counts as a flat box or a label that does not fit, and what it lets pass.</summary>
[Collection("Runtime")]
public sealed class UiAuditTests
{
    /// <summary>
    /// Has no behaviour of its own; implementing IDevelopmentOverlay is what exempts the objects
    /// beneath it.
    /// </summary>
    private sealed class DevelopmentPanel : Behaviour, IDevelopmentOverlay
    {
    }

    [Fact]
    public void AnImageWithoutASpriteIsAFlatBoxUnlessItFillsAcrossItsParentIsALineOrIsNotSeen()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        // The only element that should be reported. Those after it each differ in one respect that
        // lets them pass.
        UiFixture.Image(canvas.Transform, "Box", new Vector2(100f, 100f));
        UiFixture.Rect(canvas.Transform, "Dim", Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One).SceneObject.AddComponent<Image>();
        // Stretched in x only, with a height of 170: filling the parent's width is enough.
        UiFixture.Rect(canvas.Transform, "Bar", new Vector2(0f, 170f), anchorMin: Vector2.Zero, anchorMax: new Vector2(1f, 0f)).SceneObject.AddComponent<Image>();
        UiFixture.Image(canvas.Transform, "Line", new Vector2(300f, 4f));
        UiFixture.Image(canvas.Transform, "HitArea", new Vector2(100f, 100f)).Color = new Color(1f, 1f, 1f, 0.01f);
        UiFixture.Image(canvas.Transform, "Hidden", new Vector2(100f, 100f)).SceneObject.SetActive(false);
        RectTransform tool = UiFixture.Rect(canvas.Transform, "Tool", new Vector2(200f, 200f));
        tool.SceneObject.AddComponent<DevelopmentPanel>();
        // Same size as "Box"; only its ancestor excuses it, as with "FadedBox" below, whose group
        // has alpha 0.
        UiFixture.Image(tool, "ToolBox", new Vector2(100f, 100f));
        RectTransform faded = UiFixture.Rect(canvas.Transform, "Faded", new Vector2(200f, 200f));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiFixture.Image(faded, "FadedBox", new Vector2(100f, 100f));

        IReadOnlyList<string> problems = UiAudit.Check(ui.Runtime);

        Assert.Equal(["flat box: Canvas/Box (100x100)"], problems);
    }

    [Fact]
    public void ALabelWhoseTextDoesNotFitItsRectOrIsCutByAMaskIsListed()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        Label fits = UiFixture.Add<Label>(UiFixture.Rect(canvas.Transform, "Fits", new Vector2(400f, 60f)));
        fits.FontSize = 40f;
        fits.Text = "Claim";
        Label wide = UiFixture.Add<Label>(UiFixture.Rect(canvas.Transform, "Wide", new Vector2(100f, 60f)));
        wide.FontSize = 40f;
        wide.Text = "Reinforcements";
        // Same text, font size and rect as "Wide", but allowed to shrink down to 8, which makes it
        // fit.
        Label shrinks = UiFixture.Add<Label>(UiFixture.Rect(canvas.Transform, "Shrinks", new Vector2(100f, 60f)));
        shrinks.FontSize = 40f;
        shrinks.AutoSize = true;
        shrinks.MinFontSize = 8f;
        shrinks.Text = "Reinforcements";
        RectTransform box = UiFixture.Rect(canvas.Transform, "Box", new Vector2(200f, 100f), new Vector2(0f, -400f));
        box.SceneObject.AddComponent<RectMask>();
        // The mask reaches from -50 to 50 in height and this label from -80 to -40, so only 10 of
        // its 40 units lie inside. Its text fits its own rect, which leaves the mask as the sole
        // reason.
        Label below = UiFixture.Add<Label>(UiFixture.Rect(box, "Below", new Vector2(180f, 40f), new Vector2(0f, -60f)));
        below.FontSize = 20f;
        below.Text = "Always";

        IReadOnlyList<string> problems = UiAudit.Check(ui.Runtime);

        Assert.Equal(2, problems.Count);
        // The measured text size is left out of the comparison because it depends on the font;
        // only the text before and after it is fixed.
        Assert.StartsWith("label does not fit: Canvas/Wide \"Reinforcements\" (text ", problems[0], StringComparison.Ordinal);
        Assert.EndsWith(" in 100x60)", problems[0], StringComparison.Ordinal);
        Assert.Equal("label does not fit: Canvas/Box/Below \"Always\" (cut by the mask of Box)", problems[1]);
    }
}
