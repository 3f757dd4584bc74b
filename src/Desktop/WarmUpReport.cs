using System.Diagnostics;
using System.Globalization;
using Client.Scripts.DataStorage;
using Halvorn.Engine;

namespace Halvorn.Desktop;

/// <summary>
/// Logs, at info level, how long the program took to its first battle frame and what a frame cost over the first
/// 30 s of that battle's game time: the figures the start-up benchmark reads to see how fast the build warms up.
/// </summary>
internal sealed class WarmUpReport
{
    private const double BattleSeconds = 30.0;

    private double _battleStartTime = -1;
    private int _battleFrames;
    private long _battleTicks;
    private bool _done;

    /// <summary>Runs one frame, timing it once the battle runs.</summary>
    public void RunFrame(Runtime runtime, int frame)
    {
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame();
        if (_done)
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
                EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: first battle frame {0}, {1:0} ms after the process started", frame, sinceStart));
            }

            return;
        }

        _battleTicks += Stopwatch.GetTimestamp() - start;
        _battleFrames++;
        if (runtime.Time.UnscaledTime - _battleStartTime >= BattleSeconds)
        {
            _done = true;
            double micros = _battleTicks * 1_000_000.0 / Stopwatch.Frequency;
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "warm-up: first {0:0} s of battle, {1} frames, {2:0.0} µs a frame", BattleSeconds, _battleFrames, micros / _battleFrames));
        }
    }
}
