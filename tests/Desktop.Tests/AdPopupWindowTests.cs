/*
 * Runs the game as a separate process with scripted input, then judges the saved screenshots by
 * counting pixels of given colours in fixed rectangles. The constructor makes a folder unique to
 * the test instance and writes the settings there, Run starts the game against that folder, and
 * Dispose deletes it. The second test starts the game twice on the same data folder and edits the
 * save between the runs, so the order of its steps matters.
 */
using System.Buffers.Binary;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>The ad economy's popups in the window: the double-income popup from its button, and the return screen after an hour away.</summary>
public sealed class AdPopupWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-ad-popups-" + Guid.NewGuid().ToString("N"));

    public AdPopupWindowTests()
    {
        Directory.CreateDirectory(_dir);
        // Both tests pass this file through Run, so it must exist before the first process starts.
        File.WriteAllText(Settings, """{ "sdk": { "framesPerStage": 0 }, "ads": { "mode": "instant-success" } }""");
    }

    private string Settings => Path.Combine(_dir, "ads.json");

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [WindowFact(Development = true)]
    public void TheDoubleIncomeButtonOpensItsPopupAndAWatchedAdFillsAQuarterOfTheTimeBar()
    {
        string script = Path.Combine(_dir, "double.script");
        // The starter pack's popup comes first at level 2; it is closed.
        File.WriteAllText(script, """
            at 150 click button CloseButton
            at 200 click button DoubleIncomeButton/Button
            at 230 click button AdsButton/ButtonObj
            at 260 screenshot double.png
            at 261 quit
            """);

        GameProcess.Result run = Run("--level", "2", "--input-script", script);

        AssertNoErrors(run.Output);
        PngImage shot = PngImage.Load(Path.Combine(_dir, "double.png"));

        // The blue popup window in the middle, the golden fill in the bar's first quarter and not beyond its half,
        // and the green ad button under it.
        static bool PopupBlue(byte r, byte g, byte b) => b > 140 && b > r + 60 && g > 60 && g < 140;
        // The channel sums are computed as int, so a bound such as r + 40 cannot wrap at 255. A
        // golden pixel (230, 170, 60) passes here but not as green, since 170 is not above 270.
        static bool Fill(byte r, byte g, byte b) => r > 200 && g > 140 && b < 120;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;
        Assert.True(shot.Count(70, 280, 470, 690, PopupBlue) > 40000, "no double-income popup");
        Assert.True(shot.Count(116, 540, 180, 560, Fill) > 400, "no time fill at the bar's start");
        // Together with the check before it this brackets the fill: present at the start of the
        // bar, and at most 19 matching pixels past the middle.
        Assert.True(shot.Count(280, 540, 420, 560, Fill) < 20, "the time fill reaches beyond half the bar");
        Assert.True(shot.Count(160, 610, 380, 665, Green) > 5000, "no ad button");
    }

    [WindowFact(Development = true)]
    public void AfterAnHourAwayTheReturnScreenOffersTheOfflineIncome()
    {
        string quit = Path.Combine(_dir, "quit.script");
        File.WriteAllText(quit, "at 150 quit\n");
        GameProcess.Result first = Run("--level", "3", "--input-script", quit);
        Assert.True(first.ExitCode == 0, first.Output);
        // The first process has exited by now, so the save is complete and nothing overwrites the
        // edit. The second run reads the same data folder and finds a save one hour old.
        MoveSaveTimeBack(Path.Combine(Data, "save.bin"), TimeSpan.FromHours(1));

        string look = Path.Combine(_dir, "look.script");
        File.WriteAllText(look, "at 100 screenshot return.png\nat 101 quit\n");
        // No level is passed here, unlike in the first run, so the game starts from the edited
        // save.
        GameProcess.Result second = Run("--input-script", look);

        AssertNoErrors(first.Output + second.Output);
        PngImage shot = PngImage.Load(Path.Combine(_dir, "return.png"));
        static bool PopupBlue(byte r, byte g, byte b) => b > 140 && b > r + 60 && g > 60 && g < 140;
        static bool Coin(byte r, byte g, byte b) => r > 200 && g > 140 && b < 90;
        static bool Green(byte r, byte g, byte b) => g > 150 && g > r + 40 && g > b + 40;
        static bool ButtonBlue(byte r, byte g, byte b) => b > 200 && g > 110 && r < 120;
        Assert.True(shot.Count(70, 280, 470, 690, PopupBlue) > 30000, "no return screen");
        Assert.True(shot.Count(220, 380, 320, 480, Coin) > 2000, "no coins on the return screen");
        Assert.True(shot.Count(280, 615, 460, 670, Green) > 4000, "no doubling ad button");
        Assert.True(shot.Count(90, 615, 240, 670, ButtonBlue) > 3000, "no claim button");
    }

    private GameProcess.Result Run(params string[] args)
    {
        // The fixed seed and time step keep the scripted clicks and screenshots at the same
        // moments in every run. The caller's arguments follow these.
        string[] common = ["--data-dir", Data, "--settings", Settings, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info"];
        GameProcess.Result run = GameProcess.Run([.. common, .. args], window: true, TimeSpan.FromMinutes(3), GameProcess.ProgramPath, _dir);
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    // A data folder that reached level 3 signs in at start; without a configured backend that is quiet.
    private static void AssertNoErrors(string output)
    {
        // The spaces are part of the match and case counts, so only a separate upper-case word
        // marks a line as an error.
        string[] errors = output.Split('\n')
            .Where(l => l.Contains(" ERROR ", StringComparison.Ordinal))
            .ToArray();
        Assert.True(errors.Length == 0, string.Join("\n", errors));
    }

    // The save time is int64 milliseconds since 1970 UTC after the root's 24 bytes and the version text.
    private static void MoveSaveTimeBack(string save, TimeSpan by)
    {
        byte[] bytes = File.ReadAllBytes(save);
        int offset = 24;
        int length = 0;
        int shift = 0;
        byte b;
        // The text length is stored seven bits per byte, lowest group first, with the high bit set
        // while more bytes follow. Bytes 0x85 0x01 give 5 | (1 << 7) = 133; a single 0x05 gives 5
        // and leaves offset at 25.
        do
        {
            b = bytes[offset++];
            length |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);

        // Skips the version text itself. With a length of 5 the time is read from byte 30.
        offset += length;
        long ms = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(offset));
        // One hour takes 3,600,000 off the stored value. The eight bytes are overwritten in place,
        // so the file keeps its length and later data its position.
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(offset), ms - (long)by.TotalMilliseconds);
        File.WriteAllBytes(save, bytes);
    }
}
