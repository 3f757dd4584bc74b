using System.Globalization;
using Client.Scripts.Korvath;
using Client.Scripts.Tools;

namespace Client.Scripts.Ui;

/// <summary>
/// A whole-number label refreshed every frame: the label is written (and its text laid out again) only when the number
/// differs from the last one written. A new cache counts as holding -1, so -1 is never written first.
/// </summary>
public sealed class IntegerCachedText
{
    private int _cachedValue = -1;

    /// <summary>The number in plain decimal.</summary>
    public void UpdateValue(LabelBind label, int number)
    {
        if (Store(number))
        {
            label.Text = number.ToString(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The number in the short amount form ("1.23K").</summary>
    public void UpdateLargeFormatted(LabelBind label, int number)
    {
        if (Store(number))
        {
            label.Text = LargeNumbersFormatter.Format(number, 3);
        }
    }

    /// <summary>"number/maxValue"; only a change of <paramref name="number"/> rewrites the label.</summary>
    public void UpdateCountFormatted(LabelBind label, int number, int maxValue)
    {
        if (Store(number))
        {
            label.Text = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", number, maxValue);
        }
    }

    private bool Store(int number)
    {
        if (number == _cachedValue)
        {
            return false;
        }

        _cachedValue = number;
        return true;
    }
}

/// <summary>
/// An amount label refreshed every frame: rewritten only when the amount moved by 0.1 or more since the last write
/// (income ticks below that do not change the short form). A new cache counts as holding -1.
/// </summary>
public sealed class LargeNumberCachedText
{
    private LargeNumber _cachedValue = new(-1d);

    public void Update(LabelBind label, LargeNumber number)
    {
        // The exact match also holds for an overflowed amount (infinity minus infinity is not below 0.1).
        if (Math.Abs(_cachedValue.Value - number.Value) < 0.1 || _cachedValue.Equals(number))
        {
            return;
        }

        _cachedValue = number;
        label.Text = number.ToString();
    }
}
