namespace Halvorn.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    Integer,

    /// <summary>Digits, one decimal point and one leading minus sign.</summary>
    Decimal,
}

/// <summary>
/// A one-line text entry. A press focuses it (a press elsewhere ends the edit); typed characters that the content
/// type accepts go in at the caret up to the character limit, each raising <see cref="Changed"/>; Backspace, Delete,
/// arrows, Home and End edit and move; Ctrl+V pastes the clipboard's text (one change), Ctrl+C copies the text.
/// Enter or the loss of focus ends the edit and raises <see cref="Submitted"/>.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = string.Empty;
    private TextGraphic? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    private float _blinkStart;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>The longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                SetText(_text[.._characterLimit], notify: true);
            }
        }
    }

    /// <summary>The label that shows the text (and the caret while focused).</summary>
    public TextGraphic? TextComponent
    {
        get => _textComponent;
        set
        {
            if (_textComponent != null)
            {
                _textComponent.CaretOwner = null;
            }

            _textComponent = value;
            UpdateDisplay();
        }
    }

    /// <summary>The graphic shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    /// <summary>Raised with the new text after every edit.</summary>
    public event Action<string>? Changed;

    /// <summary>Raised with the text when the edit ends (Enter or loss of focus).</summary>
    public event Action<string>? Submitted;

    public bool IsFocused => ReferenceEquals(EventSystem.Current?.Focused, this);

    /// <summary>The caret's place: the number of characters before it.</summary>
    public int CaretPosition { get; private set; }

    internal bool CaretVisible
    {
        get
        {
            if (!IsFocused)
            {
                return false;
            }

            float t = (Runtime.Current?.Time.UnscaledTime ?? 0f) - _blinkStart;
            return t % 1f < 0.5f;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field (it then takes typed text).</summary>
    public void Focus() => EventSystem.Current?.SetFocus(this);

    /// <summary>Ends the edit: the field loses focus and reports its text as submitted.</summary>
    public void EndEdit()
    {
        if (IsFocused)
        {
            EventSystem.Current!.SetFocus(null);
        }
    }

    /// <summary>Moves the caret (clamped to the text).</summary>
    public void MoveCaret(int position)
    {
        CaretPosition = Math.Clamp(position, 0, _text.Length);
        RestartBlink();
    }

    internal void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            CaretPosition = _text.Length;
            RestartBlink();
            if (_textComponent != null)
            {
                _textComponent.CaretOwner = this;
            }

            return;
        }

        if (_textComponent != null)
        {
            _textComponent.CaretOwner = null;
        }

        UiCallbacks.Invoke(Submitted, _text, this, "InputField.Submitted");
    }

    internal void TypeText(string typed)
    {
        if (!IsInteractable())
        {
            return;
        }

        for (int i = 0; i < typed.Length; i++)
        {
            if (Insert(typed[i]))
            {
                Notify();
            }
        }
    }

    internal void HandleKey(Key key, bool control)
    {
        if (!IsInteractable())
        {
            return;
        }

        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                _text = _text.Remove(CaretPosition - 1, 1);
                CaretPosition--;
                Edited();
                break;
            case Key.Delete when CaretPosition < _text.Length:
                _text = _text.Remove(CaretPosition, 1);
                Edited();
                break;
            case Key.Left:
                MoveCaret(CaretPosition - 1);
                break;
            case Key.Right:
                MoveCaret(CaretPosition + 1);
                break;
            case Key.Home:
                MoveCaret(0);
                break;
            case Key.End:
                MoveCaret(_text.Length);
                break;
            case Key.Enter:
            case Key.Escape:
                EndEdit();
                break;
            case Key.V when control:
                Paste();
                break;
            case Key.C when control:
                Runtime.Current?.Clipboard.SetText(_text);
                break;
        }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        UpdateDisplay();
    }

    internal override void EngineDisable()
    {
        EndEdit();
        base.EngineDisable();
    }

    private void Paste()
    {
        string? clip = Runtime.Current?.Clipboard.GetText();
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        bool any = false;
        for (int i = 0; i < clip.Length; i++)
        {
            any |= Insert(clip[i]);
        }

        if (any)
        {
            Notify();
        }
    }

    /// <summary>Inserts one character at the caret when it is accepted and the limit allows; true when it went in.</summary>
    private bool Insert(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit)
        {
            return false;
        }

        char accepted = Validate(_text, CaretPosition, c);
        if (accepted == '\0')
        {
            return false;
        }

        _text = _text.Insert(CaretPosition, accepted.ToString());
        CaretPosition++;
        return true;
    }

    /// <summary>The character to insert at <paramref name="position"/>, or '\0' when the content type refuses it.</summary>
    private char Validate(string text, int position, char c) =>
        Validate(position, text.Length > 0 && text[0] == '-', text.Contains('.'), c);

    private char Validate(int position, bool startsWithMinus, bool hasPoint, char c)
    {
        if (char.IsControl(c))
        {
            return '\0';
        }

        if (ContentType == InputContentType.Standard)
        {
            return c;
        }

        // Nothing goes in front of the minus sign.
        if (position == 0 && startsWithMinus)
        {
            return '\0';
        }

        if (c >= '0' && c <= '9')
        {
            return c;
        }

        if (c == '-' && position == 0)
        {
            return c;
        }

        if (c == '.' && ContentType == InputContentType.Decimal && !hasPoint)
        {
            return c;
        }

        return '\0';
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        string filtered = Filter(value);
        if (string.Equals(filtered, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = filtered;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        UpdateDisplay();
        if (notify)
        {
            UiCallbacks.Invoke(Changed, _text, this, "InputField.Changed");
        }
    }

    /// <summary>The accepted characters of <paramref name="value"/>, in order, up to the limit.</summary>
    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        bool hasPoint = false;
        for (int i = 0; i < value.Length; i++)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit)
            {
                break;
            }

            char accepted = Validate(sb.Length, sb.Length > 0 && sb[0] == '-', hasPoint, value[i]);
            if (accepted != '\0')
            {
                sb.Append(accepted);
                hasPoint |= accepted == '.';
            }
        }

        return sb.Length == value.Length ? value : sb.ToString();
    }

    private void Edited()
    {
        RestartBlink();
        Notify();
    }

    private void Notify()
    {
        UpdateDisplay();
        UiCallbacks.Invoke(Changed, _text, this, "InputField.Changed");
    }

    private void RestartBlink() => _blinkStart = Runtime.Current?.Time.UnscaledTime ?? 0f;

    private void UpdateDisplay()
    {
        if (_textComponent != null)
        {
            _textComponent.Text = _text;
            if (IsFocused)
            {
                _textComponent.CaretOwner = this;
            }
        }

        if (_placeholder != null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }
}
