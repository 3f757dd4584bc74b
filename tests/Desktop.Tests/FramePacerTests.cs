/*
 * Checks frame pacing without real waiting: each test hands the pacer a fake clock's reading and
 * sleep, adds a frame's work to the clock by hand, then calls EndFrame and looks at where the
 * clock stands. Slots are counted from the time at which the pacer was built, so it must be
 * created before the first frame's work is added. The last test covers the command-line option
 * instead.
 */
using System.Diagnostics;

namespace Halvorn.Desktop.Tests;

public sealed class FramePacerTests
{
    private static readonly long Frame = Stopwatch.Frequency / 60;

    /// <summary>A clock that moves only by the frames' work and the pacer's sleeps (each overshooting a little).</summary>
    private sealed class FakeClock
    {
        public long Now;
        public long Overshoot;
        public readonly List<long> Sleeps = new();

        public void Sleep(TimeSpan time)
        {
            // Converts 100 ns TimeSpan ticks to Stopwatch ticks, the unit of Now; the division
            // drops any fraction.
            long ticks = time.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
            Sleeps.Add(ticks);
            Now += ticks + Overshoot;
        }
    }

    [Fact]
    public void FramesEndOnTheBoundariesOfTheScheduleHoweverMuchEachSleepOvershoots()
    {
        // Were overshoots carried over, 120 of them at a twentieth of a slot would end the run six
        // slots late.
        var clock = new FakeClock { Now = 1_000, Overshoot = Frame / 20 };
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        for (int i = 1; i <= 120; i++)
        {
            clock.Now += Frame / 10;
            pacer.EndFrame(1 / 60.0);
        }

        // 120 frames take 2 s of real time, give or take the last sleep's overshoot and the rounding to a sleep's 100 ns.
        long expected = 1_000 + 120 * (Stopwatch.Frequency / 60);
        Assert.InRange(clock.Now, expected - 200, expected + Frame / 20 + 200);
    }

    [Fact]
    public void AFrameOverItsSlotWaitsForTheNextBoundaryAndTheFramesAfterItKeepTheSchedule()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        // Work of 2.5 slots has missed boundaries 1 and 2, so the wait is half a slot, to boundary
        // 3.
        clock.Now += Frame * 5 / 2;
        pacer.EndFrame(1 / 60.0);
        Assert.Equal(3 * Frame, clock.Now, tolerance: 200);

        clock.Now += Frame / 4;
        pacer.EndFrame(1 / 60.0);
        Assert.Equal(4 * Frame, clock.Now, tolerance: 200);
    }

    [Fact]
    public void AFrameEndingOnItsBoundarySleepsNot()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(() => clock.Now, clock.Sleep);
        clock.Now += Frame;
        // Passes the truncated Frame back as seconds, since 1 / 60.0 could put the boundary a
        // fraction of a tick later.
        pacer.EndFrame(Frame / (double)Stopwatch.Frequency);
        Assert.Empty(clock.Sleeps);
    }

    [Fact]
    public void PacedBelongsToAFixedFrameTime()
    {
        DesktopOptions? options = DesktopOptions.Parse(["--headless", "--fixed-dt", "0.05", "--paced"], out string? error);
        Assert.Null(error);
        Assert.True(options!.Paced);
        Assert.False(DesktopOptions.Parse(["--headless", "--fixed-dt", "0.05"], out _)!.Paced);

        Assert.Null(DesktopOptions.Parse(["--headless", "--paced"], out error));
        Assert.Contains("--fixed-dt", error, StringComparison.Ordinal);
    }
}
