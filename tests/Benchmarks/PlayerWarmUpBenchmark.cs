using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Halvorn.Tests.Support;

namespace Halvorn.Benchmarks;

/// <summary>
/// The player's program as it starts: the Release build of src/Desktop (the set-up builds it, as the window tests
/// do, so a stale build is never measured), run headless with a fixed frame time on a fresh data folder.
/// <see cref="StartToFirstBattleFrame"/> is the time from starting the process to the log line of its first battle
/// frame; <see cref="FirstThirtySecondsOfBattle"/> runs on to the line of the battle's first 30 s of game time, which
/// also names the mean frame cost over them, and <see cref="SixtySecondsOfBattle"/> on to the steady stretch (30 to
/// 60 s), printing every stretch's mean frame and how the first 2.5 s compare with the steady frame (in the
/// benchmark's log). Set <c>HALVORN_BEFORE_PROGRAM</c> to
/// another build's Halvorn.dll (for instance one of main) to measure it in the same run, and
/// <c>HALVORN_WARMUP_DATA</c> to a data folder to copy for every start (one whose player reached level 10, say), and
/// <c>HALVORN_WARMUP_PACED=1</c> to keep the frames to real time (<c>--paced</c>), as a player's window does: the
/// runtime's recompiling of hot methods then happens within the battle's first seconds as it does for a player.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PlayerWarmUpBenchmark
{
    private const string FirstBattleLine = "warm-up: first battle frame";
    private const string ThirtySecondsLine = "warm-up: first 30 s of battle";
    private const string SteadyLine = "times the steady frame";

    [ParamsSource(nameof(Programs))]
    public string Program { get; set; } = "current";

    public static IEnumerable<string> Programs()
    {
        yield return "current";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HALVORN_BEFORE_PROGRAM")))
        {
            yield return "before";
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        if (Program == "current")
        {
            GameProcess.BuildReleaseProgram();
        }
    }

    [Benchmark]
    public void StartToFirstBattleFrame() => RunUntil(FirstBattleLine);

    [Benchmark]
    public void FirstThirtySecondsOfBattle()
    {
        string line = RunUntil(ThirtySecondsLine);
        Console.WriteLine("// " + Program + ": " + line[line.IndexOf(ThirtySecondsLine, StringComparison.Ordinal)..]);
    }

    [Benchmark]
    public void SixtySecondsOfBattle()
    {
        // An older build logs only its first 30 s: its lines up to the end are printed.
        var lines = new List<string>();
        RunUntil(SteadyLine, lines, required: Program == "current");
        foreach (string line in lines)
        {
            Console.WriteLine("// " + Program + ": " + line[line.IndexOf("warm-up:", StringComparison.Ordinal)..]);
        }
    }

    private string ProgramPath =>
        Program == "before" ? Environment.GetEnvironmentVariable("HALVORN_BEFORE_PROGRAM")! : GameProcess.ReleaseProgramPath;

    /// <summary>
    /// Starts the program and returns the first log line that contains <paramref name="marker"/>, then stops it;
    /// <paramref name="warmUpLines"/> collects every warm-up line up to it. A program that ends without the line fails
    /// the run unless the line is not <paramref name="required"/> (the empty line then).
    /// </summary>
    private string RunUntil(string marker, List<string>? warmUpLines = null, bool required = true)
    {
        string data = Path.Combine(Path.GetTempPath(), "halvorn-warmup-" + Guid.NewGuid().ToString("N"));
        CopyData(data);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { ProgramPath, "--headless", "--fixed-dt", (1 / 60.0).ToString(CultureInfo.InvariantCulture), "--seed", "1", "--frames", "6000", "--log-level", "info", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }

        if (Environment.GetEnvironmentVariable("HALVORN_WARMUP_PACED") == "1")
        {
            psi.ArgumentList.Add("--paced");
        }

        using Process process = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + ProgramPath);
        // The log goes to standard error.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        try
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                if (line.Contains("warm-up:", StringComparison.Ordinal))
                {
                    warmUpLines?.Add(line);
                }

                if (line.Contains(marker, StringComparison.Ordinal))
                {
                    return line;
                }
            }

            return required ? throw new InvalidOperationException(ProgramPath + " ended without logging \"" + marker + "\"") : string.Empty;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    private static void CopyData(string into)
    {
        Directory.CreateDirectory(into);
        string? from = Environment.GetEnvironmentVariable("HALVORN_WARMUP_DATA");
        if (string.IsNullOrEmpty(from))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(into, Path.GetFileName(file)));
        }
    }
}
