using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The popup ("AdsPopup") that announces an interstitial before it shows. It has no close button: its one button
/// shows the interstitial, and when that is over (at once when none shows) the completion callback runs and the popup
/// closes.
/// </summary>
public sealed class InterstitialPopup : BasePopup
{
    public const string Name = "AdsPopup";
    public const string AdsButtonId = "InterstitialPopup_AdsButton";
    public const string DescriptionKey = "Every ad you watch brings you closer to final level";

    private ActionBind _adsButton = null!;
    private bool _pressed;

    public override string PopupName => Name;

    /// <summary>The interstitial placement set up last; null before <see cref="Setup"/>.</summary>
    public string? AdsPlacement { get; private set; }

    /// <summary>Called once the interstitial is over (or was not shown).</summary>
    public Action? OnInterstitialComplete { get; private set; }

    public override void Init(Panel panel)
    {
        base.Init(panel);
        if (CloseButtonObject != null)
        {
            CloseButtonObject.SceneObject.SetActive(false);
        }

        _adsButton = UiUtils.CreateActionBind(panel, "AdsButton", AdsButtonId, true);
        _adsButton.Triggered += OnAdsButton;
        panel.Bind<LocalisedLabelBind>("AdsButtonText").SetLocalisation("UI.Adinter.Button");
        panel.Bind<LocalisedLabelBind>("Header").SetLocalisation("UI.Adinter.Title");
        panel.Bind<LocalisedLabelBind>("Description").SetLocalisation(DescriptionKey);
        panel.Bind<SceneObjectBind>("ImageGold").SceneObject.SetActive(false);
        panel.Bind<SceneObjectBind>("ImageHammers").SceneObject.SetActive(false);
        panel.Bind<SceneObjectBind>("ImageWarrior").SceneObject.SetActive(false);
        panel.Bind<SceneObjectBind>("ImageAds").SceneObject.SetActive(true);
    }

    /// <summary>Stores the placement and the completion callback.</summary>
    public void Setup(string adsPlacement, Action? onInterstitialComplete)
    {
        ArgumentNullException.ThrowIfNull(adsPlacement);
        AdsPlacement = adsPlacement;
        OnInterstitialComplete = onInterstitialComplete;
    }

    public override void DeInit()
    {
        _adsButton.Triggered -= OnAdsButton;
        base.DeInit();
    }

    private void OnAdsButton()
    {
        // One interstitial per popup: presses during the advert or the close animation do nothing.
        if (_pressed || AdsPlacement == null)
        {
            return;
        }

        _pressed = true;
        Service.Require<VelbrinService>(nameof(InterstitialPopup)).ShowInterstitial(AdsPlacement, AfterInterstitial);
    }

    private void AfterInterstitial()
    {
        OnInterstitialComplete?.Invoke();
        CloseButtonOnTriggered();
    }
}
