/*
 * Checks where label text is placed, how it breaks, aligns and shrinks, and when its layout is
 * redone. MakeLabel puts a label of size 20 on a canvas of its own, and the tests read its
 * measurements straight after setting properties. Heights count up from the rect's lower edge, so
 * the first line of a 100-high rect has its bottom at 100 - 24 = 76. Only the last test runs
 * frames, because it compares a running count of layouts.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

/// <summary>
/// Label layout with the headless metrics: a character advances half its size, a line is 1.2 times the size.
/// At size 20 a character is 10 wide and a line 24 high.
/// </summary>
[Collection("Runtime")]
public class LabelLayoutTests
{
    private static T MakeLabel<T>(UiFixture ui, string text, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
        where T : TextGraphic, new()
    {
        // Pivot at the lower-left corner: label-local coordinates are then measured from that corner.
        RectTransform rt = UiFixture.Rect(UiFixture.Canvas().Transform, "Label", size, pivot: Vector2.Zero);
        T label = UiFixture.Add<T>(rt);
        label.FontSize = 20f;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    [Fact]
    public void Characters_advance_along_lines_from_the_top()
    {
        using var ui = new UiFixture();
        Label label = MakeLabel<Label>(ui, "ab\ncd", new Vector2(200f, 100f));

        // The line break does not count as a character, so index 2 is 'c', the first of the second
        // line, at 100 - 2 × 24 = 52.
        Assert.Equal(4, label.CharacterCount);
        Assert.Equal(new Rect(0f, 76f, 10f, 24f), label.GetCharacterRect(0));
        Assert.Equal(new Rect(10f, 76f, 10f, 24f), label.GetCharacterRect(1));
        Assert.Equal(new Rect(0f, 52f, 10f, 24f), label.GetCharacterRect(2));
        Assert.Equal(2, label.LineCount);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(100)]
    public void A_character_index_out_of_range_gives_the_empty_rect(int index)
    {
        using var ui = new UiFixture();
        Label label = MakeLabel<Label>(ui, "ab\ncd", new Vector2(200f, 100f));

        // The text has characters 0 to 3, so 4 is the first index past the end. The call answers
        // with an empty rect instead of throwing.
        Assert.Equal(default, label.GetCharacterRect(index));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 76f)]
    [InlineData(TextAnchor.MiddleCenter, 90f, 38f)]
    [InlineData(TextAnchor.LowerRight, 180f, 0f)]
    public void Alignment_places_the_block_in_the_rect(TextAnchor alignment, float x, float y)
    {
        using var ui = new UiFixture();
        // The block is 20 by 24 in a rect of 200 by 100. Centred, it starts at (200 - 20) / 2 = 90
        // and (100 - 24) / 2 = 38; at the lower right, at 180 and 0.
        Label label = MakeLabel<Label>(ui, "ab", new Vector2(200f, 100f), alignment);

        Rect first = label.GetCharacterRect(0);
        Assert.Equal(x, first.X, 3);
        Assert.Equal(y, first.Y, 3);
    }

    [Fact]
    public void Wrapping_breaks_after_the_last_space_that_fits()
    {
        using var ui = new UiFixture();
        // A line of 55 holds five characters. The second 'b' would end at 60, so the line breaks
        // after the space and index 4 starts line two; the last 'c' does the same to line two, so
        // index 8 starts line three. Spaces keep their index.
        Label label = MakeLabel<Label>(ui, "aaa bbb cc", new Vector2(55f, 100f));

        Assert.Equal(3, label.LineCount);
        Assert.Equal(new Rect(0f, 52f, 10f, 24f), label.GetCharacterRect(4));
        Assert.Equal(new Rect(0f, 28f, 10f, 24f), label.GetCharacterRect(8));

        label.Wrap = false;
        Assert.Equal(1, label.LineCount);
        // Unwrapped, all ten characters count, spaces included: 10 × 10 = 100.
        Assert.Equal(100f, label.PreferredWidth);
    }

    [Fact]
    public void A_word_wider_than_the_rect_breaks_inside()
    {
        using var ui = new UiFixture();
        // Three characters fit in 35 and there is no space to break at, giving "abc", "def" and
        // "gh"; index 3 is the 'd'.
        Label label = MakeLabel<Label>(ui, "abcdefgh", new Vector2(35f, 100f));

        Assert.Equal(3, label.LineCount);
        Assert.Equal(new Rect(0f, 52f, 10f, 24f), label.GetCharacterRect(3));
    }

    [Fact]
    public void A_plain_label_draws_tags_as_characters()
    {
        using var ui = new UiFixture();
        Label plain = MakeLabel<Label>(ui, "<b>x</b>", new Vector2(400f, 100f));
        RichLabel rich = MakeLabel<RichLabel>(ui, "<b>x</b>", new Vector2(400f, 100f));

        // The tags add 3 + 4 characters to the 'x' when drawn as text. In the rich label they take
        // no index and no width.
        Assert.Equal(8, plain.CharacterCount);
        Assert.Equal(80f, plain.PreferredWidth);
        Assert.Equal(1, rich.CharacterCount);
        Assert.Equal(10f, rich.PreferredWidth);
    }

    [Fact]
    public void An_inline_sprite_is_one_character_sized_to_the_line()
    {
        using var ui = new UiFixture();
        ui.Ui.TextIcons = new SpriteAtlas(new Texture("Sprites/TextIcons", "none.png", 260, 20), 13);
        RichLabel label = MakeLabel<RichLabel>(ui, "<sprite=2>5", new Vector2(400f, 100f));

        // The sprite is as high as the size (20), as wide as its cell is proportioned, plus a tenth of the size.
        Assert.Equal(2, label.CharacterCount);
        // A cell is 260 / 13 = 20 wide and 20 high, hence square: 20 + 2 = 22. The digit after it
        // starts at 22.
        Assert.Equal(new Rect(0f, 76f, 22f, 24f), label.GetCharacterRect(0));
        Assert.Equal(new Rect(22f, 76f, 10f, 24f), label.GetCharacterRect(1));
    }

    [Fact]
    public void Sizes_of_tags_set_the_character_and_line_sizes()
    {
        using var ui = new UiFixture();
        RichLabel label = MakeLabel<RichLabel>(ui, "a<size=40>b</size>", new Vector2(400f, 100f));

        // The line is as high as its tallest character (48); smaller characters sit on the line's bottom.
        Assert.Equal(new Rect(0f, 52f, 10f, 24f), label.GetCharacterRect(0));
        // At size 40 'b' is 20 wide and 48 high, so the line's bottom is at 100 - 48 = 52, which
        // 'a' shares.
        Assert.Equal(new Rect(10f, 52f, 20f, 48f), label.GetCharacterRect(1));
    }

    [Fact]
    public void Auto_size_shrinks_the_text_to_fit_but_not_below_the_minimum()
    {
        using var ui = new UiFixture();
        Label label = MakeLabel<Label>(ui, "0123456789", new Vector2(50f, 30f));
        // With wrapping on, the text could break into lines; without it, only a smaller size makes
        // it fit.
        label.Wrap = false;
        label.AutoSize = true;
        label.MinFontSize = 4f;

        // Ten characters in 50 units: size 10 (advance 5) fits.
        Assert.InRange(label.EffectiveFontSize, 9.9f, 10.01f);
        Assert.True(label.TextExtent.X <= 50.01f);

        // At 16 the text is 80 wide and overflows the 50: the minimum wins over fitting.
        label.MinFontSize = 16f;
        Assert.Equal(16f, label.EffectiveFontSize, 3);
    }

    [Fact]
    public void The_text_is_laid_out_again_only_after_a_change()
    {
        using var ui = new UiFixture();
        Label label = MakeLabel<Label>(ui, "hello", new Vector2(200f, 100f));
        // Lets the first layout happen before the count is taken.
        ui.Test.RunFrames(2);
        int layouts = ui.Ui.TextLayoutCount;

        ui.Test.RunFrames(3);
        // Colour and alpha leave the measurements alone, so they must not cost a layout.
        label.Color = Color.Red;
        label.Alpha = 0.5f;
        ui.Test.RunFrames(1);
        Assert.Equal(layouts, ui.Ui.TextLayoutCount);

        // Assigning an equal string does not count as a change.
        label.Text = "hello";
        ui.Test.RunFrames(1);
        Assert.Equal(layouts, ui.Ui.TextLayoutCount);

        label.Text = "world";
        ui.Test.RunFrames(1);
        Assert.Equal(layouts + 1, ui.Ui.TextLayoutCount);

        // A new rect size asks for a layout even though the text fits on one line either way. The
        // count runs on, hence + 2.
        label.RectTransform!.SizeDelta = new Vector2(300f, 100f);
        ui.Test.RunFrames(1);
        Assert.Equal(layouts + 2, ui.Ui.TextLayoutCount);
    }
}
