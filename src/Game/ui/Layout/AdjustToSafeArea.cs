using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui;

/// <summary>Which edge of the safe area a top-level element keeps to.</summary>
public enum SafeAreaAlign
{
    Top = 0,
    Bottom = 1,
    Stretch = 2,
}

/// <summary>
/// Anchors a top-level interface element to the top or bottom edge of the screen's safe area, or stretches it between
/// both, leaving room at the bottom for the advertising banner when the element asks for it. Runs once when the
/// element starts; horizontal anchors are left as the template has them.
/// </summary>
public sealed class AdjustToSafeArea : Behaviour
{
    /// <summary>The banner's height in density-independent points.</summary>
    private const float _velbrinBannerSize = 100f;

    // Tall screens that report no cut-out still lose this band at the top (the status bar) and 204 pixels in all.
    private const float TallScreenTopShare = 0.04187192f;
    private const float TallScreenLostHeight = 204f;
    private const float TallScreenRatio = 2.1f;

    [Serialized] private SafeAreaAlign align;
    [Serialized] private bool canHaveVelbrinBanner;
    private Rect _lastSafeArea;

    public SafeAreaAlign Alignment
    {
        get => align;
        set => align = value;
    }

    public bool CanHaveVelbrinBanner
    {
        get => canHaveVelbrinBanner;
        set => canHaveVelbrinBanner = value;
    }

    /// <summary>The safe area the last alignment used.</summary>
    public Rect LastSafeArea => _lastSafeArea;

    /// <summary>
    /// The safe area in pixels: the screen's own, except that a tall screen (height over width above 2.1) whose safe
    /// area is the whole screen loses its top band and 204 pixels of height.
    /// </summary>
    public static Rect GetSafeArea(Rect safeArea, int screenWidth, int screenHeight)
    {
        bool wholeScreen = (int)safeArea.Width == screenWidth && (int)safeArea.Height == screenHeight;
        bool tall = screenWidth > 0 && (float)screenHeight / screenWidth > TallScreenRatio;
        if (wholeScreen && tall)
        {
            return new Rect(0f, TallScreenTopShare * screenHeight, screenWidth, screenHeight - TallScreenLostHeight);
        }

        return safeArea;
    }

    /// <summary>The banner's height in pixels at <paramref name="dpi"/> dots per inch.</summary>
    public static float CalculateBannerSizeInPixels(float dpi) => dpi / 160f * _velbrinBannerSize;

    /// <summary>Applies the alignment to the element's vertical anchors with the current screen.</summary>
    public void Align()
    {
        Rect safeArea = GetSafeArea(Screen.SafeArea, Screen.Width, Screen.Height);
        Align(safeArea, Screen.Height, CalculateBannerSizeInPixels(Screen.Dpi));
    }

    protected override void Start() => Align();

    private void Align(Rect safeArea, float screenHeight, float banner)
    {
        if (Transform is not RectTransform rect || screenHeight <= 0f)
        {
            return;
        }

        float bottom = (safeArea.Y + (canHaveVelbrinBanner ? banner : 0f)) / screenHeight;
        float top = (safeArea.Y + safeArea.Height) / screenHeight;
        switch (align)
        {
            case SafeAreaAlign.Top:
                SetVerticalAnchors(rect, top, top);
                break;
            case SafeAreaAlign.Bottom:
                SetVerticalAnchors(rect, bottom, bottom);
                break;
            case SafeAreaAlign.Stretch:
                SetVerticalAnchors(rect, bottom, top);
                break;
        }

        _lastSafeArea = safeArea;
    }

    private static void SetVerticalAnchors(RectTransform rect, float min, float max)
    {
        rect.AnchorMin = new Vector2(rect.AnchorMin.X, min);
        rect.AnchorMax = new Vector2(rect.AnchorMax.X, max);
    }
}
