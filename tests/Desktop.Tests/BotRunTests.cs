using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The command-line bot run as a program: headless runs in a fresh data folder, their results file and exit code,
/// and the bot playing in the window.
/// </summary>
public sealed class BotRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-bot-" + Guid.NewGuid().ToString("N"));

    public BotRunTests()
    {
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>A headless, unpaced bot run in its own data and working folder (the stuck screenshots go to the working folder).</summary>
    private GameProcess.Result RunHeadless(string name, TimeSpan limit, params string[] extra)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        return GameProcess.Run(
            new[] { "--headless", "--fixed-dt", "0.05", "--seed", "1", "--data-dir", data }.Concat(extra),
            window: false,
            limit,
            GameProcess.ProgramPath,
            data);
    }

    private JObject Results(string name) => JObject.Parse(File.ReadAllText(Path.Combine(_dir, name, "bot-results.json")));

    private static string[] Outcomes(JObject results) => results["levels"]!.Select(l => (string)l["outcome"]!).ToArray();

    [Fact]
    public void TheBotWinsEveryShippedLevelHeadlessWithItsMetaPlayAndSavesAReportWithARowPerLevel()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        // Without settings: the host answers the bot's adverts at once, so its meta play takes their rewards.
        GameProcess.Result run = RunHeadless("levels", TimeSpan.FromMinutes(3), "--bot", "1-10", "--bot-timeout", "170");

        JObject results = Results("levels");
        Assert.True(run.ExitCode == 0, run.Output + "\n" + results);
        Assert.Equal(Enumerable.Repeat("won", 10), Outcomes(results));
        Assert.Equal(0, (int)results["errorCount"]!);
        Assert.True((bool)results["successful"]!);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(" EXCEPTION ", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_dir, "levels", "save.bin")), "a bot run writes no battle save");

        // The report: saved under the data folder, named in the results, one completion row per level.
        string reports = Path.Combine(_dir, "levels", "Assets", "BotReports");
        string report = (string)results["report"]!;
        Assert.Equal(reports, Path.GetDirectoryName(report));
        string text = File.ReadAllText(report);
        Assert.Equal(text, File.ReadAllText(Path.Combine(reports, "last_report.txt")));
        string[] lines = text.Split('\n');
        Assert.StartsWith("Levels:\t1:10\t", lines[0], StringComparison.Ordinal);
        int header = Array.FindIndex(lines, l => l.StartsWith("\tLevel number\tLevel name\t", StringComparison.Ordinal));
        Assert.True(header > 0, text);
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Level_" + n), lines.Skip(header + 1).TakeWhile(l => l.Length > 0).Select(l => l.Split('\t')[2]));

        // The meta play ran: the paid adverts of the wheel and of double income, the library, a hero's levels.
        string analytics = File.ReadAllText(Path.Combine(_dir, "levels", "analytics.jsonl"));
        Assert.Contains("ad_rewarded_roulette_spin", analytics, StringComparison.Ordinal);
        Assert.Contains("ad_rewarded_double_income", analytics, StringComparison.Ordinal);
        Assert.Contains("\"ui_library\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\tknight\t", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AReportThatCannotBeSavedEndsTheRunWithCodeOne()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        // A file where the reports' folder should be.
        string data = Path.Combine(_dir, "unsaved");
        Directory.CreateDirectory(Path.Combine(data, "Assets"));
        File.WriteAllText(Path.Combine(data, "Assets", "BotReports"), "in the way");
        GameProcess.Result run = RunHeadless("unsaved", TimeSpan.FromMinutes(2), "--bot", "1-1", "--bot-timeout", "100");

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("the report cannot be saved", run.Output, StringComparison.Ordinal);
        JObject results = Results("unsaved");
        Assert.Equal(["won"], Outcomes(results));
        Assert.Equal(JTokenType.Null, results["report"]!.Type);
    }

    [Fact]
    public void ARunThatDoesNotFinishInTimeFailsWithItsLevelStuckAndTheRestNotReached()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        // Frames of a tenth of a millisecond: the field play cannot win the first level within the 12 s (a few game
        // seconds at most), and 12 s leave a loaded machine time to reach the first battle, where the run starts.
        GameProcess.Result run = RunHeadless("timeout", TimeSpan.FromMinutes(2), "--bot", "1-2", "--bot-timeout", "12", "--fixed-dt", "0.0001");

        Assert.True(run.ExitCode == 3, run.Output);
        JObject results = Results("timeout");
        Assert.Equal(["stuck", "not reached"], Outcomes(results));
        Assert.Equal(["Level_1", "Level_2"], results["levels"]!.Select(l => (string)l["name"]!));
        Assert.True((bool)results["timedOut"]!);
        Assert.False((bool)results["successful"]!);
        Assert.Equal(1, (int)results["errorCount"]!);
        Assert.Contains("did not finish within 12 s", (string)results["errors"]![0]!, StringComparison.Ordinal);
        Assert.Equal(1, (int)results["range"]!["from"]!);
        Assert.Equal(2, (int)results["range"]!["to"]!);
        Assert.Equal(1, (int)results["seed"]!);
        Assert.Equal("Default", (string)results["strategy"]!);
        Assert.False(File.Exists(Path.Combine(_dir, "timeout", "save.bin")), "a bot run writes no battle save");
        Assert.False(File.Exists(Path.Combine(_dir, "timeout", "bot-results.json.tmp")));
    }

    [Fact]
    public void AResultsFileThatCannotBeWrittenEndsWithCodeOne()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        // The results path is a folder: neither the temporary file's move nor anything else can replace it.
        string folder = Path.Combine(_dir, "results-folder");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(folder + ".tmp");
        GameProcess.Result run = RunHeadless("unwritable", TimeSpan.FromMinutes(2), "--bot", "1-1", "--bot-timeout", "2", "--bot-results", folder);

        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Contains("the bot results cannot be written", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bot", "3-1")]
    [InlineData("--bot", "0-2")]
    [InlineData("--bot", "x")]
    [InlineData("--bot-timeout", "5")]
    [InlineData("--bot", "1-1", "--bot-timeout", "-1")]
    [InlineData("--bot", "1-1", "--bot-timeout", "NaN")]
    public void BadBotOptionsExitWithCodeTwoBeforeAnythingRuns(params string[] args)
    {
        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(_dir, "bad") }.Concat(args), window: false, TimeSpan.FromMinutes(1));
        Assert.True(run.ExitCode == 2, run.Output);
        Assert.False(Directory.Exists(Path.Combine(_dir, "bad")));
    }

    [WindowFact(Development = true)]
    public void InTheWindowTheBotSendsWarriorsBeyondTheTentsRows()
    {
        // The same level without the bot, and with it: the enemies' blue level badges are in both pictures.
        string idle = Path.Combine(_dir, "idle.png");
        string bot = Path.Combine(_dir, "bot.png");
        GameProcess.Result still = RunWindow("idle", idle);
        GameProcess.Result run = RunWindow("bot", bot, "--bot", "1-1", "--bot-timeout", "170");

        Assert.True(still.ExitCode == 0, still.Output);

        // The frame limit ends the run before the level is won: the run did not finish, so the code is 3.
        Assert.True(run.ExitCode == 3, run.Output);
        Assert.DoesNotContain(" ERROR ", run.Output, StringComparison.Ordinal);

        // Warriors (blue, green once merged) stand on the field in front of the tent's rows; the columns left of the
        // blue tower are looked at, since the bot's camera moves the tower. By this frame the bot has merged its first
        // four into two, which draw some 80 pixels each at the depth of the first gate.
        int before = PngImage.Load(idle).Count(100, 300, 360, 680, Warrior);
        int after = PngImage.Load(bot).Count(100, 300, 360, 680, Warrior);
        Assert.True(after > before + 100, "no warrior beyond the tent's rows: " + before + " blue pixels without the bot, " + after + " with it");
    }

    private GameProcess.Result RunWindow(string name, string shot, params string[] extra)
    {
        // A tutorial-free level 1: the first battle's tutorial would hold the buttons and the field.
        GameDataFolder.SwitchTutorialOff(Path.Combine(_dir, name));
        return GameProcess.Run(
            new[] { "--data-dir", Path.Combine(_dir, name), "--seed", "1", "--fixed-dt", "0.05", "--mute", "--frames", "190", "--screenshot", shot }.Concat(extra),
            window: true,
            TimeSpan.FromMinutes(3),
            GameProcess.ProgramPath,
            _dir);
    }

    private static bool Warrior(byte r, byte g, byte b) => (b > 150 && b > r + 70 && b > g + 40) || (g > 140 && b > r + 10 && g > b + 60);
}
/// <summary>The bot's options as the program's parser takes them, in either build.</summary>
public sealed class BotOptionTests
{
#if FENWOLD_DEVELOPMENT
    [Theory]
    [InlineData(new[] { "--bot", "1-3" }, 1, 3, 600d, null)]
    [InlineData(new[] { "--bot", "2-2", "--bot-timeout", "90.5", "--bot-results", "out.json" }, 2, 2, 90.5d, "out.json")]
    public void TheDevelopmentBuildTakesARangeATimeoutAndAResultsFile(string[] args, int from, int to, double timeout, string? results)
    {
        DesktopOptions? options = DesktopOptions.Parse(args, out string? error);
        Assert.True(options != null, error);
        Assert.Equal(from, options.BotFrom);
        Assert.Equal(to, options.BotTo);
        Assert.Equal(timeout, options.BotTimeout);
        Assert.Equal(results, options.BotResults);
    }

    [Theory]
    [InlineData(new[] { "--bot", "2-1" }, "--bot needs a level range")]
    [InlineData(new[] { "--bot" }, "--bot needs a level range")]
    [InlineData(new[] { "--bot-results", "x.json" }, "give --bot FROM-TO")]
    [InlineData(new[] { "--bot", "1-1", "--no-dev-tools" }, "--bot needs the development tools")]
    [InlineData(new[] { "--bot", "1-1", "--bot-timeout", "Infinity" }, "--bot-timeout needs seconds")]
    public void MistakesAreNamed(string[] args, string expected)
    {
        Assert.Null(DesktopOptions.Parse(args, out string? error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
#else
    [Fact]
    public void APlayersBuildRefusesTheBot()
    {
        Assert.Null(DesktopOptions.Parse(["--bot", "1-3"], out string? error));
        Assert.Contains("--bot is a development option", error, StringComparison.Ordinal);
    }
#endif
}
