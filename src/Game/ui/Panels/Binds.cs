using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>
/// A text of a bound child: its plain label and its rich-text label (either may be missing, not both). Reads and
/// writes of the text go to the plain label when there is one, else to the rich one; alpha and colour belong to the
/// rich label only (a plain label reads alpha 0 and opaque white, and ignores writes).
/// </summary>
public class LabelBind : IBind
{
    private Label? _label;
    private RichLabel? _richLabel;

    public string Text
    {
        get => _label != null ? _label.Text : _richLabel!.Text;
        set
        {
            if (_label != null)
            {
                _label.Text = value;
            }
            else
            {
                _richLabel!.Text = value;
            }
        }
    }

    /// <summary>Sets the text from characters; a string is made only when they differ from the text shown.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_label != null)
        {
            _label.SetText(text);
        }
        else
        {
            _richLabel!.SetText(text);
        }
    }

    public float Alpha
    {
        get => _label != null ? 0f : _richLabel!.Alpha;
        set
        {
            if (_richLabel != null)
            {
                _richLabel.Alpha = value;
            }
        }
    }

    public Color Color
    {
        get => _label != null ? Color.White : _richLabel!.Color;
        set
        {
            if (_richLabel != null)
            {
                _richLabel.Color = value;
            }
        }
    }

    public bool Init(SceneObject sceneObject)
    {
        _label = sceneObject.GetComponent<Label>();
        _richLabel = sceneObject.GetComponent<RichLabel>();
        return _label != null || _richLabel != null;
    }

    /// <summary>
    /// The world rectangle of visible character <paramref name="characterIndex"/> of the rich label: its position is
    /// the character's bottom-left corner in world space, its size the corner-to-corner vector as a world direction.
    /// The empty rectangle for an index outside the label's characters (or without a rich label).
    /// </summary>
    public Rect GetRectOfCharacter(int characterIndex)
    {
        RichLabel? label = _richLabel;
        if (label == null || characterIndex < 0 || characterIndex >= label.CharacterCount)
        {
            return default;
        }

        label.ForceLayout();
        Rect local = label.GetCharacterRect(characterIndex);
        Transform transform = label.Transform;
        Vector3 bottomLeft = transform.TransformPoint(new Vector3(local.XMin, local.YMin, 0f));
        Vector3 size = transform.TransformDirection(new Vector3(local.Width, local.Height, 0f));
        return new Rect(bottomLeft.X, bottomLeft.Y, size.X, size.Y);
    }
}

/// <summary>A label whose text is a localised text of the SDK gateway.</summary>
public sealed class LocalisedLabelBind : LabelBind
{
    public void SetLocalisation(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null)
    {
        Text = Velbrin.GetLocalizedString(key, val1, val2, val3, val4, val5);
    }

    /// <summary>The text of a key with one value given as characters, filled in as characters: no string is made of it.</summary>
    public void SetLocalisation(string key, ReadOnlySpan<char> value1)
    {
        Span<char> text = stackalloc char[256];
        if (Velbrin.TryGetLocalizedString(key, value1, text, out int written))
        {
            SetText(text[..written]);
        }
        else
        {
            Text = Velbrin.GetLocalizedString(key, value1.ToString());
        }
    }
}

/// <summary>An image of a bound child (icons, progress bars).</summary>
public sealed class ImageBind : IBind
{
    private Image _image = null!;

    public Sprite? Sprite
    {
        get => _image.Sprite;
        set => _image.Sprite = value;
    }

    public Color Color
    {
        get => _image.Color;
        set => _image.Color = value;
    }

    /// <summary>The fill of a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _image.FillAmount;
        set => _image.FillAmount = value;
    }

    public bool Init(SceneObject sceneObject)
    {
        Image? image = sceneObject.GetComponent<Image>();
        if (image == null)
        {
            return false;
        }

        _image = image;
        return true;
    }
}

/// <summary>A canvas group of a bound child.</summary>
public sealed class CanvasGroupBind : IBind
{
    private CanvasGroup _group = null!;

    public float Alpha
    {
        get => _group.Alpha;
        set => _group.Alpha = value;
    }

    public bool Init(SceneObject sceneObject)
    {
        CanvasGroup? group = sceneObject.GetComponent<CanvasGroup>();
        if (group == null)
        {
            return false;
        }

        _group = group;
        return true;
    }
}

/// <summary>
/// A button with the game's identity: <see cref="ButtonId"/>. While the tutorial locks the interface only buttons
/// whose id is on the battle's allow list raise <see cref="Triggered"/>. A press on an enabled, interactable button
/// plays the "ButtonClick" sound when <see cref="SoundEnabled"/>; the action follows on the click.
/// </summary>
public sealed class ActionBind : IBind
{
    public const string ClickSound = "ButtonClick";

    private Button _button = null!;

    public event Action? Triggered;

    public string ButtonId { get; set; } = string.Empty;

    public bool SoundEnabled { get; set; }

    public bool IsInteractable
    {
        get => _button.Interactable;
        set => _button.Interactable = value;
    }

    /// <summary>The button's object is active in the hierarchy; setting activates or deactivates it.</summary>
    public bool IsVisible
    {
        get => _button.SceneObject.ActiveInHierarchy;
        set => _button.SceneObject.SetActive(value);
    }

    public bool Init(SceneObject sceneObject)
    {
        Button? button = sceneObject.GetComponent<Button>();
        if (button == null)
        {
            return false;
        }

        _button = button;
        button.Clicked += OnClick;
        PointerEventsTrigger trigger = sceneObject.GetOrAddComponent<PointerEventsTrigger>();
        trigger.PointerDown += OnPointerDown;
        return true;
    }

    /// <summary>Clicks as the player would (the automatic player uses it); blocked buttons do nothing.</summary>
    public void InvokeButtonClick() => OnClick();

    /// <summary>
    /// The battle's button lock: on while a gate falls and while a tutorial step restricts the interface; the ids on
    /// its allow list stay usable. No battle data (the loading scene): nothing is locked.
    /// </summary>
    private bool IsUiButtonDisabled()
    {
        UiButtonsData? buttons = Data.IsCreated ? Data.Battle.UiButtons : null;
        return buttons != null && buttons.UiButtonsDisabled && !buttons.UiButtonsExcludedFromDisable.Contains(ButtonId);
    }

    private void OnClick()
    {
        if (IsUiButtonDisabled())
        {
            return;
        }

        Triggered?.Invoke();
    }

    private void OnPointerDown()
    {
        if (!IsUiButtonDisabled() && _button.IsActiveAndEnabled && _button.Interactable && SoundEnabled)
        {
            Service.TryGet<AudioManager>()?.Play(ClickSound);
        }
    }
}

/// <summary>An animation controller of a bound child.</summary>
public sealed class AnimatorBind : IBind
{
    private Animator _animator = null!;

    public bool KeepAnimatorControllerStateOnDisable
    {
        get => _animator.KeepStateOnDisable;
        set => _animator.KeepStateOnDisable = value;
    }

    public bool Init(SceneObject sceneObject)
    {
        Animator? animator = sceneObject.GetComponent<Animator>();
        if (animator == null)
        {
            return false;
        }

        _animator = animator;
        return true;
    }

    public void SetTrigger(int id) => _animator.SetTrigger(id);

    public void SetTrigger(string name) => _animator.SetTrigger(name);

    public void ResetTrigger(int id) => _animator.ResetTrigger(id);

    public void SetFloat(int id, float value) => _animator.SetFloat(id, value);

    public void SetBool(int id, bool value) => _animator.SetBool(id, value);

    public void SetInteger(int id, int value) => _animator.SetInteger(id, value);

    public void SetSpeed(float speed) => _animator.Speed = speed;

    /// <summary>Enables or disables the controller.</summary>
    public void SetActive(bool isActive) => _animator.Enabled = isActive;

    /// <summary>True when the current state of the first layer has that name.</summary>
    public bool IsStateActive(string name) => _animator.GetCurrentStateInfo(0).IsName(name);

    /// <summary>Advances by zero time, so a state just chosen applies at once.</summary>
    public void UpdateFirstFrame() => _animator.Update(0f);
}

/// <summary>The marker events of a bound child's animation, relayed.</summary>
public sealed class AnimationMarkerBind : IBind
{
    public event Action? Triggered;

    public event Action<string>? TriggeredWithId;

    public bool Init(SceneObject sceneObject)
    {
        AnimationMarkerTrigger? marker = sceneObject.GetComponent<AnimationMarkerTrigger>();
        if (marker == null)
        {
            return false;
        }

        marker.Triggered += () => Triggered?.Invoke();
        marker.TriggeredWithId += id => TriggeredWithId?.Invoke(id);
        return true;
    }
}

/// <summary>A text input field of a bound child, with its edit and submit events.</summary>
public sealed class InputBind : IBind
{
    private InputField _field = null!;

    public event Action<string>? Changed;

    /// <summary>Raised when editing ends, with the final text.</summary>
    public event Action<string>? Submited;

    public string Text
    {
        get => _field.Text;
        set => _field.Text = value;
    }

    public bool Init(SceneObject sceneObject)
    {
        InputField? field = sceneObject.GetComponent<InputField>();
        if (field == null)
        {
            return false;
        }

        _field = field;
        field.Changed += text => Changed?.Invoke(text);
        field.Submitted += text => Submited?.Invoke(text);
        return true;
    }
}

/// <summary>
/// A toggle with an optional animation controller on the same object: every value change is reported with the bind,
/// and the controller's "value" follows the toggle ("force" fired first when the change is forced).
/// </summary>
public sealed class LocalisedToggleBind : IBind
{
    private static readonly int _forceHash = Animator.StringToHash("force");
    private static readonly int _valueHash = Animator.StringToHash("value");

    private Toggle _toggle = null!;
    private Animator? _animator;

    public event Action<LocalisedToggleBind, bool>? EventValueChanged;

    public bool Init(SceneObject sceneObject)
    {
        Toggle? toggle = sceneObject.GetComponent<Toggle>();
        if (toggle == null)
        {
            return false;
        }

        _toggle = toggle;
        _animator = sceneObject.GetComponent<Animator>();
        toggle.ValueChanged += OnValueChanged;
        return true;
    }

    /// <summary>Forced: sets the toggle without notification; otherwise with it. Then updates the animation.</summary>
    public void SetValue(bool value, bool force)
    {
        if (force)
        {
            _toggle.SetIsOnWithoutNotify(value);
        }
        else
        {
            _toggle.IsOn = value;
        }

        UpdateAnimation(value, force);
    }

    private void OnValueChanged(bool value)
    {
        EventValueChanged?.Invoke(this, value);
        UpdateAnimation(value, force: false);
    }

    private void UpdateAnimation(bool value, bool force)
    {
        if (_animator == null)
        {
            return;
        }

        if (force)
        {
            _animator.SetTrigger(_forceHash);
        }

        _animator.SetBool(_valueHash, value);
    }
}

/// <summary>A slider of a bound child.</summary>
public sealed class SliderBind : IBind
{
    private Slider _slider = null!;

    public float Value
    {
        get => _slider.Value;
        set => _slider.Value = value;
    }

    public bool Init(SceneObject sceneObject)
    {
        Slider? slider = sceneObject.GetComponent<Slider>();
        if (slider == null)
        {
            return false;
        }

        _slider = slider;
        return true;
    }
}

/// <summary>The ordered object list of a bound child.</summary>
public sealed class SceneObjectArrayBind : IBind
{
    private SceneObjectArray _array = null!;

    public bool Init(SceneObject sceneObject)
    {
        SceneObjectArray? array = sceneObject.GetComponent<SceneObjectArray>();
        if (array == null)
        {
            return false;
        }

        _array = array;
        return true;
    }

    public IReadOnlyList<SceneObject?> Get() => _array.SceneObjects;

    /// <summary>Each object's component <typeparamref name="T"/>, in order (null where it has none).</summary>
    public T?[] GetComponents<T>()
        where T : class
    {
        IReadOnlyList<SceneObject?> objects = _array.SceneObjects;
        var result = new T?[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject? obj = objects[i];
            result[i] = obj != null && obj.IsAlive() ? obj.GetComponent<T>() : null;
        }

        return result;
    }
}
