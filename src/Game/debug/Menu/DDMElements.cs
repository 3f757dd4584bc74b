using System.Globalization;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// Makes an element: its template instantiated under the page content, and the element's controller on it. A missing
/// template or controller is a damaged configuration and throws, so the page that asked fails whole, logged by the menu.
/// </summary>
internal static class DDMElement
{
    public static T Instantiate<T>(Template? template, Transform parent, string field)
        where T : Component
    {
        if (template == null)
        {
            throw new InvalidOperationException("DebugItemsConfig." + field + " is missing");
        }

        SceneObject created = template.Instantiate(parent);
        return created.GetComponent<T>() ?? throw new InvalidOperationException("DebugItemsConfig." + field + " has no " + typeof(T).Name);
    }

    /// <summary>Replaces the list's options and selects the first; returns its text (empty for an empty list).</summary>
    public static string SelectFirst(Dropdown dropdown, List<string> options)
    {
        dropdown.Options = options;
        dropdown.Value = 0;
        return dropdown.Options.Count > 0 ? dropdown.Options[0] : string.Empty;
    }

    public static void Require(Delegate? callback, string name)
    {
        ArgumentNullException.ThrowIfNull(callback, name);
    }
}

/// <summary>An entry that opens another page: "> " and the page's name.</summary>
public sealed class DDMSubmenu : Behaviour
{
    [Serialized] private Button? _button = null;
    [Serialized] private TextGraphic? _label = null;
    private Action? _action;

    public string Text => _label?.Text ?? string.Empty;

    public static void Create(DDMContext context, string label, Action action)
    {
        DDMElement.Require(action, nameof(action));
        DDMSubmenu element = DDMElement.Instantiate<DDMSubmenu>(context.Config.SubmenuTemplate, context.Parent, nameof(DebugItemsConfig.SubmenuTemplate));
        element._label!.Text = "> " + label;
        element._action = action;
    }

    /// <summary>The entry of a page: "> " and <paramref name="label"/>, opening the page <paramref name="title"/> filled by <paramref name="generate"/>.</summary>
    public static void CreatePageEntry(DDMContext context, string label, string title, Action<DDMContext> generate) =>
        Create(context, label, () => context.Main.CreatePage(title, generate, isRoot: false));

    /// <summary>The entry of a page whose name is its title.</summary>
    public static void CreatePageEntry(DDMContext context, string title, Action<DDMContext> generate) => CreatePageEntry(context, title, title, generate);

    protected override void Start() => _button!.Clicked += () => _action?.Invoke();
}

/// <summary>A line of text.</summary>
public sealed class DDMLabel : Behaviour
{
    [Serialized] private TextGraphic? _label = null;

    public static void Create(DDMContext context, string text)
    {
        DDMLabel element = DDMElement.Instantiate<DDMLabel>(context.Config.LabelTemplate, context.Parent, nameof(DebugItemsConfig.LabelTemplate));
        element._label!.Text = text;
    }
}

/// <summary>A button with its label.</summary>
public sealed class DDMButton : Behaviour
{
    [Serialized] private Button? _button = null;
    [Serialized] private TextGraphic? _label = null;
    private Action? _onClick;

    public static void Create(DDMContext context, string label, Action onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMButton element = DDMElement.Instantiate<DDMButton>(context.Config.ButtonTemplate, context.Parent, nameof(DebugItemsConfig.ButtonTemplate));
        element._label!.Text = label;
        element._onClick = onClick;
    }

    protected override void Start() => _button!.Clicked += () => _onClick?.Invoke();
}

/// <summary>A labelled toggle.</summary>
public sealed class DDMCheckbox : Behaviour
{
    [Serialized] private Toggle? _toggle = null;
    [Serialized] private TextGraphic? _label = null;
    private Action<bool>? _onChange;

    public static void Create(DDMContext context, string label, Func<bool> initFunc, Action<bool> onChange) => Create(context, label, initFunc(), onChange);

    public static void Create(DDMContext context, string label, bool initValue, Action<bool> onChange)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMCheckbox element = DDMElement.Instantiate<DDMCheckbox>(context.Config.CheckboxTemplate, context.Parent, nameof(DebugItemsConfig.CheckboxTemplate));
        element._label!.Text = label;
        element._onChange = onChange;
        element._toggle!.IsOn = initValue;
    }

    protected override void Start() => _toggle!.ValueChanged += v => _onChange?.Invoke(v);
}

/// <summary>A labelled toggle with a second toggle whose changes go to the page's save callback.</summary>
public sealed class DDMCheckboxSave : Behaviour
{
    [Serialized] private Toggle? _toggle = null;
    [Serialized] private Toggle? _toggleSave = null;
    [Serialized] private TextGraphic? _label = null;
    private Action<bool>? _onChange;
    private Action<bool>? _onSave;

    public static void Create(DDMContext context, string label, Func<bool> initFunc, Action<bool> onChange, bool initSave, Action<bool> onSave) =>
        Create(context, label, initFunc(), onChange, initSave, onSave);

    public static void Create(DDMContext context, string label, bool initValue, Action<bool> onChange, bool initSave, Action<bool> onSave)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMElement.Require(onSave, nameof(onSave));
        DDMCheckboxSave element = DDMElement.Instantiate<DDMCheckboxSave>(context.Config.CheckboxSaveTemplate, context.Parent, nameof(DebugItemsConfig.CheckboxSaveTemplate));
        element._label!.Text = label;
        element._onChange = onChange;
        element._onSave = onSave;
        element._toggle!.IsOn = initValue;
        element._toggleSave!.IsOn = initSave;
    }

    protected override void Start()
    {
        _toggle!.ValueChanged += v => _onChange?.Invoke(v);
        _toggleSave!.ValueChanged += v => _onSave?.Invoke(v);
    }
}

/// <summary>A labelled dropdown list reporting the chosen index.</summary>
public sealed class DDMDropdown : Behaviour
{
    [Serialized] private Dropdown? _dropdown = null;
    [Serialized] private TextGraphic? _label = null;
    private Action<int>? _onChange;

    public static Dropdown Create(DDMContext context, string label, Func<List<string>> options, Func<int> initIndex, Action<int> onChange)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMDropdown element = DDMElement.Instantiate<DDMDropdown>(context.Config.DropdownTemplate, context.Parent, nameof(DebugItemsConfig.DropdownTemplate));
        element._label!.Text = label;
        element._onChange = onChange;
        element._dropdown!.Options = options();
        element._dropdown.Value = initIndex();
        return element._dropdown;
    }

    protected override void Start() => _dropdown!.ValueChanged += i => _onChange?.Invoke(i);
}

/// <summary>A <see cref="DDMDropdown"/> with a toggle whose changes go to the page's save callback.</summary>
public sealed class DDMDropdownSave : Behaviour
{
    [Serialized] private Dropdown? _dropdown = null;
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private Toggle? _toggle = null;
    private Action<int>? _onChange;
    private Action<bool>? _onSave;

    public static void Create(DDMContext context, string label, Func<List<string>> options, Func<int> initIndex, Action<int> onChange, bool initSave, Action<bool> onSave)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMElement.Require(onSave, nameof(onSave));
        DDMDropdownSave element = DDMElement.Instantiate<DDMDropdownSave>(context.Config.DropdownSaveTemplate, context.Parent, nameof(DebugItemsConfig.DropdownSaveTemplate));
        element._label!.Text = label;
        element._onChange = onChange;
        element._onSave = onSave;
        element._dropdown!.Options = options();
        element._dropdown.Value = initIndex();
        element._toggle!.IsOn = initSave;
    }

    protected override void Start()
    {
        _dropdown!.ValueChanged += i => _onChange?.Invoke(i);
        _toggle!.ValueChanged += v => _onSave?.Invoke(v);
    }
}

/// <summary>A dropdown list and a button that hands the chosen option's text on.</summary>
public sealed class DDMDropdownButton : Behaviour
{
    [Serialized] private Dropdown? _dropdown = null;
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private Button? _button = null;
    private Action<string>? _onClick;
    private string _selectedValue = string.Empty;

    public static Dropdown Create(DDMContext context, string label, Func<List<string>> options, Action<string> onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMDropdownButton element = DDMElement.Instantiate<DDMDropdownButton>(context.Config.DropdownButton, context.Parent, nameof(DebugItemsConfig.DropdownButton));
        element._label!.Text = label;
        element._onClick = onClick;
        element._selectedValue = DDMElement.SelectFirst(element._dropdown!, options());
        return element._dropdown!;
    }

    protected override void Start()
    {
        _dropdown!.ValueChanged += i => _selectedValue = _dropdown.Options[i];
        _button!.Clicked += () => _onClick?.Invoke(_selectedValue);
    }
}

/// <summary>A dropdown list, a text field and a button that hands the field's text and the chosen option's text on.</summary>
public sealed class DDMDropdownInput : Behaviour
{
    [Serialized] private Dropdown? _dropdown = null;
    [Serialized] private InputField? _input = null;
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private Button? _button = null;
    private Action<string, string>? _onClick;
    private string _selectedValue = string.Empty;

    public static void Create(DDMContext context, string label, Func<List<string>> options, Action<string, string> onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMDropdownInput element = DDMElement.Instantiate<DDMDropdownInput>(context.Config.DropdownInput, context.Parent, nameof(DebugItemsConfig.DropdownInput));
        element._label!.Text = label;
        element._onClick = onClick;
        element._selectedValue = DDMElement.SelectFirst(element._dropdown!, options());
    }

    protected override void Start()
    {
        _dropdown!.ValueChanged += i => _selectedValue = _dropdown.Options[i];
        _button!.Clicked += () => _onClick?.Invoke(_input!.Text, _selectedValue);
    }
}

/// <summary>A labelled text field that reports every change of its text.</summary>
public sealed class DDMInput : Behaviour
{
    [Serialized] private InputField? _input = null;
    [Serialized] private TextGraphic? _label = null;
    private Action<string>? _onChange;

    public static void Create(DDMContext context, string label, InputContentType contentType, Func<string> initFunc, Action<string> onChange) =>
        Create(context, label, contentType, initFunc(), onChange);

    public static void Create(DDMContext context, string label, InputContentType contentType, string initText, Action<string> onChange)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMInput element = DDMElement.Instantiate<DDMInput>(context.Config.InputTemplate, context.Parent, nameof(DebugItemsConfig.InputTemplate));
        element._label!.Text = label;
        element._onChange = onChange;
        element._input!.Text = initText;
        element._input.ContentType = contentType;
    }

    protected override void Start() => _input!.Changed += t => _onChange?.Invoke(t);
}

/// <summary>A labelled text field and a button that hands the field's text on; typing alone does nothing.</summary>
public sealed class DDMInputButton : Behaviour
{
    [Serialized] private InputField? _input = null;
    [Serialized] private Button? _button = null;
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private TextGraphic? _buttonLabel = null;
    private Action<string>? _onClick;

    public static void Create(DDMContext context, string label, string buttonLabel, InputContentType contentType, Func<string> initFunc, Action<string> onClick) =>
        Create(context, label, buttonLabel, contentType, initFunc(), onClick);

    public static void Create(DDMContext context, string label, string buttonLabel, InputContentType contentType, string initText, Action<string> onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMInputButton element = DDMElement.Instantiate<DDMInputButton>(context.Config.InputButtonTemplate, context.Parent, nameof(DebugItemsConfig.InputButtonTemplate));
        element._label!.Text = label;
        element._buttonLabel!.Text = buttonLabel;
        element._onClick = onClick;
        element._input!.Text = initText;
        element._input.ContentType = contentType;
    }

    protected override void Start() => _button!.Clicked += () => _onClick?.Invoke(_input!.Text);
}

/// <summary>A text with a button of its own.</summary>
public sealed class DDMLabelButton : Behaviour
{
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private Button? _button = null;
    [Serialized] private TextGraphic? _buttonLabel = null;
    private Action? _onClick;

    public static void Create(DDMContext context, string label, string buttonLabel, Action onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMLabelButton element = DDMElement.Instantiate<DDMLabelButton>(context.Config.LabelButtonTemplate, context.Parent, nameof(DebugItemsConfig.LabelButtonTemplate));
        element._label!.Text = label;
        element._buttonLabel!.Text = buttonLabel;
        element._onClick = onClick;
    }

    protected override void Start() => _button!.Clicked += () => _onClick?.Invoke();
}

/// <summary>A button that acts only after it has been held for two seconds, its fill showing the hold.</summary>
public sealed class DDMHoldButton : Behaviour
{
    /// <summary>How long the button must be held, in seconds of scaled time.</summary>
    public const float HoldSeconds = 2f;

    [Serialized] private Image? _button = null;
    [Serialized] private Image? _fillImage = null;
    [Serialized] private TextGraphic? _label = null;
    private Action? _onClick;

    public static void Create(DDMContext context, string label, Action onClick)
    {
        DDMElement.Require(onClick, nameof(onClick));
        DDMHoldButton element = DDMElement.Instantiate<DDMHoldButton>(context.Config.HoldButtonTemplate, context.Parent, nameof(DebugItemsConfig.HoldButtonTemplate));
        element._label!.Text = label;
        element._onClick = onClick;
    }

    protected override void Start()
    {
        LongPressButton press = _button!.SceneObject.AddComponent<LongPressButton>();
        press.ProgressImage = _fillImage;
        press.LongPressDuration = HoldSeconds;
        press.OnClick += () => _onClick?.Invoke();
    }
}

/// <summary>
/// A pressable widget that raises <see cref="OnClick"/> once a press has lasted <see cref="LongPressDuration"/>
/// seconds of scaled time; a release before then fires nothing, and a new press starts over.
/// </summary>
public sealed class LongPressButton : Selectable
{
    public Image? ProgressImage;
    public float LongPressDuration = 2f;
    private bool _pressed;
    private float _pressedTimeLeft;

    public event Action? OnClick;

    /// <summary>One frame of the hold; <paramref name="deltaTime"/> is the frame's scaled step.</summary>
    internal void Step(bool pressed, float deltaTime)
    {
        if (!pressed)
        {
            _pressed = false;
            _pressedTimeLeft = 0f;
            SetFill(0f);
            return;
        }

        if (_pressedTimeLeft < 0f)
        {
            return;
        }

        if (!_pressed)
        {
            _pressed = true;
            _pressedTimeLeft = LongPressDuration;
        }

        SetFill((LongPressDuration - _pressedTimeLeft) / LongPressDuration);
        _pressedTimeLeft -= deltaTime;
        if (_pressedTimeLeft < 0f)
        {
            _pressed = false;
            SetFill(0f);
            OnClick?.Invoke();
        }
    }

    protected override void Update() => Step(IsPressed, Time.DeltaTime);

    private void SetFill(float amount)
    {
        if (ProgressImage != null)
        {
            ProgressImage.FillAmount = amount;
        }
    }
}

/// <summary>A slider with its label, a step button either side and a text field that follows it.</summary>
public sealed class DDMSlider : Behaviour
{
    [Serialized] private TextGraphic? _label = null;
    [Serialized] private Slider? _slider = null;
    [Serialized] private Button? _prevButton = null;
    [Serialized] private Button? _nextButton = null;
    [Serialized] private InputField? _input = null;
    private Action<int>? _onChangeInt;
    private Action<float>? _onChangeFloat;
    private float _buttonDelta;

    /// <summary>The slider's value rounded to the nearest whole number, halves to even.</summary>
    public int IntValue
    {
        get => (int)MathF.Round(_slider!.Value, MidpointRounding.ToEven);
        set => _slider!.Value = value;
    }

    public float FloatValue
    {
        get => _slider!.Value;
        set => _slider!.Value = value;
    }

    public string InputText => _input!.Text;

    public static DDMSlider Create(DDMContext context, string label, int initValue, int min, int max, int step, Action<int> onChange)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMSlider element = Make(context, label);
        element._onChangeInt = onChange;
        element.Setup(min, max, initValue, step, wholeNumbers: true, initValue.ToString(CultureInfo.InvariantCulture));
        return element;
    }

    public static DDMSlider Create(DDMContext context, string label, float initValue, float min, float max, float step, Action<float> onChange)
    {
        DDMElement.Require(onChange, nameof(onChange));
        DDMSlider element = Make(context, label);
        element._onChangeFloat = onChange;
        element.Setup(min, max, initValue, step, wholeNumbers: false, initValue.ToString(CultureInfo.InvariantCulture));
        return element;
    }

    private static DDMSlider Make(DDMContext context, string label)
    {
        DDMSlider element = DDMElement.Instantiate<DDMSlider>(context.Config.SliderTemplate, context.Parent, nameof(DebugItemsConfig.SliderTemplate));
        element._label!.Text = label;
        return element;
    }

    private void Setup(float min, float max, float value, float step, bool wholeNumbers, string text)
    {
        _slider!.Min = min;
        _slider.Max = max;
        _slider.Value = value;
        _buttonDelta = step;
        _slider.WholeNumbers = wholeNumbers;
        _input!.ContentType = wholeNumbers ? InputContentType.Integer : InputContentType.Decimal;
        _input.SetTextWithoutNotify(text);
    }

    protected override void Start()
    {
        _slider!.ValueChanged += OnSliderValue;
        _input!.Changed += OnInputValue;
        _prevButton!.Clicked += () => ChangeValue(-_buttonDelta);
        _nextButton!.Clicked += () => ChangeValue(_buttonDelta);
    }

    internal void OnSliderValue(float value)
    {
        _onChangeFloat?.Invoke(value);
        int rounded = (int)MathF.Round(value, MidpointRounding.ToEven);
        _onChangeInt?.Invoke(rounded);
        _input!.SetTextWithoutNotify(_input.ContentType == InputContentType.Integer
            ? rounded.ToString(CultureInfo.CurrentCulture)
            : value.ToString("F3", CultureInfo.CurrentCulture));
    }

    /// <summary>Keeps only the digits of the typed text (so "2.5" reads 25 and "-7" reads 7), clamps them into the range and moves the slider there.</summary>
    internal void OnInputValue(string text)
    {
        string digits = new(text.Where(char.IsAsciiDigit).ToArray());
        if (!float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed))
        {
            parsed = 0f;
        }

        float clamped = Math.Clamp(parsed, _slider!.Min, _slider.Max);
        _input!.SetTextWithoutNotify(clamped.ToString(CultureInfo.InvariantCulture));
        _slider.Value = clamped;
    }

    internal void ChangeValue(float delta)
    {
        float next = Math.Clamp(_slider!.Value + delta, _slider.Min, _slider.Max);
        if (next != _slider.Value)
        {
            _slider.Value = next;
        }
    }
}
