/*
 * Keeps a clamped index into a list of texts and builds its popup afresh at each opening. A click
 * delivered by the event system leads to Show, which puts a full-size blocker and then the rows
 * under the root canvas; a row's button goes through Choose to the Value setter, and the blocker's
 * button only closes. Changes of the index pass through Set, which updates the caption before
 * listeners hear of it. The blocker and list fields are set and cleared together, and a non-null
 * list means open.
 */
namespace Halvorn.Engine.UI;

/// <summary>
/// A choice among text options: the caption shows the chosen option; a click opens a list of the options over the
/// canvas (a press outside it closes it), and choosing one sets <see cref="Value"/> and raises <see cref="ValueChanged"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private List<string> _options = new();
    private int _value;
    private TextGraphic? _captionLabel;
    private SceneObject? _blocker;
    private SceneObject? _list;

    /// <summary>The option texts (call <see cref="RefreshShownValue"/> after changing the list in place).</summary>
    public List<string> Options
    {
        get => _options;
        set
        {
            _options = value ?? new List<string>();
            // Clamps the old index to the new list without raising the event: index 4 with two new
            // options silently becomes 1.
            Set(_value, notify: false);
            RefreshShownValue();
        }
    }

    /// <summary>The index of the chosen option.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public TextGraphic? CaptionLabel
    {
        get => _captionLabel;
        set
        {
            _captionLabel = value;
            RefreshShownValue();
        }
    }

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 64f;

    public float ItemFontSize { get; set; } = 32f;

    public Color ListColor { get; set; } = new(0.16f, 0.17f, 0.22f, 0.97f);

    public Color SelectedItemColor { get; set; } = new(0.3f, 0.45f, 0.75f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    public bool IsExpanded => _list != null;

    public event Action<int>? ValueChanged;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void RefreshShownValue()
    {
        if (_captionLabel != null)
        {
            // The range check matters because editing the list in place does not clamp the index;
            // an index past the end shows an empty caption.
            _captionLabel.Text = _value >= 0 && _value < _options.Count ? _options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
        {
            Show();
        }
    }

    /// <summary>Opens the list of options over the canvas.</summary>
    public void Show()
    {
        // Rows are a snapshot: options, sizes and colours changed while the list is open appear
        // only at the next opening.
        if (_list != null || _owner?.Transform is not RectTransform self || self.FindRootCanvas()?.RectTransform is not RectTransform root)
        {
            return;
        }

        // Created before the list, so as the earlier sibling it draws below it. Its clear image
        // draws nothing but still takes hits.
        _blocker = new SceneObject("Dropdown Blocker", new RectTransform(), root);
        _blocker.Layer = _owner.Layer;
        ((RectTransform)_blocker.Transform).Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().Clicked += Hide;

        Span<Vector3> corners = stackalloc Vector3[4];
        self.GetWorldCorners(corners);
        Vector3 bottomLeft = root.InverseTransformPoint(corners[0]);
        Vector3 bottomRight = root.InverseTransformPoint(corners[3]);
        _list = new SceneObject("Dropdown List", new RectTransform(), root);
        _list.Layer = _owner.Layer;
        var listRect = (RectTransform)_list.Transform;
        // With the pivot at the top-left, placing the list at the dropdown's bottom-left corner
        // makes it hang downwards.
        listRect.Pivot = new Vector2(0f, 1f);
        listRect.SizeDelta = new Vector2(MathF.Max(1f, bottomRight.X - bottomLeft.X), ItemHeight * _options.Count);
        listRect.AnchoredPosition = new Vector2(bottomLeft.X, bottomLeft.Y);
        _list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < _options.Count; i++)
        {
            // Each row's handler needs its own copy; capturing the loop variable would leave every
            // row choosing the final count.
            int index = i;
            var item = new SceneObject("Item " + i, new RectTransform(), listRect);
            var itemRect = (RectTransform)item.Transform;
            itemRect.AnchorMin = new Vector2(0f, 1f);
            itemRect.AnchorMax = new Vector2(1f, 1f);
            itemRect.Pivot = new Vector2(0.5f, 1f);
            itemRect.SizeDelta = new Vector2(0f, ItemHeight);
            // Rows stack down from the top edge: at height 64, row 2 sits at -128.
            itemRect.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            item.AddComponent<Image>().Color = i == _value ? SelectedItemColor : Color.Clear;
            item.AddComponent<Button>().Clicked += () => Choose(index);
            var text = new SceneObject("Text", new RectTransform(), itemRect);
            var textRect = (RectTransform)text.Transform;
            textRect.Stretch();
            textRect.OffsetMin = new Vector2(16f, 0f);
            Label label = text.AddComponent<Label>();
            label.Text = _options[i];
            label.FontSize = ItemFontSize;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Wrap = false;
            label.Color = ItemTextColor;
            label.RaycastTarget = false;
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        SceneObject.Destroy(_list);
        SceneObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    /// <summary>
    /// The popup hangs under the root canvas, not under this object, so it would stay on screen if
    /// not closed here.
    /// </summary>
    internal override void EngineDisable()
    {
        Hide();
        base.EngineDisable();
    }

    /// <summary>
    /// Closes first, so ValueChanged listeners already find the list closed and may open it again.
    /// </summary>
    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        int v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value)
        {
            // The index is the same, but the text behind it may differ after the options were
            // replaced.
            RefreshShownValue();
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
        {
            UiCallbacks.Invoke(ValueChanged, v, this, "Dropdown.ValueChanged");
        }
    }
}
