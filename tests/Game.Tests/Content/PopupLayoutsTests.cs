using System.Diagnostics;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Content;

/// <summary>
/// The layout scripts of tools/PopupLayouts write the interface templates, animations and visual configurations
/// they own. Run over a copy of content/, every script must finish cleanly and leave the copy as shipped, so a
/// template edited by hand (and not in its script) or a script that went stale fails here.
/// </summary>
public sealed class PopupLayoutsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-popup-layouts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void EveryLayoutScriptRunsCleanlyAndRewritesTheShippedContentByteForByte()
    {
        string content = Path.Combine(GameProcess.RepositoryRoot, "content");
        string copy = Path.Combine(_dir, "content");
        CopyTree(content, copy);

        // The scripts write relative to the folder they run in, which here holds the copy.
        string[] scripts = Directory.GetFiles(Path.Combine(GameProcess.RepositoryRoot, "tools", "PopupLayouts"), "*.py")
            .Where(s => Path.GetFileName(s) != "layout.py")
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.NotEmpty(scripts);
        string[] failed = scripts.Select(Run).Where(f => f != null).Select(f => f!).ToArray();
        Assert.True(failed.Length == 0, "layout scripts that failed:\n" + string.Join("\n", failed));

        string[] changed = Directory.GetFiles(copy, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(copy, f))
            .Where(f => !File.Exists(Path.Combine(content, f)) || !File.ReadAllBytes(Path.Combine(content, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(copy, f))))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.True(changed.Length == 0, "files of content/ the layout scripts write differently (edit the script, run it, commit both):\n" + string.Join("\n", changed));
    }

    // The script's name and its error output when it fails; null when it ran cleanly.
    private string? Run(string script)
    {
        var start = new ProcessStartInfo("python3")
        {
            WorkingDirectory = _dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(script);
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1"; // nothing of the run lands in tools/
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("python3 does not start");
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return Path.GetFileName(script) + ": did not finish within a minute";
        }

        _ = output.Result;
        return process.ExitCode == 0 ? null : Path.GetFileName(script) + " (exit code " + process.ExitCode + "):\n" + error;
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
