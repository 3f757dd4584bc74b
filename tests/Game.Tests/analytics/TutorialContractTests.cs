/*
 * Checks what reaches the analytics recorder when tutorial progress is reported. The first two
 * tests set up a battle world and a recorder before starting LevelAnalytics, then read the
 * recorded calls, once after direct method calls and once after events dispatched through the
 * world. The third fires an offer trigger in an offers world and reads the logged event from
 * there.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Halvorn.Game.Tests.Economy.Offers;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Analytics;

/// <summary>
/// What the tutorial takes from the analytics, checked against its own code: the ftue step call, the SDK's
/// tutorial-completed call on the framework's event, and the completed count in the offer trigger's record.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void AStepIsReportedUnderItsTutorialsAnalyticsIdUnlessItHasNoText()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        var analytics = LevelAnalytics.Start();

        // Empty and null text must both return without a call; Assert.Single fails if either of
        // them is recorded beside the real step.
        analytics.SendTutorialStepEvent(TutorialSystem.AnalyticsId, string.Empty);
        analytics.SendTutorialStepEvent(TutorialSystem.AnalyticsId, null!);
        analytics.SendTutorialStepEvent(TutorialSystem.AnalyticsId, "010:Buy_First_Warrior");

        (string call, object?[] args) = Assert.Single(recorder.Calls);
        Assert.Equal("trackTutorialStep", call);
        Assert.Equal(new object?[] { "ftue", "010:Buy_First_Warrior" }, args);
    }

    [Fact]
    public void TheRegisteredAnalyticsReportEveryCompletedEventToTheSdk()
    {
        using var world = new BattleWorld();
        using var recorder = new AnalyticsRecorder();
        LevelAnalytics.Start();

        // The same event goes out twice, because a second completion must be reported again and
        // not be swallowed as a repeat.
        world.Events.Dispatch(new TutorialCompletedEvent());
        world.Events.Dispatch(new TutorialCompletedEvent());

        Assert.Equal(["trackTutorialCompleted", "trackTutorialCompleted"], recorder.Calls.Select(c => c.Call));
    }

    [Fact]
    public void AnOfferTriggerByATutorialIsReportedWithTheNumberOfCompletedTutorials()
    {
        using var w = new OffersWorld(OffersWorld.Table(1, 1, false, ("a", string.Empty)));
        Data.Meta.CompletedTutorials.Add(TutorialSystem.BuyUnitTutorial);
        // The suffix counts stored ids, known or not: two entries give tutorial_step_2.
        Data.Meta.CompletedTutorials.Add("AnIdNoTutorialKnows");

        w.Trigger(OfferTrigger.TutorialStep);

        Assert.Equal("tutorial_step_2", (string)w.Events(EventNames.OfferTriggered).First()["trigger"]!);
    }
}
