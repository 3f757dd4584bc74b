namespace Halvorn.Engine.Tests.Core;

/// <summary>The log file stays bounded: past its limit it rolls over to one old file.</summary>
public sealed class FileLogOutputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void ALogPastItsLimitRollsOverToOneOldFileAndBothStayBounded()
    {
        string path = Path.Combine(_dir, "logs", "engine.log");
        string line = new('x', 200);
        using (var log = new FileLogOutput(path, maxBytes: 10_000))
        {
            for (int i = 0; i < 1_000; i++)
            {
                log.Write(LogType.Log, line, string.Empty);
            }
        }

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 10_000 + 300);
        Assert.InRange(new FileInfo(path + ".1").Length, 10_000, 10_000 + 300);
        Assert.Equal(new[] { "engine.log", "engine.log.1" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ALogThatCannotBeMovedAsideStartsOverInsteadOfGrowing()
    {
        string path = Path.Combine(_dir, "logs", "engine.log");
        Directory.CreateDirectory(path + ".1");
        string line = new('y', 200);
        using (var log = new FileLogOutput(path, maxBytes: 10_000))
        {
            for (int i = 0; i < 1_000; i++)
            {
                log.Write(LogType.Log, line, string.Empty);
            }
        }

        Assert.InRange(new FileInfo(path).Length, 1, 10_000 + 300);
    }
}
