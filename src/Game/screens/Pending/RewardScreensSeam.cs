using Client.Scripts.Korvath.Components;

namespace Client.Scripts.Ui;

/// <summary>
/// The reward screens that collected chests and cards open, which are not built yet. Until they are, a collected chest
/// or card is granted without a screen.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class RewardScreensSeam
{
    /// <summary>
    /// Shows a chest's content (reward, interstitial placement or null): becomes <c>UiManager.Show</c> of "RewardScreen"
    /// (<c>RewardChestScreen</c>) set up with the reward, not as a gate chest, no soft-block skip and no buffs screen.
    /// </summary>
    public static Action<RewardData, string?> ShowChestReward { get; set; } = DefaultShowChestReward;

    /// <summary>Shows the cards won (card id, amount): becomes "GeneratorCardScreen" (<c>GeneratorCardScreen</c>) and its set-up.</summary>
    public static Action<string, int> ShowCardReward { get; set; } = DefaultShowCardReward;

    public static void Reset()
    {
        ShowChestReward = DefaultShowChestReward;
        ShowCardReward = DefaultShowCardReward;
    }

    private static void DefaultShowChestReward(RewardData reward, string? interstitialPlacement)
    {
    }

    private static void DefaultShowCardReward(string cardId, int amount)
    {
    }
}
