using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The controller of the panel "RewardScreen", which shows the content of an opened chest. The screen itself (the
/// opening, the content list, the buffs popup after it) is not built yet: its panel is empty, and it closes as soon as
/// it is set up, so a chest's content is granted without a screen. Closing after a last gate's chest tells the gate
/// panel so (<see cref="GatesRewardPopupClosed"/>).
/// </summary>
public sealed class RewardChestScreen : IPanelController
{
    private Panel? _panel;

    /// <summary>The content last set up; null before <see cref="Setup"/>.</summary>
    public RewardData? RewardData { get; private set; }

    /// <summary>The interstitial placement asked for when the screen closes (none: no interstitial).</summary>
    public string? Placement { get; private set; }

    /// <summary>True when the screen shows a last gate's chest.</summary>
    public bool IsGates { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    /// <summary>Sets the screen up with a chest's content; called right after the screen is shown. Closes it at once.</summary>
    public void Setup(RewardData rewardData, bool isGates, string? placement, bool skipSoftInterstitialBlock, bool showBuffsScreen)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        RewardData = rewardData;
        Placement = placement;
        IsGates = isGates;
        Service.Require<UiManager>(nameof(RewardChestScreen)).Hide(Panels.RewardScreen);
    }

    public void DeInit()
    {
        if (IsGates)
        {
            IsGates = false;
            Service.GlobalEvent?.Dispatch(new GatesRewardPopupClosed(true));
        }

        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
