using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A label that shows a time left in whole seconds (the two largest units with their texts). The text only changes
/// when the whole seconds do, so it is built and written once a second rather than every frame.
/// </summary>
public sealed class CountdownLabel
{
    private readonly LabelBind _label;
    private long _shownSeconds = long.MinValue;

    public CountdownLabel(LabelBind label)
    {
        ArgumentNullException.ThrowIfNull(label);
        _label = label;
    }

    public string Text => _label.Text;

    public void Show(TimeSpan left)
    {
        long seconds = left.Ticks / TimeSpan.TicksPerSecond;
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        string text = TextOf(TimeSpan.FromSeconds(seconds));
        if (!string.Equals(_label.Text, text, StringComparison.Ordinal))
        {
            _label.Text = text;
        }
    }

    /// <summary>The time's text through the time service.</summary>
    public static string TextOf(TimeSpan left) => Service.Get<TimeService>().TimeSpanToString(left);
}
