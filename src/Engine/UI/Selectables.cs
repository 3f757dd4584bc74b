/*
 * Turns pointer events into the state and look of buttons, toggles and sliders. The base class
 * decides whether a widget accepts input, records the press and tints one graphic. The button's
 * and slider's press handlers call it first, so press state and tint are current before their own
 * work starts. Toggle and slider route value changes through one private setter, which stores the
 * value, updates the visuals and then raises the event if asked. Enabling repaints a widget from
 * its stored state; disabling drops the press and the tint.
 */
namespace Halvorn.Engine.UI;

/// <summary>
/// The base of the widgets that react to the pointer: an interactable flag (also switched off by a non-interactable
/// canvas group above), a pressed state, and a colour tint of the target graphic for normal, pressed and disabled.
/// A non-interactable selectable still takes pointer hits, so nothing below it reacts.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private Color _normalColor = Color.White;
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            // The new flag and the cleared press must both be in place before RefreshTint, which
            // reads them. Dropping the press here means that switching the widget back on while
            // the pointer is still held shows the normal colour.
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            RefreshTint();
        }
    }

    /// <summary>The graphic tinted by the state (default: the first graphic on the object).</summary>
    public Graphic? TargetGraphic
    {
        // The lookup result is kept, so the search for a default graphic stops once one has been
        // found.
        get => _targetGraphic ??= _owner?.GetComponent<Graphic>();
        set
        {
            // The old graphic goes back to white first; otherwise it would keep the last state
            // colour after the widget lets go of it. Assigning null returns to the default,
            // because RefreshTint reads the property and so searches again.
            if (_targetGraphic != null)
            {
                _targetGraphic.SetTint(Color.White);
            }

            _targetGraphic = value;
            RefreshTint();
        }
    }

    public Color NormalColor
    {
        get => _normalColor;
        set
        {
            _normalColor = value;
            RefreshTint();
        }
    }

    public Color PressedColor
    {
        get => _pressedColor;
        set
        {
            _pressedColor = value;
            RefreshTint();
        }
    }

    public Color DisabledColor
    {
        get => _disabledColor;
        set
        {
            _disabledColor = value;
            RefreshTint();
        }
    }

    /// <summary>The selectable's rect transform (null under a plain transform).</summary>
    public RectTransform? RectTransform => _owner?.Transform as RectTransform;

    /// <summary>True between a press on this selectable and its release (or until a drag took the pointer).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable, active and enabled, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        // The widget's own flags are checked first, which spares the walk up the hierarchy.
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        // The walk starts at the widget's own object and runs to the root. One enabled,
        // non-interactable group anywhere on the way is enough to block, and a nearer interactable
        // group does not override it. Nothing is cached, so each call sees the groups as they are
        // now.
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.Enabled && !g.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        // A release counts if the press was accepted, even when the widget has become
        // non-interactable since; testing IsInteractable here would leave such a press stuck.
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        Graphic? g = TargetGraphic;
        if (g == null)
        {
            return;
        }

        // Disabled wins over pressed, and pressed over normal. A group above can therefore give
        // the disabled colour while IsPressed is still true.
        g.SetTint(!IsInteractable() ? _disabledColor : IsPressed ? _pressedColor : _normalColor);
    }

    internal override void EngineEnable() => RefreshTint();

    internal override void EngineDisable()
    {
        IsPressed = false;
        // The field is read instead of the property, so disabling starts no search. RefreshTint
        // resolves and stores the graphic before tinting it, so a null field means that there is
        // no tint to undo.
        if (_targetGraphic != null)
        {
            _targetGraphic.SetTint(Color.White);
        }
    }
}

/// <summary>A button: <see cref="Clicked"/> on a click, <see cref="PointerDown"/> on the press, both only while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public event Action? PointerDown;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        // The base method returns silently when it refuses a press, so the check is repeated
        // before the event. Listeners already see IsPressed as true.
        if (IsInteractable())
        {
            UiCallbacks.Invoke(PointerDown, this, "Button.PointerDown");
        }
    }

    public void OnPointerClick(PointerEvent e) => InvokeClick();

    /// <summary>Clicks the button as the pointer would (nothing happens while it is not interactable).</summary>
    public void InvokeClick()
    {
        if (IsInteractable())
        {
            UiCallbacks.Invoke(Clicked, this, "Button.Clicked");
        }
    }
}

/// <summary>An on/off switch: a click flips <see cref="IsOn"/> and raises <see cref="ValueChanged"/>; the check mark shows the state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Graphic? _checkmark;

    public bool IsOn
    {
        get => _isOn;
        // Assigning the current state again raises no event, see Set.
        set => Set(value, notify: true);
    }

    /// <summary>The graphic enabled while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateCheckmark();
        }
    }

    public event Action<bool>? ValueChanged;

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
        {
            // Going through the property makes a click notify exactly as an assignment from code
            // does.
            IsOn = !_isOn;
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        // State and check mark are updated before the callback, so a listener reads the new value.
        // A listener that assigns the same value again ends at the equality check above instead of
        // recursing.
        _isOn = value;
        UpdateCheckmark();
        if (notify)
        {
            UiCallbacks.Invoke(ValueChanged, value, this, "Toggle.ValueChanged");
        }
    }

    private void UpdateCheckmark()
    {
        if (_checkmark != null)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> (whole numbers when asked) set by pressing or dragging
/// along the slider's rect; the fill rect grows to the value and the handle follows it.
/// </summary>
public sealed class Slider : Selectable, IImmediateDragHandler
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// The value last asked for, before clamping and rounding. Changes of the range or of
    /// WholeNumbers start from it again: with a range of 0 to 1, asking for 5 gives 1, and raising
    /// Max to 10 afterwards gives 5. Order of setup therefore does not lose the value.
    /// </summary>
    private float _requested;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            Set(_requested, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            Set(_requested, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_requested, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            _requested = value;
            Set(value, notify: true);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so they give 0. A reversed range works too: with
        // Min 10, Max 0 and value 7 the fraction is -3 / -10 = 0.3, and the setter turns 0.3 back
        // into 7.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value)
    {
        // The request is stored here as well, or a later change of the range would bring back an
        // older value.
        _requested = value;
        Set(value, notify: false);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
        {
            // A press moves the value to the pointer at once, without waiting for a drag.
            FollowPointer(e.Position);
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable())
        {
            FollowPointer(e.Position);
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateVisuals();
    }

    private void FollowPointer(Vector2 screen)
    {
        if (_owner?.Transform is not RectTransform rt || !UiGeometry.ScreenToLocal(rt, screen, out Vector2 local))
        {
            return;
        }

        // The rect is in the same local space as the pointer, and its X and Y need not be zero.
        // With X -100 and width 200, a pointer at -50 gives 0.25, or 0.75 from right to left. An
        // empty rect gives 0 before the reversal instead of a division by zero.
        Rect r = rt.Rect;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal
            ? (r.Width > 0f ? (local.X - r.X) / r.Width : 0f)
            : (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f);
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        // Positions beyond the ends of the rect are clamped by this setter, so a drag may leave
        // the slider.
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Sorting the bounds lets Min exceed Max, for which Math.Clamp would throw. NaN becomes
        // the lower bound because Clamp passes it through, and as NaN never equals itself the
        // change check below would then report a change each time.
        float lo = MathF.Min(_min, _max);
        float hi = MathF.Max(_min, _max);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The fraction can move although the value does not: a value of 1 in 0 to 1 is full,
            // but after Max becomes 2 it is half.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            UiCallbacks.Invoke(ValueChanged, v, this, "Slider.ValueChanged");
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fillRect != null)
        {
            // The fill stretches between its anchors from the side where the value starts. At a
            // fraction of 0.25 it covers 0 to 0.25 of the width from left to right, and 0.75 to 1
            // from right to left.
            switch (_direction)
            {
                case SliderDirection.RightToLeft:
                    _fillRect.AnchorMin = new Vector2(1f - n, 0f);
                    _fillRect.AnchorMax = Vector2.One;
                    break;
                case SliderDirection.BottomToTop:
                    _fillRect.AnchorMin = Vector2.Zero;
                    _fillRect.AnchorMax = new Vector2(1f, n);
                    break;
                case SliderDirection.TopToBottom:
                    _fillRect.AnchorMin = new Vector2(0f, 1f - n);
                    _fillRect.AnchorMax = Vector2.One;
                    break;
                default:
                    _fillRect.AnchorMin = Vector2.Zero;
                    _fillRect.AnchorMax = new Vector2(n, 1f);
                    break;
            }
        }

        if (_handleRect != null)
        {
            // Both handle anchors coincide along the slider's axis, at the moving edge of the
            // fill, and span the whole rect across it.
            switch (_direction)
            {
                case SliderDirection.RightToLeft:
                    _handleRect.AnchorMin = new Vector2(1f - n, 0f);
                    _handleRect.AnchorMax = new Vector2(1f - n, 1f);
                    break;
                case SliderDirection.BottomToTop:
                    _handleRect.AnchorMin = new Vector2(0f, n);
                    _handleRect.AnchorMax = new Vector2(1f, n);
                    break;
                case SliderDirection.TopToBottom:
                    _handleRect.AnchorMin = new Vector2(0f, 1f - n);
                    _handleRect.AnchorMax = new Vector2(1f, 1f - n);
                    break;
                default:
                    _handleRect.AnchorMin = new Vector2(n, 0f);
                    _handleRect.AnchorMax = new Vector2(n, 1f);
                    break;
            }
        }
    }
}
