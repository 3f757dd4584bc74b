using Xunit;

namespace Halvorn.Tests.Support;

/// <summary>Paths that are no small regular file, for the readers of files named from outside (Linux).</summary>
public static class UnreadableFile
{
    /// <summary>The kinds <see cref="Make"/> knows, each with the phrase its reader's refusal holds.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "a folder", "is a folder" },
        { "a device", "is not a regular file of at most" },
        { "a pipe no one writes to", "gave nothing to read within" },
        { "a file over the size limit", "is larger than" },
    };

    /// <summary>A path of that kind inside <paramref name="dir"/> (the folder itself, a device, a new pipe, a file one byte over <paramref name="maxBytes"/>).</summary>
    public static string Make(string kind, string dir, long maxBytes)
    {
        switch (kind)
        {
            case "a folder":
                return dir;
            case "a device":
                return "/dev/zero";
            case "a pipe no one writes to":
                string pipe = Path.Combine(dir, "pipe");
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe))
                {
                    mkfifo.WaitForExit();
                }

                return pipe;
            default:
                string huge = Path.Combine(dir, "huge");
                using (FileStream file = File.Create(huge))
                {
                    file.SetLength(maxBytes + 1);
                }

                return huge;
        }
    }
}
