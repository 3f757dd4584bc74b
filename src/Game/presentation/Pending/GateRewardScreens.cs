using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>Raised when a gate's reward popup or chest screen closes; the gate's panels continue on it.</summary>
public sealed class GatesRewardPopupClosed : GlobalEvent
{
    public bool CanGiveReward;
}

/// <summary>
/// The controller of the panel "BuffsTemplate", which shows the two perks a frontier gate's chest gave. The popup
/// itself is not built yet: its panel is empty, and it closes as soon as it is set up, filing the interstitial it
/// took over from the chest screen.
/// </summary>
public sealed class BuffsReceivedPopup : IPanelController
{
    private Panel? _panel;

    /// <summary>The reward last set up; null before <see cref="Setup"/>.</summary>
    public RewardData? RewardData { get; private set; }

    public string? Placement { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    /// <summary>Keeps the placement for the interstitial of its closing; closes at once.</summary>
    public void Setup(RewardData rewardData, string? placement, bool skipSoftInterstitialBlock)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        RewardData = rewardData;
        Placement = placement;
        if (!string.IsNullOrEmpty(placement))
        {
            Service.TryGet<VelbrinService>()?.CreateDelayedInterstitialRequest(placement, skipSoftInterstitialBlock);
        }

        Service.Require<UiManager>(nameof(BuffsReceivedPopup)).Hide(Panels.BuffsTemplate);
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
