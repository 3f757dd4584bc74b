using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.DebugMenu;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Halvorn.Game.Tests.Debug.Overlays;

[Collection("Runtime")]
public class FpsCounterTests
{
    private const string Template = "Templates/Debug/FpsCounter";

    private static FpsCounterUi Make(OverlayFixture f)
    {
        Data.Settings.FpsCounterEnabled.Value = true;
        return f.Make<FpsCounterUi>(Template);
    }

    /// <summary>64 frames of 1/64 s reach exactly one second, which does not close the window; the next frame does.</summary>
    private static void Window(OverlayFixture f, float lastFrame)
    {
        f.Frames(64, 1f / 64f);
        f.Frames(1, lastFrame);
    }

    [Fact]
    public void EachSecondShowsTheRateAndOnceTheBattleRunsCountsItIntoItsBand()
    {
        using var f = new OverlayFixture();
        FpsCounterUi counter = Make(f);
        f.Frames(1, 0.5f);
        Assert.True(counter.IsShown);
        Assert.Equal(string.Empty, counter.Text);
        f.Frames(1, 0.6f);
        Assert.Equal("1.8", counter.Text);

        // Before the battle runs the rate is shown but not counted.
        Window(f, 0.05f);
        Assert.Equal("61.9", counter.Text);
        Assert.Equal(0, counter.TotalSamples);

        // 65 frames in 1.05 s (61.9 a second) count into the last band.
        Data.Battle.Empty.GameStarted.Value = true;
        Window(f, 0.05f);
        Assert.Equal("0 0 0 0 0 100 61.9", counter.Text);

        // 10 frames in 1.001 s (9.99 a second) count into the first; the shares are whole percentages, truncated.
        f.Frames(10, 0.1001f);
        Window(f, 0.05f);
        Assert.Equal("33 0 0 0 0 66 61.9", counter.Text);
        Assert.Equal(3, counter.TotalSamples);
    }

    [Fact]
    public void ACompletedStageShowsItsBandsUnderTheLiveRateForThirtySecondsWhileTheNextStageCountsAfresh()
    {
        using var f = new OverlayFixture();
        FpsCounterUi counter = Make(f);
        Data.Battle.Empty.GameStarted.Value = true;
        Window(f, 0.05f);
        f.CompleteStage();
        Assert.Equal("0 0 0 0 0 100 ", counter.SavedText);
        Assert.Equal(0, counter.TotalSamples);

        // 35 frames a second: the band 30-40.
        f.Frames(36, 1f / 35f);
        Assert.Equal("0 0 0 100 0 0 35.0\n0 0 0 0 0 100 ", counter.Text);

        f.Frames(28 * 35, 1f / 35f);
        Assert.NotNull(counter.SavedText);
        f.Frames(2 * 35, 1f / 35f);
        Assert.Null(counter.SavedText);
        f.Frames(36, 1f / 35f);
        Assert.DoesNotContain('\n', counter.Text);

        // A stage completed before any counted second leaves no second line.
        f.CompleteStage();
        f.CompleteStage();
        Assert.Equal(string.Empty, counter.SavedText);
        Data.Battle.Empty.GameStarted.Value = false;
        f.Frames(36, 1f / 35f);
        Assert.Equal("35.0", counter.Text);
    }

    [Fact]
    public void SwitchedOffItHidesKeepsItsCountsAndStopsListeningToStages()
    {
        using var f = new OverlayFixture();
        FpsCounterUi counter = Make(f);
        Graphic background = counter.Transform.Parent!.SceneObject.GetComponent<Graphic>()!;
        Data.Battle.Empty.GameStarted.Value = true;
        Window(f, 0.05f);
        Assert.True(background.Enabled);

        Data.Settings.FpsCounterEnabled.Value = false;
        f.Frames(1, 0.5f);
        Assert.False(counter.IsShown);
        Assert.False(background.Enabled);
        f.CompleteStage();
        f.Frames(120, 0.5f);
        Assert.Equal(1, counter.TotalSamples);

        Data.Settings.FpsCounterEnabled.Value = true;
        Window(f, 0.05f);
        Assert.True(counter.IsShown && background.Enabled);
        Assert.Equal(2, counter.TotalSamples);
        f.CompleteStage();
        Assert.Equal(0, counter.TotalSamples);
    }

    [Fact]
    public void TheFrameTimeOverlayRemovesItselfWhenMadeAndTheSamplesRingGivesItsMedian()
    {
        using var f = new OverlayFixture();
        var holder = new SceneObject("FrameTimes");
        holder.AddComponent<FrameTimesUi>();
        f.Frames(1, 0.02f);
        Assert.False(holder.IsAlive());

        // Slots never written count as 0, so ten pushes into 120 slots leave the median at 0.
        var ring = new SamplesArray(120);
        for (int i = 0; i < 10; i++)
        {
            ring.Push(5f);
        }

        Assert.Equal(0f, ring.GetMedian());

        // An even count takes the upper middle value; the oldest sample is the one written over.
        var small = new SamplesArray(4);
        foreach (float sample in new[] { 9f, 1f, 3f, 2f, 7f })
        {
            small.Push(sample);
        }

        Assert.Equal(3f, small.GetMedian());
    }
}
