using System.Diagnostics;
using System.Globalization;
using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Halvorn.Desktop;

/// <summary>
/// Logs, at info level, how long the program took to its first battle frame and what a frame cost over the stretches
/// of that battle's game time that show how the build warms up: 0 to 2.5 s, 2.5 to 7.5 s, 7.5 to 15 s, 15 to 30 s
/// (with the mean over the first 30 s), and 30 to 60 s, the steady frame the first stretch is compared with. The
/// figures the start-up benchmark reads.
/// </summary>
internal sealed class WarmUpReport
{
    private const double FirstThirty = 30.0;

    // Where each stretch of battle time ends; the last one is the steady stretch.
    private static readonly double[] Ends = [2.5, 7.5, 15.0, 30.0, 60.0];

    private readonly long[] _ticks = new long[Ends.Length];
    private readonly int[] _frames = new int[Ends.Length];
    private double _battleStartTime = -1;
    private int _stretch;

    /// <summary>Runs one frame, timing it once the battle runs.</summary>
    public void RunFrame(Runtime runtime, int frame)
    {
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame();
        if (_stretch == Ends.Length)
        {
            return;
        }

        if (_battleStartTime < 0)
        {
            // The development scenes run without the game's data.
            if (Data.IsCreated && Data.Battle.Empty.GameStarted.Value)
            {
                _battleStartTime = runtime.Time.UnscaledTime;
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                (int compiled, long doneAfter) = CodeWarmer.Progress;
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: first battle frame {0}, {1:0} ms after the process started; {2} methods compiled ahead{3}", frame, sinceStart, compiled,
                    doneAfter > 0 ? string.Format(CultureInfo.InvariantCulture, ", all by {0} ms", doneAfter) : ", still compiling"));
            }

            return;
        }

        _ticks[_stretch] += Stopwatch.GetTimestamp() - start;
        _frames[_stretch]++;
        if (runtime.Time.UnscaledTime - _battleStartTime >= Ends[_stretch])
        {
            EndStretch();
        }
    }

    private void EndStretch()
    {
        int i = _stretch++;
        double from = i == 0 ? 0.0 : Ends[i - 1];
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: battle {0:0.#} to {1:0.#} s, {2} frames, {3:0.0} µs a frame", from, Ends[i], _frames[i], Mean(i, i)));
        if (Ends[i] == FirstThirty)
        {
            int frames = 0;
            for (int k = 0; k <= i; k++)
            {
                frames += _frames[k];
            }

            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: first {0:0} s of battle, {1} frames, {2:0.0} µs a frame", FirstThirty, frames, Mean(0, i)));
        }

        if (_stretch == Ends.Length)
        {
            double steady = Mean(i, i);
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: the first {0:0.#} s of battle ran at {1:0.00} times the steady frame ({2:0.0} µs, {3:0} to {4:0} s)", Ends[0], Mean(0, 0) / steady, steady, Ends[i - 1], Ends[i]));
        }
    }

    /// <summary>The mean microseconds a frame over stretches <paramref name="from"/> to <paramref name="to"/>.</summary>
    private double Mean(int from, int to)
    {
        long ticks = 0;
        int frames = 0;
        for (int k = from; k <= to; k++)
        {
            ticks += _ticks[k];
            frames += _frames[k];
        }

        return frames == 0 ? 0.0 : ticks * 1_000_000.0 / Stopwatch.Frequency / frames;
    }
}
