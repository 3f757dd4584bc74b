/*
 * Checks how large amounts become short text such as "1.23K", and how labels avoid being rewritten
 * when their value has not changed. The first class compares the formatter's string and character
 * forms over a table of cases, then covers culture and non-finite input. The second class passes a
 * series of updates through one cached text object and resets the label before each, so a skipped
 * write shows up as the reset text. The caches live in the test and the label in the helper, which
 * lets a cache remember its last value across resets.
 */
using System.Globalization;
using Client.Scripts.Korvath;
using Client.Scripts.Tools;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Ui.Text;

[Collection("Runtime")]
public class LargeNumbersFormatterTests
{
    /// <summary>
    /// Each row is number, digits, expected text. The path is chosen before rounding, so 999.7
    /// gives "1000" and not "1K". With a suffix the value is first cut to two decimals and then
    /// rounded to fewer if digits asks for it: 1990000 is cut to 1.99, and one digit makes that
    /// "2M". Digits above 2 add nothing. Two-letter suffixes start at 1e15 and move one letter per
    /// factor of 1000: 1e90 is 25 steps on, "AZ", and 1e93 rolls over to "BA".
    /// </summary>
    public static TheoryData<double, int, string> Cases => new()
    {
        // Below one, negative: "0"; below 1000 the whole number, rounded.
        { 0.99, 3, "0" },
        { -5, 3, "0" },
        { double.NegativeInfinity, 3, "0" },
        { 1, 3, "1" },
        { 999.4, 3, "999" },
        { 999.7, 3, "1000" },

        // The suffix path: truncated to two decimals, trailing zeros dropped.
        { 1000, 3, "1K" },
        { 1234, 3, "1.23K" },
        { 12345.678, 3, "12.34K" },
        { 999999, 3, "999.99K" },
        { 1000000, 3, "1M" },
        { 1500000, 1, "1.5M" },
        { 1990000, 1, "2M" },
        { 1990000, 0, "2M" },
        { 1234, 0, "1K" },
        { 1234, 1, "1.2K" },
        { 1234, 2, "1.23K" },
        { 1234, 7, "1.23K" },
        { 1234, 9, "1.23K" },
        { 2.5e9, 3, "2.5B" },
        { 7.77e12, 3, "7.77T" },

        // Truncation in double precision in the given order.
        { 1150, 3, "1.14K" },
        { 4560, 3, "4.55K" },
        { 1230, 3, "1.23K" },

        // Two-letter suffixes.
        { 1e15, 3, "1AA" },
        { 2.5e16, 3, "25AA" },
        { 1e18, 3, "1AB" },
        { 1e90, 3, "1AZ" },
        { 1e93, 3, "1BA" },
        { double.MaxValue, 3, "179.76DT" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FormatsTheShortForm(double number, int digits, string expected)
    {
        Assert.Equal(expected, LargeNumbersFormatter.Format(number, digits));

        // The form written into characters is the same, and needs exactly its length.
        Span<char> text = stackalloc char[32];
        Assert.True(LargeNumbersFormatter.TryFormat(number, digits, text, out int written));
        Assert.Equal(expected, new string(text[..written]));
        // A span of exactly the text's length must do, and one character less must fail with a
        // written count of 0. For "0" that shorter span is empty.
        Assert.True(LargeNumbersFormatter.TryFormat(number, digits, text[..expected.Length], out written));
        Assert.False(LargeNumbersFormatter.TryFormat(number, digits, text[..(expected.Length - 1)], out written));
        Assert.Equal(0, written);
    }

    [Fact]
    public void TheDecimalPointIsInvariantAndTheWholeNumberPathIgnoresCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting that used the current culture would
            // give "1,23K".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.23K", LargeNumbersFormatter.Format(1234, 3));
            Assert.Equal("999", LargeNumbersFormatter.Format(999, 3));
            Assert.Equal("1.23K", new LargeNumber(1234).ToString());
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not
            // inherit the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void NonFiniteAmountsReadZeroAndInfinityAndAreLogged()
    {
        using var log = new ThreadLog();
        {
            Assert.Equal("0", LargeNumbersFormatter.Format(double.NaN, 3));
            Assert.Equal("∞", LargeNumbersFormatter.Format(double.PositiveInfinity, 3));
            // Repeated with another digit count, since the answer must not depend on it and the
            // second call must not log again.
            Assert.Equal("0", LargeNumbersFormatter.Format(double.NaN, 1));
            Assert.Equal("∞", LargeNumbersFormatter.Format(double.PositiveInfinity, 1));
        }

        // Logged at most once per process each: earlier tests may already have used them up.
        Assert.True(log.Errors.Count() <= 2);
        // Assert.All passes on an empty list, so the test also holds when nothing is left to log.
        Assert.All(log.Errors, e => Assert.StartsWith("LargeNumbersFormatter:", e, StringComparison.Ordinal));
    }
}

[Collection("Runtime")]
public class CachedTextTests
{
    /// <summary>
    /// A text that none of the updates writes, so finding it afterwards proves the label was left
    /// alone.
    /// </summary>
    private const string Untouched = "untouched";

    /// <summary>Runs each update over a label reset to <see cref="Untouched"/> and gives what it left there.</summary>
    private static string[] Writes(params Action<LabelBind>[] updates)
    {
        using TestRuntime runtime = TestRuntime.Create();
        var obj = new SceneObject("Counter", new RectTransform());
        obj.AddComponent<RichLabel>();
        var label = new LabelBind();
        label.Init(obj);
        // ToArray runs the updates at once. Select alone is lazy and would run them only after the
        // runtime had been disposed on return.
        return updates.Select(update =>
        {
            // Set directly on the label, past the cached text, which therefore still remembers the
            // number it wrote last.
            label.Text = Untouched;
            update(label);
            return label.Text;
        }).ToArray();
    }

    [Fact]
    public void AnIntegerLabelIsWrittenOnlyWhenTheNumberChanges()
    {
        // Each form gets its own cache, so a number remembered by one cannot hide a write by
        // another.
        var plain = new IntegerCachedText();
        var large = new IntegerCachedText();
        var count = new IntegerCachedText();

        string[] written = Writes(
            l => plain.UpdateValue(l, -1),
            l => plain.UpdateValue(l, 7),
            l => plain.UpdateValue(l, 7),
            l => plain.UpdateValue(l, 12),
            l => large.UpdateLargeFormatted(l, 1234),
            l => large.UpdateLargeFormatted(l, 1234),
            l => count.UpdateCountFormatted(l, 3, 10),
            l => count.UpdateCountFormatted(l, 3, 12),
            l => count.UpdateCountFormatted(l, 4, 12));

        // A new cache already counts -1 as shown, so the first update writes nothing. For the
        // count form only the first number is compared: going from 3/10 to 3/12 leaves the label
        // alone, and 4/12 is written.
        Assert.Equal(new[] { Untouched, "7", Untouched, "12", "1.23K", Untouched, "3/10", Untouched, "4/12" }, written);
    }

    [Fact]
    public void TextSetFromCharactersMakesAStringOnlyWhenItDiffers()
    {
        using TestRuntime runtime = TestRuntime.Create();
        foreach (bool rich in new[] { false, true })
        {
            var obj = new SceneObject("Counter", new RectTransform());
            if (rich)
            {
                obj.AddComponent<RichLabel>();
            }
            else
            {
                obj.AddComponent<Label>();
            }

            var label = new LabelBind();
            label.Init(obj);
            label.Text = "1.23K";
            string shown = label.Text;

            label.SetText("1.23K".AsSpan());
            // Same compares references: setting equal characters must keep the existing string
            // instead of creating a new one with the same content.
            Assert.Same(shown, label.Text);
            label.SetText("1.24K".AsSpan());
            Assert.Equal("1.24K", label.Text);
            label.SetText(ReadOnlySpan<char>.Empty);
            Assert.Equal(string.Empty, label.Text);
        }
    }

    [Fact]
    public void AnAmountLabelIgnoresChangesBelowATenth()
    {
        var text = new LargeNumberCachedText();

        string[] written = Writes(
            l => text.Update(l, new LargeNumber(-1.05)),
            l => text.Update(l, new LargeNumber(1000)),
            l => text.Update(l, new LargeNumber(1000.05)),
            l => text.Update(l, new LargeNumber(1500)),
            l => text.Update(l, new LargeNumber(double.PositiveInfinity)),
            l => text.Update(l, new LargeNumber(double.PositiveInfinity)));

        // A step from 1000 to 1000.05 is below a tenth and is skipped, while 1500 is written.
        // Infinity is written once; the repeat is skipped although the difference of two
        // infinities is not a number.
        Assert.Equal(new[] { Untouched, "1K", Untouched, "1.5K", "∞", Untouched }, written);
    }
}
