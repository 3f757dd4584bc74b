/*
 * Checks the desktop input path at two levels. In process, button and key changes go into a
 * DesktopInputQueue, either directly or through InputScriptPlayer.Feed, and Drain moves what one
 * frame may see into an InputSnapshot, so each test reads its results snapshot by snapshot. A fake
 * resolver stands in for the drawn field, giving fixed pixels for tiles and buttons. The option
 * tests instead start the whole program with a bad script and judge it by its exit code, its
 * output and whether its data folder appeared.
 */
using Halvorn.Engine;

namespace Halvorn.Desktop.Tests;

/// <summary>The desktop input path without a window: the change queue and the input script.</summary>
public sealed class DesktopInputTests
{
    [Fact]
    public void AClickAndAKeyTapBetweenTwoFramesArriveAsAPressInOneFrameAndAReleaseInTheNext()
    {
        var queue = new DesktopInputQueue();
        queue.Button(0, true);
        queue.Button(0, false);
        queue.Key(Key.G, true);
        queue.Key(Key.G, false);
        // Queued last, yet expected in the first frame: only a second change of the same button or
        // key waits, and it does not hold up other buttons behind it.
        queue.Button(1, true);

        var first = new InputSnapshot();
        queue.Drain(first);
        Assert.Equal(new[] { new ButtonEvent(0, true), new ButtonEvent(1, true) }, first.ButtonEvents);
        Assert.Equal(new[] { new KeyEvent(Key.G, true) }, first.KeyEvents);

        var second = new InputSnapshot();
        queue.Drain(second);
        Assert.Equal(new[] { new ButtonEvent(0, false) }, second.ButtonEvents);
        Assert.Equal(new[] { new KeyEvent(Key.G, false) }, second.KeyEvents);

        var third = new InputSnapshot();
        queue.Drain(third);
        Assert.Empty(third.ButtonEvents);
        Assert.Empty(third.KeyEvents);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void ADoubleClickInOneFrameIsSpreadOverFourFramesInOrderAndRepeatedStatesAreNotChanges()
    {
        var queue = new DesktopInputQueue();
        // The button starts up, so this release changes nothing and is dropped, as is the second
        // press in a row below. Six calls leave four changes: down, up, down, up.
        queue.Button(0, false);
        queue.Button(0, true);
        queue.Button(0, true);
        queue.Button(0, false);
        queue.Button(0, true);
        queue.Button(0, false);

        var seen = new List<bool>();
        // One frame more than there are changes, so an extra event in the fifth would show up in
        // the final comparison.
        for (int frame = 0; frame < 5; frame++)
        {
            var snapshot = new InputSnapshot();
            queue.Drain(snapshot);
            Assert.True(snapshot.ButtonEvents.Count <= 1);
            seen.AddRange(snapshot.ButtonEvents.Select(e => e.Down));
        }

        Assert.Equal(new[] { true, false, true, false }, seen);
    }

    [Fact]
    public void AScriptReplaysPixelsTilesKeysButtonsAndScreenshotsAtTheirFrames()
    {
        InputScript script = InputScript.Parse(
            """
            # a comment line
            at 3 press 10 20
            at 3 move tile 1 2   # to the tile's drawn centre
            at 5 release
            at 6 key G
            at 7 click button BuyButton
            at 8 screenshot /tmp/x.png
            at 8 quit
            """,
            out string? error)!;
        Assert.Null(error);
        var resolver = new FakeResolver();
        var player = new InputScriptPlayer(script, resolver);
        var queue = new DesktopInputQueue();
        var frames = new List<InputSnapshot>();
        // Script frames count from 1 but the list from 0, so frames[2] below is frame 3.
        for (long frame = 1; frame <= 9; frame++)
        {
            var snapshot = new InputSnapshot();
            // Feed must come before Drain for a step to be seen in its own frame, and Pointer is
            // read after it to include that frame's moves.
            player.Feed(queue, frame, 100);
            snapshot.MousePosition = player.Pointer;
            queue.Drain(snapshot);
            frames.Add(snapshot);
        }

        // Frame 3: the press, then the pointer on the tile; pixels count from the top, the engine from the bottom.
        Assert.Equal(new[] { new ButtonEvent(0, true) }, frames[2].ButtonEvents);
        // The resolver puts the tile at (40, 60) from the top; in a window 100 high that is y = 40
        // from the bottom. The press at (10, 20) in the same frame leaves no trace here, since the
        // later move wins.
        Assert.Equal(new Vector2(40f, 100f - 60f), frames[2].MousePosition);
        Assert.Equal(new[] { new ButtonEvent(0, false) }, frames[4].ButtonEvents);
        Assert.Equal(new[] { new KeyEvent(Key.G, true) }, frames[5].KeyEvents);
        // A single key step gives both changes: the press in frame 6 and the release one frame
        // later, alongside the click's press. The click's own release follows in frame 8.
        Assert.Equal(new[] { new KeyEvent(Key.G, false) }, frames[6].KeyEvents);
        Assert.Equal(new[] { new ButtonEvent(0, true) }, frames[6].ButtonEvents);
        Assert.Equal(new Vector2(7f, 100f - 9f), frames[6].MousePosition);
        Assert.Equal(new[] { new ButtonEvent(0, false) }, frames[7].ButtonEvents);
        // Asked only after all nine frames were fed: a screenshot is handed out for the frame it
        // was written for, not for the one before or after.
        Assert.Empty(player.TakeScreenshots(7));
        Assert.Equal(new[] { "/tmp/x.png" }, player.TakeScreenshots(8));
        Assert.Empty(player.TakeScreenshots(9));
        Assert.True(player.QuitRequested);
        Assert.True(player.Finished);
        // Single also proves that the tile was looked up once, not again on later frames.
        Assert.Equal((1, 2), resolver.Tiles.Single());
    }

    [Fact]
    public void AStepWhoseTileOrButtonIsNotShownFailsAloneAndTheRestGoesOn()
    {
        InputScript script = InputScript.Parse("at 1 press tile 9 9\nat 1 click button Missing\nat 2 key Space\n", out _)!;
        var player = new InputScriptPlayer(script, new FakeResolver { Shown = false });
        var queue = new DesktopInputQueue();
        // The first Feed is already for frame 2, so the two steps of frame 1 are overdue and still
        // run. Both fail to resolve and are counted, and the key step after them is still played.
        player.Feed(queue, 2, 100);
        Assert.Equal(2, player.Failures);
        var snapshot = new InputSnapshot();
        queue.Drain(snapshot);
        Assert.Empty(snapshot.ButtonEvents);
        Assert.Equal(new[] { new KeyEvent(Key.Space, true) }, snapshot.KeyEvents);
    }

    [Theory]
    [InlineData("at 1 press 10", 1, "needs X Y")]
    [InlineData("at 0 key G", 1, "from 1")]
    [InlineData("at -3 key G", 1, "from 1")]
    [InlineData("at 5 key G\nat 4 key G", 2, "comes before frame 5")]
    [InlineData("\n# fine\nat 1 key NoSuchKey", 3, "unknown key 'NoSuchKey'")]
    [InlineData("at 1 key 5", 1, "unknown key")]
    [InlineData("at 1 key None", 1, "unknown key")]
    [InlineData("at 1 jump", 1, "unknown action 'jump'")]
    [InlineData("press 1 2", 1, "expected 'at FRAME")]
    [InlineData("at 1 press tile 1 -2", 1, "'tile' needs")]
    [InlineData("at 1 move NaN 3", 1, "needs X Y")]
    [InlineData("at 1 click BuyButton", 1, "'click' needs 'button NAME'")]
    [InlineData("at 1 screenshot", 1, "'screenshot' needs")]
    [InlineData("at 1 quit now", 1, "takes nothing")]
    public void AScriptWithAMistakeIsRefusedWholeWithItsLineNumber(string text, int line, string message)
    {
        Assert.Null(InputScript.Parse("at 1 key G\n" + text, out string? error));
        Assert.NotNull(error);
        Assert.StartsWith("line " + (line + 1) + ": ", error);
        Assert.Contains(message, error);
    }

    private sealed class FakeResolver : IInputScriptResolver
    {
        public bool Shown { get; init; } = true;

        /// <summary>
        /// Records each request, including those answered with a failure.
        /// </summary>
        public List<(int, int)> Tiles { get; } = new();

        public bool TryTile(int row, int column, out Vector2 pixel, out string? problem)
        {
            Tiles.Add((row, column));
            pixel = new Vector2(40f, 60f);
            problem = Shown ? null : "not shown";
            return Shown;
        }

        public bool TryButton(string name, out Vector2 pixel, out string? problem)
        {
            pixel = new Vector2(7f, 9f);
            problem = Shown ? null : "not shown";
            return Shown && name == "BuyButton";
        }
    }
}

/// <summary>The program refuses a bad input script before it opens anything.</summary>
public sealed class InputScriptOptionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "halvorn-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when a case returned before creating it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    public static TheoryData<string, string> UnreadableScripts => Halvorn.Tests.Support.UnreadableFile.Kinds;

    [Theory]
    [MemberData(nameof(UnreadableScripts))]
    public void AScriptThatIsNoReadableFileOfASaneSizeEndsTheProgramWithCode2WithoutHangingOrExhaustingMemory(string kind, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Directory.CreateDirectory(_dir);
        // The size limit comes from InputScript itself, so the case follows if the limit changes.
        string script = Halvorn.Tests.Support.UnreadableFile.Make(kind, _dir, InputScript.MaxFileBytes);
        string data = Path.Combine(_dir, "data");
        Halvorn.Tests.Support.GameProcess.Result run = Halvorn.Tests.Support.GameProcess.Run(new[] { "--input-script", script, "--data-dir", data, "--frames", "1" }, window: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Output, StringComparison.Ordinal);
        // The test only names this folder and never creates it, so its existence would mean the
        // program got past the script check.
        Assert.False(Directory.Exists(data), "the program started before it refused the script");
    }

    [Fact]
    public void AScriptThatDoesNotParseEndsTheProgramWithCode2AndTheLineBeforeAnyWindowOpens()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "at 10 press 5 5\nat 12 key Hyper\n");
        string data = Path.Combine(_dir, "data");

        Halvorn.Tests.Support.GameProcess.Result run = Halvorn.Tests.Support.GameProcess.Run(new[] { "--input-script", script, "--data-dir", data, "--frames", "1" }, window: false, TimeSpan.FromSeconds(60));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2: unknown key 'Hyper'", run.Output);
        Assert.False(Directory.Exists(data), "the program started before it refused the script");
    }
}
