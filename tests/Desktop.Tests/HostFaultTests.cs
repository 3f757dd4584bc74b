/*
 * Runs the game headless with a data path that cannot serve as a folder and checks its exit code
 * and log. The constructor plants a plain file that both inline cases run into, and the test ends
 * by checking that its text is unchanged.
 */
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The program over bad outside input: it says what is wrong and plays on without saving.</summary>
public sealed class HostFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-host-" + Guid.NewGuid().ToString("N"));

    public HostFaultTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The first case names the file itself, the second a path beneath it, whose parent is
    /// therefore no folder.
    /// </summary>
    [Theory]
    [InlineData("a-file", "it is a file")]
    [InlineData("a-file/below", "Could not find a part of the path")]
    public void ADataFolderThatCannotBeUsedIsReportedAndTheGameRunsWithAMemoryOnlyStore(string dataDir, string reason)
    {
        string data = Path.Combine(_dir, dataDir);

        GameProcess.Result run = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--frames", "300", "--fixed-dt", "0.05", "--log-level", "info" }, window: false, TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 0, run.Output);
        // The bracket stays open after the reason, so any further detail in the message does not
        // matter.
        Assert.Contains("data folder " + data + " cannot be used (" + reason, run.Output, StringComparison.Ordinal);
        Assert.Contains("keeps its values in memory only", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("fatal", run.Output, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_dir, "a-file")));
    }
}
