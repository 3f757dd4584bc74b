using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// The battle save is written off the frame and still survives a kill at any moment: killed at different moments of a
/// played battle, the program leaves the last whole save (never a torn one) and the next start loads it.
/// </summary>
public sealed class BattleSaveKillTests
{
    private const string CorruptedMessage = "Save was corrupted. Starting from clear save";

    [Fact]
    public void KillsDuringPlayLeaveAWholeSaveThatTheNextStartLoads()
    {
        using var folder = new GameDataFolder("halvorn-save-kill-");
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), """{ "sdk": { "framesPerStage": 0 } }""");
        string save = Path.Combine(folder.Path, "save.bin");
        string content = Path.Combine(folder.Path, "content");
        CopyContentSavingEveryFrame(content);
        string[] args = ["--headless", "--data-dir", folder.Path, "--content", content, "--fixed-dt", "0.016", "--seed", "1", "--log-level", "info"];
        var random = new Random(66);

        // With an autosave period of 0 the battle saves in every frame: the writer is always busy, and each kill
        // lands a few milliseconds after a stretch of battle ended, while saves are being handed over and written.
        foreach (string moment in new[] { "battle 0 to 2.5 s", "battle 2.5 to 7.5 s", "battle 7.5 to 15 s", "battle 15 to 30 s", "battle 0 to 2.5 s" })
        {
            int delay = random.Next(0, 25);
            GameProcess.Result killed = GameProcess.RunAndKill(
                [.. args, "--frames", "20000"],
                line =>
                {
                    if (!line.Contains("warm-up: " + moment, StringComparison.Ordinal))
                    {
                        return false;
                    }

                    Thread.Sleep(delay);
                    return true;
                },
                TimeSpan.FromMinutes(2));
            Assert.True(killed.ExitCode == -1, "not killed at " + moment + ":\n" + killed.Output);
            Assert.True(File.Exists(save), "no battle save after the kill at " + moment);

            GameProcess.Result next = GameProcess.Run([.. args, "--frames", "300"], window: false, TimeSpan.FromMinutes(2));
            Assert.True(next.ExitCode == 0, next.Output);
            // (The fixed frame time runs the game's clock ahead of the device's, which the next start reports; the save
            // itself must load without a word.)
            Assert.DoesNotContain(CorruptedMessage, next.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("LoadGameSystem: ", next.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("BattleSaveFile.", next.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>The shipped content with the game record's autosave period set to 0 (a save in every frame with time in it).</summary>
    private static void CopyContentSavingEveryFrame(string into)
    {
        string from = Path.Combine(GameProcess.RepositoryRoot, "content");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(into, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string record = Path.Combine(into, "Configs", "default_velbrin_configs.json");
        string text = File.ReadAllText(record);
        Assert.Contains("\"AutosavePeriod\": 10,", text, StringComparison.Ordinal);
        File.WriteAllText(record, text.Replace("\"AutosavePeriod\": 10,", "\"AutosavePeriod\": 0,", StringComparison.Ordinal));
    }
}
