/*
 * Checks that RichText.Parse takes known tags out of a text, leaves malformed ones as literal
 * characters and gives the right colour, size, weight and preset to what remains. The parsing
 * tests share the Styles table and read results through Items, a one-line rendering of the parsed
 * items, or through queries by index such as ColorOf. The cache tests work on a live UiFixture
 * instead and compare ParseCount with a value taken beforehand, so they measure only the parses
 * they cause.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// One preset has an outline and no colour, the other a colour and no outline, so an assertion
    /// on either value shows which preset was applied.
    /// </summary>
    private static readonly TextStyleTable Styles = TextStyleTable.Parse(
        """{ "styles": { "MainSDF 22": { "font": "Main", "outlineColor": "#102030", "outlineWidth": 2 }, "Gold": { "color": "#FFD000" } } }""",
        "test styles");

    /// <summary>
    /// Joins the items with "·", writing a sprite as its number in brackets and a line break as
    /// "|", so "&lt;sprite=2&gt; 15" reads "[2]· 15".
    /// </summary>
    private static string Items(RichText text)
    {
        var parts = new List<string>();
        for (int i = 0; i < text.ItemCount; i++)
        {
            (string kind, string source, int sprite) = text.Describe(i);
            parts.Add(kind switch
            {
                "Sprite" => "[" + sprite + "]",
                "LineBreak" => "|",
                _ => source,
            });
        }

        return string.Join("·", parts);
    }

    /// <summary>
    /// The last argument counts text characters, spaces included, plus one per sprite; line breaks
    /// add nothing. "[2]· 15" is therefore 1 + 3 = 4. "\r\n" makes a single break, and a closing
    /// tag without an opener is dropped.
    /// </summary>
    [Theory]
    [InlineData("<sprite=2> 15", "[2]· 15", 4)]
    [InlineData("<sprite=6>3/10", "[6]·3/10", 5)]
    [InlineData("a<b>b</b>c", "a·b·c", 3)]
    [InlineData("one\ntwo", "one·|·two", 6)]
    [InlineData("x\r\ny", "x·|·y", 2)]
    [InlineData("<color=#A5E046>5</color> left", "5· left", 6)]
    [InlineData("<size=27.6>big</size>small", "big·small", 8)]
    [InlineData("<size=150%>big</size>", "big", 3)]
    [InlineData("<font=\"MainSDF\" material=\"MainSDF 22\">v </font>", "v ", 2)]
    [InlineData("</color>stray", "stray", 5)]
    [InlineData("<COLOR=white>w</COLOR>", "w", 1)]
    public void Known_tags_are_taken_out_of_the_text(string source, string expected, int visible)
    {
        RichText text = RichText.Parse(source, Styles);

        Assert.Equal(expected, Items(text));
        Assert.Equal(visible, text.VisibleCount);
    }

    [Theory]
    [InlineData("<i>x</i>")]
    [InlineData("<color=#12>x")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("<color=notacolour>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-4>x")]
    [InlineData("<sprite=x>")]
    [InlineData("<sprite=-1>")]
    [InlineData("<sprite=3")]
    [InlineData("a < b > c")]
    [InlineData("<<b>")]
    [InlineData("<font=>x")]
    [InlineData("<font=\"Main\" colour=\"red\">x")]
    [InlineData("<>")]
    public void Unknown_or_malformed_tags_stay_as_written(string source)
    {
        RichText text = RichText.Parse(source, Styles);

        // In "<<b>" only the first bracket is literal, because the second one starts a valid tag;
        // the first item is then "<" and not the whole source.
        string literal = source.StartsWith("<<b>", StringComparison.Ordinal) ? "<" : source;
        Assert.Equal(literal, text.Describe(0).Text);
        Assert.Equal("Text", text.Describe(0).Kind);
    }

    [Fact]
    public void Styles_nest_and_unwind()
    {
        // Runs here are one character long, so indices 0 to 6 stand for the letters a to g whether
        // characters or items are counted.
        RichText text = RichText.Parse("a<color=#FF0000>b<color=orange>c</color>d<size=40><b>e</b></size>f</color>g", Styles);

        // a b c d e f g
        Assert.Null(text.ColorOf(0));
        Assert.Equal(Color.FromBytes(255, 0, 0), text.ColorOf(1));
        Assert.Equal(Color.FromBytes(0xFF, 0x80, 0x00), text.ColorOf(2));
        // Closing the inner colour brings back the enclosing red, not the default.
        Assert.Equal(Color.FromBytes(255, 0, 0), text.ColorOf(3));
        Assert.Equal(40f, text.SizeOf(4));
        Assert.True(text.IsBold(4));
        Assert.False(text.IsBold(5));
        Assert.Null(text.SizeOf(5));
        Assert.Null(text.ColorOf(6));
    }

    [Fact]
    public void Colours_with_alpha_and_decimal_sizes_are_read_exactly()
    {
        // The size tag is left open on purpose: it then holds to the end of the text. In the
        // eight-digit colour the last pair, 44, is the alpha.
        RichText text = RichText.Parse("<color=#11223344>x</color><size=27.6>y", Styles);

        Assert.Equal(Color.FromBytes(0x11, 0x22, 0x33, 0x44), text.ColorOf(0));
        Assert.Equal(27.6f, text.SizeOf(1));
    }

    [Fact]
    public void A_font_tag_selects_the_preset_of_its_material_else_of_its_font()
    {
        // "MainSDF" is not a preset in Styles, so the outline of 2 can only come from the material
        // name.
        RichText byMaterial = RichText.Parse("<font=\"MainSDF\" material=\"MainSDF 22\">v</font>w", Styles);
        RichText byFont = RichText.Parse("<font=Gold>v</font>", Styles);
        RichText unknown = RichText.Parse("<font=\"Other\">v</font>", Styles);

        Assert.Equal("MainSDF 22", byMaterial.PresetOf(0)!.Name);
        Assert.Equal(2f, byMaterial.PresetOf(0)!.OutlineWidth);
        Assert.Null(byMaterial.PresetOf(1));
        Assert.Equal(Color.FromBytes(0xFF, 0xD0, 0x00), byFont.ColorOf(0));
        Assert.Null(unknown.PresetOf(0));
    }

    [Fact]
    public void A_colour_tag_inside_a_style_wins_and_the_style_colour_returns_after_it()
    {
        // Gold supplies a colour without any colour tag, so the inner tag has something to
        // override and to fall back to.
        RichText text = RichText.Parse("<font=Gold>a<color=#A5E046>b</color>c</font>d", Styles);

        Assert.Equal(Color.FromBytes(0xFF, 0xD0, 0x00), text.ColorOf(0));
        Assert.Equal(Color.FromBytes(0xA5, 0xE0, 0x46), text.ColorOf(1));
        Assert.Equal(Color.FromBytes(0xFF, 0xD0, 0x00), text.ColorOf(2));
        Assert.Null(text.ColorOf(3));
    }

    [Fact]
    public void Plain_text_keeps_every_angle_bracket()
    {
        RichText text = RichText.Plain("<b>x</b>\ny");

        Assert.Equal("<b>x</b>·|·y", Items(text));
        // Eight characters of "<b>x</b>" plus "y"; the newline still splits the text but is not
        // counted.
        Assert.Equal(9, text.VisibleCount);
    }

    [Fact]
    public void A_bad_style_file_gives_an_empty_table_and_an_error()
    {
        using var log = new MemoryLog();

        // The log has to exist before this call to catch the error, which must name the source
        // passed as second argument.
        TextStyleTable table = TextStyleTable.Parse("{ not json", "Fonts/styles.json");

        Assert.Equal(0, table.Count);
        Assert.Contains(log.Errors, e => e.Contains("Fonts/styles.json", StringComparison.Ordinal));
    }
}

[Collection("Runtime")]
public class RichTextCacheTests
{
    [Fact]
    public void Equal_texts_share_one_parse()
    {
        using var ui = new UiFixture();
        int before = ui.Ui.ParseCount;
        // Concatenating an int happens at run time, so a and b are equal but distinct string
        // objects; a cache comparing references would parse twice.
        string a = "<size=" + 37 + ">x";
        string b = "<size=" + 37 + ">x";

        RichText first = ui.Ui.GetParsed(a, rich: true);
        RichText second = ui.Ui.GetParsed(b, rich: true);

        Assert.Same(first, second);
        Assert.Equal(before + 1, ui.Ui.ParseCount);
        // The rich flag must take part in the lookup, or plain text would come back with its tags
        // interpreted.
        Assert.NotSame(first, ui.Ui.GetParsed(a, rich: false));
    }

    [Fact]
    public void A_label_rewritten_with_recurring_texts_parses_each_text_once()
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect(UiFixture.Canvas().Transform, "Counter", new Vector2(300f, 60f));
        RichLabel label = UiFixture.Add<RichLabel>(rt);
        int before = ui.Ui.ParseCount;

        // step % 4 yields the sizes 30 to 33, so twenty rewrites hold four distinct texts. The
        // layout is forced inside the loop so that no text is replaced before it was used.
        for (int step = 0; step < 20; step++)
        {
            label.Text = "<size=" + (30 + (step % 4)) + ">5</size> points";
            label.ForceLayout();
        }

        Assert.Equal(before + 4, ui.Ui.ParseCount);
    }
}
