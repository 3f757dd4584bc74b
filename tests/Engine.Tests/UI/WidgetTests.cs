/*
 * Drives toggles, input fields, sliders and dropdowns through simulated pointer, text and key
 * events and checks their state together with the notifications they raise. Most tests build a
 * widget in the middle of a UiFixture screen, tap Centre to hit or focus it, then send further
 * events; Field does this setup for the input field tests. Handlers append to lists, so the number
 * and order of events are checked as well as the final value. One test runs scripted frames
 * instead, because it concerns what game code reads from the keyboard in the same frame.
 */
using System.Numerics;
using Halvorn.Engine.UI;

namespace Halvorn.Engine.Tests.UI;

[Collection("Runtime")]
public class WidgetTests
{
    /// <summary>
    /// Middle of the fixture's default 1080 by 1920 screen, where a rect with centred anchors and
    /// no offset lies. Changing the fixture's default size means changing this too.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void A_toggle_flips_on_click_and_reports_only_notified_changes()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform rt = UiFixture.Rect(canvas.Transform, "Toggle", new Vector2(100f, 100f));
        rt.SceneObject.AddComponent<Image>();
        Toggle toggle = rt.SceneObject.AddComponent<Toggle>();
        Image check = UiFixture.Image(rt, "Check", new Vector2(60f, 60f));
        // The check mark covers the middle of the toggle, exactly where the test taps, so it must
        // not be a pointer target itself.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        // Assigning the check mark already brings it in line with IsOn, which starts out false.
        Assert.False(check.Enabled);

        ui.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        // The value is false already, so this raises no event; the next line does.
        toggle.IsOn = false;
        toggle.IsOn = true;

        toggle.Interactable = false;
        ui.Tap(Centre);

        // One entry from the first tap and one from setting IsOn to true. The silent reset, the
        // repeated false and the tap while not interactable add none.
        Assert.Equal(new[] { true, true }, changes);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// Builds a field at the screen centre with a label showing its text. A limit of 0 means
    /// unlimited. "Elsewhere" sits 500 above the centre as a target for presses outside the field.
    /// </summary>
    private static InputField Field(UiFixture ui, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        Canvas canvas = UiFixture.Canvas();
        RectTransform rt = UiFixture.Rect(canvas.Transform, "Field", new Vector2(400f, 80f));
        rt.SceneObject.AddComponent<Image>();
        InputField field = rt.SceneObject.AddComponent<InputField>();
        RectTransform textRect = UiFixture.Rect(rt, "Text", new Vector2(380f, 60f));
        Label label = textRect.SceneObject.AddComponent<Label>();
        label.RaycastTarget = false;
        field.TextComponent = label;
        field.ContentType = type;
        field.CharacterLimit = limit;
        UiFixture.Image(canvas.Transform, "Elsewhere", new Vector2(100f, 100f), new Vector2(0f, 500f));
        return field;
    }

    /// <summary>
    /// A minus is accepted only at the start and a decimal point only once: "12a-3" loses "a" and
    /// "-", and "-1.2.3x" becomes "-1.23". Characters beyond the limit are dropped.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab c-1.5", "ab c-1.5")]
    [InlineData(InputContentType.Integer, 0, "12a-3", "123")]
    [InlineData(InputContentType.Integer, 0, "-1-2", "-12")]
    [InlineData(InputContentType.Decimal, 0, "-1.2.3x", "-1.23")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContentType.Integer, 3, "98765", "987")]
    public void Typed_text_is_filtered_and_limited_with_one_change_per_character(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        InputField field = Field(ui, type, limit);
        var changes = new List<string>();
        field.Changed += changes.Add;

        ui.Tap(Centre);
        Assert.True(field.IsFocused);
        ui.Events.ProcessText(typed);

        Assert.Equal(expected, field.Text);
        // Rejected characters must raise no event, so the count equals the length of the accepted
        // text, not of the typed one.
        Assert.Equal(expected.Length, changes.Count);
        Assert.Equal(expected, changes[^1]);
        Assert.Equal(expected, ((Label)field.TextComponent!).Text);
    }

    /// <summary>
    /// Keys typed into a focused field are the field's: game code reading the keyboard sees none of them (typing
    /// "1" into a field must not fire what the key 1 does), also in the frame Enter ends the edit; afterwards it does.
    /// </summary>
    [Fact]
    public void While_a_field_has_the_focus_the_game_reads_no_key()
    {
        // The first argument is the frame number. Enter comes in frame 4 and ends the edit; the
        // same key 1 is pressed before and after it, so only the focus differs.
        var input = new ScriptedInput()
            .Key(2, Key.Alpha1).Type(2, "1")
            .Key(4, Key.Enter)
            .Key(6, Key.Alpha1);
        using var t = Halvorn.Tests.Support.TestRuntime.Create(input: input);
        var ui = t.Runtime.Ui;
        Canvas canvas = UiFixture.Canvas();
        RectTransform rt = UiFixture.Rect(canvas.Transform, "Field", new Vector2(400f, 80f));
        rt.SceneObject.AddComponent<Image>();
        InputField field = rt.SceneObject.AddComponent<InputField>();
        // Uses up frame 1, so the focus is in place before the scripted input of frame 2.
        t.RunFrames(1);
        ui.EventSystem.SetFocus(field);

        var read = new List<bool>();
        for (int frame = 2; frame <= 6; frame++)
        {
            t.RunFrames(1);
            read.Add(Input.GetKeyDown(Key.Alpha1) || Input.GetKeyDown(Key.Enter));
        }

        // Entries stand for frames 2 to 6. Frame 4 is false although Enter has just released the
        // focus, and frame 6 proves that the key does reach the game afterwards.
        Assert.Equal(new[] { false, false, false, false, true }, read);
        Assert.Equal("1", field.Text);
        Assert.Null(ui.EventSystem.Focused);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_change_the_text()
    {
        using var ui = new UiFixture();
        InputField field = Field(ui, InputContentType.Integer);
        ui.Tap(Centre);
        ui.Events.ProcessText("123");

        ui.Events.ProcessKey(Key.Backspace);
        Assert.Equal("12", field.Text);
        // Home puts the caret at 0, the only place where an integer field takes a minus. After "-"
        // and "5" the caret is at 2 in "-512", so Delete removes the "1".
        ui.Events.ProcessKey(Key.Home);
        ui.Events.ProcessText("-");
        Assert.Equal("-12", field.Text);
        ui.Events.ProcessText("5");
        Assert.Equal("-512", field.Text);
        ui.Events.ProcessKey(Key.Delete);
        Assert.Equal("-52", field.Text);
        ui.Events.ProcessKey(Key.End);
        // Nothing follows the caret at the end, so Delete leaves the text alone.
        ui.Events.ProcessKey(Key.Delete);
        Assert.Equal("-52", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

    [Fact]
    public void The_edit_ends_with_enter_or_a_press_elsewhere()
    {
        using var ui = new UiFixture();
        InputField field = Field(ui);
        var submitted = new List<string>();
        field.Submitted += submitted.Add;

        ui.Tap(Centre);
        ui.Events.ProcessText("abc");
        ui.Events.ProcessKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Null(ui.Events.Focused);
        // With no field focused, typed text goes nowhere.
        ui.Events.ProcessText("zzz");
        Assert.Equal("abc", field.Text);

        ui.Tap(Centre);
        // Focusing again keeps the old text and typing continues after it, so the second
        // submission is "abcd".
        ui.Events.ProcessText("d");
        // Lands on the "Elsewhere" image; losing the focus submits just as Enter does.
        ui.Tap(Centre + new Vector2(0f, 500f));

        Assert.Equal(new[] { "abc", "abcd" }, submitted);
    }

    [Fact]
    public void Paste_inserts_the_accepted_characters_as_one_edit()
    {
        using var ui = new UiFixture();
        InputField field = Field(ui, InputContentType.Integer, limit: 4);
        // Filtering keeps 9, 8, 7, 6 and 5 and drops the "-", which is not at the start; the limit
        // of 4 then cuts the 5.
        ui.Runtime.Clipboard = new MemoryClipboard("9x\n8 7-65");
        var changes = new List<string>();
        field.Changed += changes.Add;

        ui.Tap(Centre);
        ui.Events.ProcessKey(Key.V, control: true);
        ui.Events.ProcessKey(Key.V, control: false);

        Assert.Equal("9876", field.Text);
        // A single entry: a paste notifies once, unlike typing, which notifies per character.
        Assert.Equal(new[] { "9876" }, changes);

        // Nothing was selected, so the copy takes the whole text.
        ui.Events.ProcessKey(Key.C, control: true);
        Assert.Equal("9876", ui.Runtime.Clipboard.GetText());
    }

    [Fact]
    public void Text_set_in_code_is_filtered_and_notified_unless_asked_not_to()
    {
        using var ui = new UiFixture();
        InputField field = Field(ui, InputContentType.Decimal, limit: 5);
        var changes = new List<string>();
        field.Changed += changes.Add;

        field.SetTextWithoutNotify("4.25");
        // Drops "a" and the second point, then stops at five characters: "12.34". The assignment
        // after it sets the same text and so raises no second event.
        field.Text = "1a2.3.45678";
        field.Text = "12.34";

        Assert.Equal("12.34", field.Text);
        Assert.Equal(new[] { "12.34" }, changes);
    }

    [Fact]
    public void A_non_interactable_field_takes_no_focus()
    {
        using var ui = new UiFixture();
        InputField field = Field(ui);
        field.Interactable = false;

        ui.Tap(Centre);
        ui.Events.ProcessText("x");

        Assert.False(field.IsFocused);
        Assert.Equal(string.Empty, field.Text);
    }

    /// <summary>
    /// Min is left at its default, which the -2 case shows to be 0.
    /// </summary>
    [Theory]
    [InlineData(3.4f, 3f)]
    [InlineData(3.6f, 4f)]
    [InlineData(-2f, 0f)]
    [InlineData(12f, 10f)]
    public void A_slider_with_whole_numbers_rounds_and_clamps(float set, float expected)
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect(UiFixture.Canvas().Transform, "Slider", new Vector2(400f, 40f));
        Slider slider = rt.SceneObject.AddComponent<Slider>();
        slider.Max = 10f;
        slider.WholeNumbers = true;

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_moves_its_fill()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform rt = UiFixture.Rect(canvas.Transform, "Slider", new Vector2(400f, 40f));
        rt.SceneObject.AddComponent<Image>();
        Slider slider = rt.SceneObject.AddComponent<Slider>();
        RectTransform fill = UiFixture.Rect(rt, "Fill", Vector2.Zero);
        slider.FillRect = fill;
        slider.Max = 10f;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // 400 wide, centred: the press at +100 px is 75 % along, 7.5 rounds to 8.
        ui.Press(Centre + new Vector2(100f, 0f));
        Assert.Equal(8f, slider.Value);
        // 160 left of the centre is 40 of 400 along, or 0.1, which gives 1 on a range of 10. The 5
        // pixels of height play no part.
        ui.MoveTo(Centre + new Vector2(-160f, 5f));
        ui.Release(Centre + new Vector2(-160f, 5f));
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(0.1f, 1f), fill.AnchorMax);

        // Skips the event but still moves the fill: 5 / 10 puts its right anchor at 0.5.
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(new[] { 8f, 1f }, values);
        Assert.Equal(new Vector2(0.5f, 1f), fill.AnchorMax);
    }

    [Fact]
    public void Range_settings_in_any_order_keep_the_requested_value()
    {
        using var ui = new UiFixture();
        RectTransform rt = UiFixture.Rect(UiFixture.Canvas().Transform, "Slider", new Vector2(400f, 40f));
        Slider slider = rt.SceneObject.AddComponent<Slider>();

        slider.Value = 5f;
        // The default maximum of 1 caps what is read, but the requested 5 is remembered and
        // returns once the range allows it. Loaders can therefore set Value before Min and Max.
        Assert.Equal(1f, slider.Value);
        slider.Min = 2f;
        slider.Max = 10f;

        Assert.Equal(5f, slider.Value);
        // (5 - 2) / (10 - 2), compared to four decimals.
        Assert.Equal(3f / 8f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_takes_the_chosen_option()
    {
        using var ui = new UiFixture();
        Canvas canvas = UiFixture.Canvas();
        RectTransform rt = UiFixture.Rect(canvas.Transform, "Dropdown", new Vector2(300f, 60f));
        rt.SceneObject.AddComponent<Image>();
        Dropdown dropdown = rt.SceneObject.AddComponent<Dropdown>();
        RectTransform captionRect = UiFixture.Rect(rt, "Caption", new Vector2(280f, 50f));
        Label caption = captionRect.SceneObject.AddComponent<Label>();
        // Keeps the caption from taking the tap meant for the dropdown beneath it.
        caption.RaycastTarget = false;
        dropdown.CaptionLabel = caption;
        dropdown.Options = new List<string> { "Low", "Medium", "High" };
        dropdown.ItemHeight = 50f;
        var chosen = new List<int>();
        dropdown.ValueChanged += chosen.Add;
        // Setting the options updates the caption at once, with the first option selected.
        Assert.Equal("Low", caption.Text);

        ui.Tap(Centre);
        Assert.True(dropdown.IsExpanded);

        // The list hangs below the dropdown: item 2 is 2.5 rows under its bottom edge.
        ui.Tap(Centre - new Vector2(0f, 30f + 2.5f * 50f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", caption.Text);
        // Options are numbered from zero and the event carries the index: "High" is 2.
        Assert.Equal(new[] { 2 }, chosen);

        ui.Test.RunFrames(1);
        ui.Tap(Centre);
        // A tap outside closes the list without choosing, so the event list stays as it was.
        ui.Tap(new Vector2(20f, 20f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, chosen);
    }
}
