using System.Globalization;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Platform.Settings;

namespace Halvorn.Platform.Sdk;

// Adverts: availability, the modal advert panel with its countdown, the instant modes and the close callbacks.
public sealed partial class DesktopVelbrinSdk
{
    public const string AdPanelTemplate = "Templates/Sdk/AdPanel";

    private readonly HashSet<string> _unavailablePlacements = new(StringComparer.Ordinal);

    // The last close callback per kind: a new show replaces it; a close calls it once and forgets it.
    private Action? _interstitialClose;
    private Action<bool>? _rewardedClose;

    // A close waiting for its platform step: the frame it was asked in (−1: none) and, for a rewarded advert, the flag.
    private long _interstitialCloseFrame = -1;
    private long _rewardedCloseFrame = -1;
    private bool _rewardedEarned;

    private SceneObject? _adPanel;
    private AdKind _adKind;
    private string _adPlace = string.Empty;
    private float _adRemaining;
    private int _shownCountdown = -1;
    private bool _adShowing;

    private enum AdKind
    {
        Interstitial,
        Rewarded,
    }

    /// <summary>How adverts end: the sandbox panel, or at once (from the settings; an automatic run answers them at once).</summary>
    public AdsMode AdsMode { get; set; }

    /// <summary>Whether interstitials are available at all (from the settings; the debug menu may flip it).</summary>
    public bool InterstitialAvailable { get; set; }

    /// <summary>Whether rewarded adverts are available at all (from the settings; the debug menu may flip it).</summary>
    public bool RewardedAvailable { get; set; }

    /// <summary>True while the advert panel shows.</summary>
    public bool IsAdShowing => _adShowing;

    /// <summary>The advert panel's object once it was made (null before the first panel advert).</summary>
    public SceneObject? AdPanel => _adPanel;

    /// <summary>Makes one placement available or unavailable, whatever its kind.</summary>
    public void SetPlacementAvailable(string place, bool available)
    {
        if (available)
        {
            _unavailablePlacements.Remove(place);
        }
        else
        {
            _unavailablePlacements.Add(place);
        }
    }

    public bool IsInterstitialAvailable(string place, int countdown) => InterstitialAvailable && !_unavailablePlacements.Contains(place ?? string.Empty);

    public bool IsRewardedAvailable(string place) => RewardedAvailable && !_unavailablePlacements.Contains(place ?? string.Empty);

    public bool ShowInterstitial(string place, Action? onClose, int countdown)
    {
        if (!IsInterstitialAvailable(place, countdown))
        {
            EngineLog.Log("AdsManager.ShowInterstitial: no interstitial for " + place);
            return false;
        }

        _interstitialClose = onClose;
        _interstitialCloseFrame = -1;
        Open(AdKind.Interstitial, place);
        return true;
    }

    public void ShowRewarded(string place, Action<bool>? onClose)
    {
        _rewardedClose = onClose;
        _rewardedCloseFrame = -1;
        if (!IsRewardedAvailable(place))
        {
            EngineLog.Log("AdsManager.ShowRewarded: no rewarded advert for " + place);
            RequestClose(AdKind.Rewarded, earned: false, _runtime.Time.FrameCount);
            return;
        }

        Open(AdKind.Rewarded, place);
    }

    private void Open(AdKind kind, string place)
    {
        EngineLog.Log((kind == AdKind.Interstitial ? "AdsManager.ShowInterstitial: " : "AdsManager.ShowRewarded: ") + place);
        if (AdsMode != AdsMode.Panel)
        {
            RequestClose(kind, AdsMode == AdsMode.InstantSuccess, _runtime.Time.FrameCount);
            return;
        }

        if (_adShowing && _adKind != kind)
        {
            // One advert at a time: the other kind's advert ends unearned.
            RequestClose(_adKind, earned: false, _runtime.Time.FrameCount);
        }

        if (_adPanel == null || !_adPanel.IsAlive())
        {
            _adPanel = _overlay.CreatePanel(AdPanelTemplate);
            if (_adPanel == null)
            {
                RequestClose(kind, earned: false, _runtime.Time.FrameCount);
                return;
            }

            WireAdPanel(_adPanel);
        }

        _adKind = kind;
        _adPlace = place;
        _adRemaining = _adsSettings.Seconds;
        _shownCountdown = -1;
        _adShowing = true;
        SdkOverlay.SetText(_adPanel, "Window/Title", kind == AdKind.Interstitial ? "Advert" : "Rewarded advert");
        SdkOverlay.SetText(_adPanel, "Window/Message", "Sandbox advert\n" + place);
        SdkOverlay.SetActive(_adPanel, "Window/SkipButton", kind == AdKind.Rewarded);
        UpdateAdButtons();
        _adPanel.Transform.SetAsLastSibling();
        _adPanel.SetActive(true);
    }

    private void WireAdPanel(SceneObject panel)
    {
        SdkOverlay.SetText(panel, "Window/CloseButton/Caption", "Close");
        SdkOverlay.SetText(panel, "Window/FinishedButton/Caption", "Finished");
        SdkOverlay.SetText(panel, "Window/SkipButton/Caption", "Skip");
        Button? close = SdkOverlay.FindButton(panel, "Window/CloseButton");
        Button? finished = SdkOverlay.FindButton(panel, "Window/FinishedButton");
        Button? skip = SdkOverlay.FindButton(panel, "Window/SkipButton");
        if (close != null)
        {
            close.Clicked += () => ClosePanel(AdKind.Interstitial, earned: false);
        }

        if (finished != null)
        {
            finished.Clicked += () => ClosePanel(AdKind.Rewarded, earned: true);
        }

        if (skip != null)
        {
            skip.Clicked += () => ClosePanel(AdKind.Rewarded, earned: false);
        }
    }

    private void ClosePanel(AdKind kind, bool earned)
    {
        if (!_adShowing || _adKind != kind)
        {
            return;
        }

        _adShowing = false;
        _adPanel?.SetActive(false);

        // Clicks arrive in the input step, before this frame's platform step, which then delivers the close.
        RequestClose(kind, earned, _runtime.Time.FrameCount - 1);
    }

    private void RequestClose(AdKind kind, bool earned, long frame)
    {
        if (kind == AdKind.Interstitial)
        {
            _interstitialCloseFrame = frame;
        }
        else
        {
            _rewardedCloseFrame = frame;
            _rewardedEarned = earned;
        }
    }

    private void TickAdverts()
    {
        if (_adShowing && _adPanel != null)
        {
            if (!_adPanel.IsAlive())
            {
                _adShowing = false;
                RequestClose(_adKind, earned: false, _runtime.Time.FrameCount - 1);
            }
            else if (_adRemaining > 0f)
            {
                _adRemaining -= _runtime.Time.UnscaledDeltaTime;
                UpdateAdButtons();
            }
        }

        long frame = _runtime.Time.FrameCount;
        if (_interstitialCloseFrame >= 0 && _interstitialCloseFrame < frame)
        {
            _interstitialCloseFrame = -1;
            Action? close = _interstitialClose;
            _interstitialClose = null;
            EngineLog.Log("AdsManager.OnInterstitialClosed");
            Deliver(close);
        }

        if (_rewardedCloseFrame >= 0 && _rewardedCloseFrame < frame)
        {
            _rewardedCloseFrame = -1;
            Action<bool>? close = _rewardedClose;
            _rewardedClose = null;
            bool earned = _rewardedEarned;
            EngineLog.Log("AdsManager.OnRewardedClosed: rewarded=" + (earned ? "True" : "False"));
            if (close != null)
            {
                try
                {
                    close(earned);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("AdsManager.OnRewardedClosed", e);
                }
            }
        }
    }

    private static void Deliver(Action? close)
    {
        if (close == null)
        {
            return;
        }

        try
        {
            close();
        }
        catch (Exception e)
        {
            EngineLog.Exception("AdsManager.OnInterstitialClosed", e);
        }
    }

    private void UpdateAdButtons()
    {
        if (_adPanel == null)
        {
            return;
        }

        bool done = _adRemaining <= 0f;
        int seconds = done ? 0 : (int)MathF.Ceiling(_adRemaining);
        if (seconds != _shownCountdown)
        {
            _shownCountdown = seconds;
            SdkOverlay.SetText(_adPanel, "Window/Countdown", done ? string.Empty : seconds.ToString(CultureInfo.InvariantCulture));
            SdkOverlay.SetActive(_adPanel, "Window/CloseButton", done && _adKind == AdKind.Interstitial);
            SdkOverlay.SetActive(_adPanel, "Window/FinishedButton", done && _adKind == AdKind.Rewarded);
        }
    }

    /// <summary>The placement of the advert that shows (empty when none does).</summary>
    public string ShowingPlacement => _adShowing ? _adPlace : string.Empty;
}
