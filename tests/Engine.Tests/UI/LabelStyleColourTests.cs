/*
 * Checks which colour a label's text is drawn in when the label and its style may each give one.
 * Each case fills a style table, runs one frame and reads the text command from the canvas's draw
 * list. A white label takes its style's colour but keeps its own alpha; a label of another colour
 * keeps that colour.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

[Collection("Runtime")]
public class LabelStyleColourTests
{
    private static readonly Color Red = Color.FromBytes(0xFF, 0x68, 0x6C);
    private static readonly Color Cream = Color.FromBytes(0xFF, 0xE9, 0xA8);

    /// <summary>
    /// The columns are the reason shown on failure, the style name, the label's own colour and the
    /// colour expected in the draw list.
    /// </summary>
    public static TheoryData<string, string, Color, Color> Cases() => new()
    {
        // A white caption style leaves a coloured label its colour: the red "not enough" price stays red.
        { "a white style keeps the label's colour", "Caption", Red, Red },
        { "a white label takes the style's colour", "Title", Color.White, Cream },
        { "a half-transparent label fades the style's colour", "Title", new Color(1f, 1f, 1f, 0.5f), new Color(Cream.R, Cream.G, Cream.B, 0.5f) },
        { "a coloured label keeps its colour under a tinted style", "Title", Red, Red },
        { "a style without a colour keeps the label's", "Plain", Red, Red },
        { "an unknown style keeps the label's colour", "Missing", Red, Red },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_labels_text_is_drawn_in_its_own_colour_else_in_its_styles(string why, string style, Color own, Color drawn)
    {
        using var ui = new UiFixture();
        var styles = new TextStyleTable();
        styles.Add(new TextStylePreset("Caption", null, Color.White, Color.Black, 3f, bold: true));
        styles.Add(new TextStylePreset("Title", null, Cream, Color.Black, 4f, bold: true));
        // Has no colour at all, unlike Caption with its explicit white. No preset is added for
        // "Missing", which makes it the unknown style.
        styles.Add(new TextStylePreset("Plain", null, null, Color.Black, 0f, bold: false));
        ui.Ui.Styles = styles;
        Canvas canvas = UiFixture.Canvas();
        Label label = UiFixture.Add<Label>(UiFixture.Rect(canvas.RectTransform!, "Price", new Vector2(300f, 100f)));
        label.Text = "30";
        label.Style = style;
        label.Color = own;

        ui.Test.RunFrames(1);

        // Single also fails the test unless exactly one text command was drawn.
        UiCommand text = canvas.DrawList.Commands.ToArray().Single(c => c.Kind == UiCommandKind.Text);
        Assert.True(Near(drawn, text.Color), why + ": drawn " + text.Color);
    }

    /// <summary>
    /// Compares each channel, alpha included, with a tolerance for float rounding.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;
}
