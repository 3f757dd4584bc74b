namespace Halvorn.Engine.UI;

/// <summary>The interface's component types that templates may name (each under its class name).</summary>
public static class UiComponents
{
    public static IReadOnlyList<Type> Types { get; } = new[]
    {
        typeof(Canvas),
        typeof(CanvasGroup),
        typeof(Image),
        typeof(Label),
        typeof(RichLabel),
        typeof(Button),
        typeof(Toggle),
        typeof(Slider),
        typeof(InputField),
        typeof(Dropdown),
        typeof(ScrollView),
        typeof(RectMask),
        typeof(VerticalLayoutGroup),
        typeof(HorizontalLayoutGroup),
        typeof(GridLayoutGroup),
        typeof(LayoutElement),
        typeof(ContentSizeFitter),
    };

    /// <summary>Makes the transform of a template node that has a "rect".</summary>
    public static Transform CreateRectTransform() => new RectTransform();
}
