/*
 * Checks that the binds a panel hands out by child name pass reads, writes and events to the
 * wrapped widget, and fail with a telling message. A test builds a PanelFixture, adds named
 * children with widgets, gets a bind by name and type, then acts on the bind or the widget and
 * asserts on the other side. Widgets go on before Bind is called, because a child without a
 * fitting one makes it throw. The button lock sits in the static Data.Battle, and xUnit does not
 * run tests of the Runtime collection in parallel with each other.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Startup;

namespace Halvorn.Game.Tests.Ui;

/// <summary>Binds over a panel built in code: an overlay canvas whose children carry the widgets the binds hold.</summary>
[Collection("Runtime")]
public class BindTests
{
    /// <summary>
    /// Off goes to On when value is true, and no transition leads back. The force trigger is
    /// declared but is not a condition of the transition, so the state machine does not consume it
    /// and a test can still read it with GetBool after it fires.
    /// </summary>
    private const string ToggleController = """
        { "parameters": [ { "name": "force", "type": "Trigger" }, { "name": "value", "type": "Bool" } ],
          "layers": [ { "defaultState": "Off", "states": [ { "name": "Off", "length": 1, "loop": true }, { "name": "On", "length": 1, "loop": true } ],
            "transitions": [ { "from": "Off", "to": "On", "conditions": [ { "param": "value", "mode": "If" } ] } ] } ] }
        """;

    [Fact]
    public void BindingErrorsNameThePanelTheBindAndTheAvailableNames()
    {
        using var f = new PanelFixture();
        f.Child("Title").AddComponent<RichLabel>();
        f.Child("Icon").AddComponent<Image>();

        var missing = Assert.Throws<ArgumentException>(() => f.Panel.Bind<LabelBind>("Header"));
        var wrong = Assert.Throws<ArgumentException>(() => f.Panel.Bind<ImageBind>("Title"));

        // ArgumentException appends the parameter name to Message, so that tail is cut off before
        // the ending is compared. The available names are expected in the order the children were
        // added.
        Assert.EndsWith("]; _dictionary=[Title, Icon]", missing.Message.Split(" (Parameter")[0], StringComparison.Ordinal);
        Assert.StartsWith("Panel TestPanel not contains bind name: [Header]", missing.Message, StringComparison.Ordinal);
        Assert.Equal("bindName", missing.ParamName);
        Assert.StartsWith("Panel TestPanel incorrect binding: [Title] to type Client.Scripts.Ui.ImageBind", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WhileTheTutorialLocksTheInterfaceOnlyAllowedButtonIdsTrigger()
    {
        using var f = new PanelFixture();
        f.Button("Close", 300f, 960f);
        f.Button("Buy", 800f, 960f);
        ActionBind close = UiUtils.CreateActionBind(f.Panel, "Close", "BasePopup_CloseButton", true);
        ActionBind buy = UiUtils.CreateActionBind(f.Panel, "Buy", "WarriorBuyButton", true);
        var triggered = new List<string>();
        close.Triggered += () => triggered.Add("close");
        buy.Triggered += () => triggered.Add("buy");
        // The lock is set after both binds exist, so it has to be read at the time of the press
        // and not when a bind is created. Ids are matched, not child names: the list holds
        // BasePopup_CloseButton, the id given to the child Close.
        Data.Battle.UiButtons = new UiButtonsData { UiButtonsDisabled = true, UiButtonsExcludedFromDisable = { "BasePopup_CloseButton" } };

        f.Tap(f.Root.Transform.Find("Close")!.SceneObject);
        f.Tap(f.Root.Transform.Find("Buy")!.SceneObject);
        // InvokeButtonClick obeys the same lock as a tap but plays no sound. Close therefore
        // triggers twice, by tap and by call, yet one click sound is recorded; Buy adds nothing
        // either way.
        buy.InvokeButtonClick();
        close.InvokeButtonClick();

        Assert.Equal(new[] { "close", "close" }, triggered);
        Assert.Equal(new[] { ActionBind.ClickSound }, f.Sounds);
    }

    /// <summary>
    /// The flag says whether the click sound is expected. Whether Triggered fires is worked out
    /// from the kind inside the test, because a bind made without the helper triggers silently.
    /// </summary>
    public static TheoryData<string, bool> Presses => new()
    {
        { "with sound", true },
        { "bound without the helper", false },
        { "not interactable", false },
        { "blocked", false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressPlaysTheClickSoundOnlyOnAnEnabledUnblockedButtonWithSound(string kind, bool sound)
    {
        using var f = new PanelFixture();
        Button button = f.Button("Button");
        ActionBind bind = kind == "bound without the helper"
            ? f.Panel.Bind<ActionBind>("Button")
            : UiUtils.CreateActionBind(f.Panel, "Button", "SomeButton", true);
        int triggered = 0;
        bind.Triggered += () => triggered++;
        if (kind == "not interactable")
        {
            bind.IsInteractable = false;
        }

        if (kind == "blocked")
        {
            Data.Battle.UiButtons = new UiButtonsData { UiButtonsDisabled = true, UiButtonsExcludedFromDisable = { "Other" } };
        }

        f.Tap(button.SceneObject);

        Assert.Equal(sound ? 1 : 0, f.Sounds.Count);
        Assert.Equal(kind is "with sound" or "bound without the helper" ? 1 : 0, triggered);
    }

    [Fact]
    public void AnInactiveButtonPlaysNoSoundAndIsVisibleFollowsItsObject()
    {
        using var f = new PanelFixture();
        Button button = f.Button("Button");
        ActionBind bind = UiUtils.CreateActionBind(f.Panel, "Button", "SomeButton", true);

        bind.IsVisible = false;
        Assert.False(button.SceneObject.ActiveSelf);
        f.Tap(button.SceneObject);
        Assert.Empty(f.Sounds);

        bind.IsVisible = true;
        Assert.True(bind.IsVisible);
        // The hide and show round must leave one PointerEventsTrigger on the button, so showing it
        // again may not add another.
        var triggers = new List<PointerEventsTrigger>();
        button.SceneObject.GetComponents(triggers);
        Assert.Single(triggers);
    }

    [Fact]
    public void TwoBindsOfOneButtonAreIndependentWrappers()
    {
        using var f = new PanelFixture();
        Button button = f.Button("Button");
        ActionBind a = UiUtils.CreateActionBind(f.Panel, "Button", "A", true);
        ActionBind b = UiUtils.CreateActionBind(f.Panel, "Button", "B", true);
        // The steps of 1 and 10 tell the binds apart: 11 means each fired once, while 2 or 20
        // would mean that one fired twice and the other not at all.
        int count = 0;
        a.Triggered += () => count++;
        b.Triggered += () => count += 10;

        f.Tap(button.SceneObject);

        Assert.Equal(11, count);
        Assert.Equal(2, f.Sounds.Count);
    }

    [Fact]
    public void APlainLabelReadsAlphaZeroAndOpaqueWhiteAndIgnoresThoseWrites()
    {
        using var f = new PanelFixture();
        Label plain = f.Child("Plain").AddComponent<Label>();
        // Red is written on the widget itself, so the later check can tell an ignored bind write
        // from one that got through: Green through the bind must leave Red in place, though the
        // bind reads back White.
        plain.Color = Color.Red;
        RichLabel rich = f.Child("Rich").AddComponent<RichLabel>();
        rich.Color = Color.Blue;
        SceneObject both = f.Child("Both");
        Label bothPlain = both.AddComponent<Label>();
        RichLabel bothRich = both.AddComponent<RichLabel>();

        LabelBind p = f.Panel.Bind<LabelBind>("Plain");
        p.Alpha = 0.5f;
        p.Color = Color.Green;
        p.Text = "plain";
        LabelBind r = f.Panel.Bind<LabelBind>("Rich");
        r.Alpha = 0.25f;
        LabelBind b = f.Panel.Bind<LabelBind>("Both");
        b.Text = "to the plain one";

        Assert.Equal(0f, p.Alpha);
        Assert.Equal(Color.White, p.Color);
        Assert.Equal(Color.Red, plain.Color);
        Assert.Equal("plain", plain.Text);
        Assert.Equal(0.25f, r.Alpha);
        Assert.Equal(Color.Blue.WithAlpha(0.25f), r.Color);
        Assert.Equal("to the plain one", bothPlain.Text);
        Assert.Equal(string.Empty, bothRich.Text);
        // The child is created inside the lambda before Bind runs, so the throw comes from the
        // child having no label and not from an unknown name.
        Assert.Throws<ArgumentException>(() => f.Panel.Bind<LabelBind>(f.Child("Nothing").Name));
    }

    [Fact]
    public void TheRectOfACharacterIsEmptyOutsideTheTextAndInWorldSpaceInside()
    {
        using var f = new PanelFixture();
        RichLabel rich = f.Child("Rich").AddComponent<RichLabel>();
        // The sprite tag counts as one character: a is 0, b is 1 and the sprite is 2, which makes
        // 3 the first index past the end.
        rich.Text = "ab<sprite=1>";
        LabelBind bind = f.Panel.Bind<LabelBind>("Rich");
        f.World.RunFrames(1);

        Assert.Equal(default, bind.GetRectOfCharacter(3));
        Assert.Equal(default, bind.GetRectOfCharacter(-1));
        Rect first = bind.GetRectOfCharacter(0);
        Rect sprite = bind.GetRectOfCharacter(2);
        Assert.True(first.Width > 0f && first.Height > 0f);
        Assert.True(sprite.X > first.X);
    }

    [Fact]
    public void ASilentForcedToggleValueFiresTheForceTriggerAndSetsTheValue()
    {
        using var f = new PanelFixture();
        SceneObject obj = f.Child("Toggle");
        Toggle toggle = obj.AddComponent<Toggle>();
        Animator animator = obj.AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(ToggleController, "toggle")!;
        LocalisedToggleBind bind = f.Panel.Bind<LocalisedToggleBind>("Toggle");
        var changes = new List<bool>();
        bind.EventValueChanged += (b, v) => changes.Add(v);

        bind.SetValue(true, force: true);
        Assert.Empty(changes);
        Assert.True(toggle.IsOn);
        Assert.True(animator.GetBool("value"));
        Assert.True(animator.GetBool("force"));

        // Nothing in ToggleController consumes force, so it is cleared by hand; otherwise the
        // check after the unforced set would see the trigger left by the forced one.
        animator.ResetTrigger("force");
        bind.SetValue(false, force: false);
        // This write goes to the widget and not through the bind, which still has to report it and
        // pass it to the animator. The expected changes are thus false from SetValue and true from
        // here.
        toggle.IsOn = true;

        Assert.Equal(new[] { false, true }, changes);
        Assert.False(animator.GetBool("force"));
        Assert.True(animator.GetBool("value"));
    }

    [Fact]
    public void TheOtherBindsWrapTheirWidgets()
    {
        using var f = new PanelFixture();
        Image image = f.Child("Image").AddComponent<Image>();
        CanvasGroup group = f.Child("Group").AddComponent<CanvasGroup>();
        Slider slider = f.Child("Slider").AddComponent<Slider>();
        InputField field = f.Child("Input").AddComponent<InputField>();
        SceneObjectArray array = f.Child("Array").AddComponent<SceneObjectArray>();
        SceneObject withImage = f.Child("WithImage", listed: false);
        withImage.AddComponent<Image>();
        SceneObject withoutImage = f.Child("WithoutImage", listed: false);
        array.Set(new[] { withImage, withoutImage, null });
        AnimationMarkerTrigger marker = f.Child("Marker").AddComponent<AnimationMarkerTrigger>();
        Animator animator = f.Child("Animator").AddComponent<Animator>();
        animator.RuntimeController = AnimatorController.Parse(ToggleController, "toggle")!;

        ImageBind imageBind = f.Panel.Bind<ImageBind>("Image");
        imageBind.FillAmount = 0.3f;
        imageBind.Color = Color.Green;
        f.Panel.Bind<CanvasGroupBind>("Group").Alpha = 0.4f;
        f.Panel.Bind<SliderBind>("Slider").Value = 0.7f;
        InputBind input = f.Panel.Bind<InputBind>("Input");
        var edits = new List<string>();
        input.Changed += edits.Add;
        input.Text = "hello";
        SceneObjectArrayBind arrayBind = f.Panel.Bind<SceneObjectArrayBind>("Array");
        AnimationMarkerBind markerBind = f.Panel.Bind<AnimationMarkerBind>("Marker");
        var marks = new List<string>();
        // Trigger and TriggerWithId raise separate events. If the call with an id raised the plain
        // one too, marks would hold plain twice.
        markerBind.Triggered += () => marks.Add("plain");
        markerBind.TriggeredWithId += id => marks.Add(id);
        marker.Trigger();
        marker.TriggerWithId("Finish");
        AnimatorBind animatorBind = f.Panel.Bind<AnimatorBind>("Animator");
        f.World.RunFrames(1);
        Assert.True(animatorBind.IsStateActive("Off"));
        animatorBind.SetBool(Animator.StringToHash("value"), true);
        // UpdateFirstFrame has to take the transition from Off to On at once, as no world frame
        // runs between setting value and reading the state.
        animatorBind.UpdateFirstFrame();
        Assert.True(animatorBind.IsStateActive("On"));
        animatorBind.SetActive(false);

        Assert.Equal(0.3f, image.FillAmount);
        Assert.Equal(Color.Green, image.Color);
        Assert.Equal(0.4f, group.Alpha);
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal("hello", field.Text);
        Assert.Equal(new[] { "hello" }, edits);
        Assert.Equal(3, arrayBind.Get().Count);
        // The result keeps one slot per entry: index 0 has its Image, index 1 has an object
        // without one and index 2 has no object. The last two both give null, so positions still
        // match the array.
        Image?[] images = arrayBind.GetComponents<Image>();
        Assert.Equal(new Image?[] { withImage.GetComponent<Image>(), null, null }, images);
        Assert.Equal(new[] { "plain", "Finish" }, marks);
        Assert.False(animator.Enabled);
    }
}
