using System.Diagnostics;
using System.Reflection;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using Halvorn.Tools.BackendEmulator;

namespace Halvorn.Desktop.Tests;

/// <summary>The loading screen against the backend emulator's console, both in their own processes.</summary>
public sealed class CloudSaveWindowTests : IDisposable
{
    private const string ServerKey = "window-test-server-key";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-cloud-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [WindowFact]
    public void TheLoadingScreenShowsTheBackendUserNameAsThePlayerId()
    {
        Directory.CreateDirectory(_dir);
        int port = BackendEmulator.FreePort();
        using Process emulator = StartEmulator(port);
        try
        {
            // A player who reached the sign-in level earlier: start-up signs in silently. The SDK holds at its consent
            // stage, after the remote configuration, so the loading screen stays up for the screenshot.
            using (var store = new SqliteKeyValueStore(_dir))
            {
                store.SetInt("CloudSave.AuthLevelReached", 1);
                store.Flush();
            }

            string settings = Path.Combine(_dir, "cloud.json");
            File.WriteAllText(settings, "{ \"sdk\": { \"framesPerStage\": 0, \"holdAtStage\": 3 }, \"signIn\": { \"displayName\": \"WindowTester\" }, " +
                "\"backend\": { \"production\": { \"scheme\": \"http\", \"host\": \"127.0.0.1\", \"port\": " + port + ", \"serverKey\": \"" + ServerKey + "\" } } }");
            string shot = Path.Combine(_dir, "loading.png");

            GameProcess.Result run = GameProcess.Run(
                new[] { "--data-dir", _dir, "--settings", settings, "--frames", "400", "--fixed-dt", "0.0166667", "--log-level", "info", "--screenshot", shot },
                window: true,
                TimeSpan.FromSeconds(120));

            Assert.True(run.ExitCode == 0, run.Output);
            string[] errors = run.Output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToArray();
            Assert.True(errors.Length == 0, string.Join("\n", errors));
            Assert.DoesNotContain(ServerKey, run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("eyJ", run.Output, StringComparison.Ordinal);

            // The support block at the bottom shows "Player ID:" with the user name in light text on its grey bar; with
            // no session the block is hidden and the dark background shows there.
            PngImage image = PngImage.Load(shot);
            static bool Light(byte r, byte g, byte b) => r > 190 && g > 190 && b > 190;
            static bool Bar(byte r, byte g, byte b) => r is > 45 and < 90 && g is > 45 && g < 95 && b is > 55 and < 110;
            Assert.True(image.Count(40, 805, 500, 855, Bar) > 8000, "the support id block is not showing");
            Assert.True(image.Count(165, 815, 390, 845, Light) > 150, "no user name beside \"Player ID:\"");
        }
        finally
        {
            emulator.Kill(entireProcessTree: true);
            emulator.WaitForExit(10_000);
        }
    }

    [WindowFact(Development = true)]
    public void ACopyOfAFurtherLevelBringsTheRestorePopupOverTheMainScreen()
    {
        Directory.CreateDirectory(_dir);
        int port = BackendEmulator.FreePort();
        using Process emulator = StartEmulator(port);
        try
        {
            string settings = WritePlayerSettings(port);

            // One installation plays level 9: reaching the sign-in level signs it in silently, and it uploads its copy.
            string first = Path.Combine(_dir, "first");
            GameProcess.Result upload = GameProcess.Run(
                new[] { "--data-dir", first, "--settings", settings, "--level", "9", "--frames", "400", "--fixed-dt", "0.0166667", "--mute", "--log-level", "info" },
                window: true,
                TimeSpan.FromSeconds(120));
            Assert.True(upload.ExitCode == 0, upload.Output);

            // Another installation of the same player, at level 3, finds that copy and offers it.
            string second = Path.Combine(_dir, "second");
            string shot = Path.Combine(_dir, "restore.png");
            GameProcess.Result run = GameProcess.Run(
                new[] { "--data-dir", second, "--settings", settings, "--level", "3", "--frames", "400", "--fixed-dt", "0.0166667", "--mute", "--log-level", "info", "--screenshot", shot },
                window: true,
                TimeSpan.FromSeconds(120));

            Assert.True(run.ExitCode == 0, run.Output);
            string[] errors = run.Output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToArray();
            Assert.True(errors.Length == 0, string.Join("\n", errors));

            // The popup stands over the main screen with both sides' green load buttons, left and right of the middle.
            PngImage image = PngImage.Load(shot);
            static bool Green(byte r, byte g, byte b) => g > 150 && r < 160 && b < 110;
            Assert.True(image.Count(90, 635, 235, 675, Green) > 3000, "no load button on the device side");
            Assert.True(image.Count(305, 635, 450, 675, Green) > 3000, "no load button on the cloud side");
            static bool Navy(byte r, byte g, byte b) => r < 70 && b > r + 40 && b > g + 30;
            Assert.True(image.Count(75, 420, 250, 560, Navy) > 15000, "the device side's panel is missing");
            Assert.True(image.Count(290, 420, 465, 560, Navy) > 15000, "the cloud side's panel is missing");
        }
        finally
        {
            emulator.Kill(entireProcessTree: true);
            emulator.WaitForExit(10_000);
        }
    }

    [WindowFact(Development = true)]
    public void TheDebugMenusCloudSavePageShowsTheSignedInCopysStateAndIdentities()
    {
        Directory.CreateDirectory(_dir);
        int port = BackendEmulator.FreePort();
        using Process emulator = StartEmulator(port);
        try
        {
            string settings = WritePlayerSettings(port);
            string shot = Path.Combine(_dir, "cloud-page.png");

            // Level 9 is past the sign-in level, so start-up signs in silently before the page is built.
            GameProcess.Result run = GameProcess.Run(
                new[] { "--data-dir", Path.Combine(_dir, "page"), "--settings", settings, "--level", "9", "--frames", "400", "--fixed-dt", "0.0166667", "--mute", "--log-level", "info", "--debug-menu", "Cloud Save", "--screenshot", shot },
                window: true,
                TimeSpan.FromSeconds(120));

            Assert.True(run.ExitCode == 0, run.Output);
            string[] errors = run.Output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)).ToArray();
            Assert.True(errors.Length == 0, string.Join("\n", errors));
            Assert.DoesNotContain(ServerKey, run.Output, StringComparison.Ordinal);

            // "Backend user id:" with the session's id runs onto a second line, and the user name follows its label; with
            // no session both labels would stand alone. The four "Copy" buttons are blue at the right.
            PngImage image = PngImage.Load(shot);
            static bool Light(byte r, byte g, byte b) => r > 190 && g > 190 && b > 190;
            static bool Blue(byte r, byte g, byte b) => b > 140 && b > r + 80 && b > g + 40;
            Assert.True(image.Count(15, 172, 370, 192, Light) > 250, "no backend user id on the page");
            Assert.True(image.Count(200, 212, 370, 245, Light) > 80, "no backend user name on the page");
            Assert.True(image.Count(380, 145, 530, 370, Blue) > 20000, "the copy buttons are missing");
        }
        finally
        {
            emulator.Kill(entireProcessTree: true);
            emulator.WaitForExit(10_000);
        }
    }

    /// <summary>A settings file in the test's folder: the SDK ready at once, the player "window-player" and the emulator as the production host.</summary>
    private string WritePlayerSettings(int port)
    {
        string settings = Path.Combine(_dir, "cloud.json");
        File.WriteAllText(settings, "{ \"sdk\": { \"framesPerStage\": 0 }, \"signIn\": { \"playerId\": \"window-player\", \"displayName\": \"WindowTester\" }, " +
            "\"backend\": { \"production\": { \"scheme\": \"http\", \"host\": \"127.0.0.1\", \"port\": " + port + ", \"serverKey\": \"" + ServerKey + "\" } } }");
        return settings;
    }

    private static Process StartEmulator(int port)
    {
        string configuration = typeof(CloudSaveWindowTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string dll = Path.Combine(GameProcess.RepositoryRoot, "tools", "BackendEmulator", "bin", configuration, "net10.0", "Halvorn.BackendEmulator.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { dll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", "memory", "--server-key", ServerKey })
        {
            psi.ArgumentList.Add(a);
        }

        Process process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the backend emulator");
        var listening = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains("listening", StringComparison.Ordinal))
            {
                listening.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the backend emulator did not start listening");
        }

        return process;
    }
}
