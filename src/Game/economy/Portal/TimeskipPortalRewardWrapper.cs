using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.RewardWrappers;

/// <summary>A time skip keeps its own header and text: the baffer's would name the princess in a time skip's popup.</summary>
public class TimeskipPortalRewardWrapper : TimeskipRewardWrapper, IPortalRewardWrapper
{
    /// <summary>The skip's minutes are rolled from the range (at least 1), so a plain box never skips zero time.</summary>
    public void PrepareReward(int rewardBoxEntity, int rewardIndex)
    {
        Minutes = Math.Max(1, PortalBox.Roll(PortalBox.Reward(rewardBoxEntity, rewardIndex)));
    }

    public void GiveReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, int cost, string source)
    {
        var span = TimeSpan.FromMinutes(Minutes);
        Service.Get<TimestampService>().SetTimeskip(span);
        new ActivateTimeSkipperCommand(span, source, sourceType).Execute();
        var row = new BankTimeSkipper { TimeSkipperActivationTime = Minutes, TimeSkipperPrice = 0 };
        Service.UiManager.Show<TimeSkipperShadowScreen>(TimeSkipperShadowScreen.ShadowPanelName).Setup(row, BigSprite);

        PortalBox.Fill(rewardBoxEntity, 0, 0, LargeNumber.Zero, LargeNumber.Zero, "booster", "boosters");
    }

    public void LoseReward(EcsWorld world, int rewardBoxEntity, SourceType sourceType, string source) =>
        PortalBox.Analytics.SendItemLossAnalytics("boosters", new LargeNumber(Minutes), source, "booster", sourceType);
}
