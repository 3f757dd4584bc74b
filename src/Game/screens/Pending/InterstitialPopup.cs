using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The controller of the panel "AdsPopup", which announces an interstitial before it shows. The popup itself (its
/// texts, pictures and the ad button) is not built yet: its panel is empty, and as soon as it is set up it does what
/// its button will do, closes and shows the interstitial, so the player is never left with an empty panel.
/// </summary>
public sealed class InterstitialPopup : IPanelController
{
    private Panel? _panel;

    /// <summary>The interstitial placement last set up; null before <see cref="Setup"/>.</summary>
    public string? AdsPlacement { get; private set; }

    /// <summary>Called once the interstitial is over (or was not shown).</summary>
    public Action? OnInterstitialComplete { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    /// <summary>Stores the placement and the completion callback; then closes and shows the interstitial at once.</summary>
    public void Setup(string adsPlacement, Action? onInterstitialComplete)
    {
        ArgumentNullException.ThrowIfNull(adsPlacement);
        AdsPlacement = adsPlacement;
        OnInterstitialComplete = onInterstitialComplete;
        Service.Require<UiManager>(nameof(InterstitialPopup)).Hide(Panels.AdsPopup);
        Service.Require<VelbrinService>(nameof(InterstitialPopup)).ShowInterstitial(adsPlacement, () => OnInterstitialComplete?.Invoke());
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
