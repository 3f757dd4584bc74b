/*
 * Follows analytics calls from the SDK to a sink, and link requests to the URL opener. The memory
 * sink shows the calls and their arguments as objects, while JsonLinesAnalyticsSink is checked
 * through the file it writes: line format, flushing, rotation, encoding and write failures. Track
 * only queues a line and Flush writes it; the SDK flushes at the end of a frame, while tests that
 * use the sink alone call Flush themselves. The link tests click through the rate panel or call
 * the SDK, then look at the opened addresses and the log.
 */
using System.Text;
using Halvorn.Engine;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;
using Newtonsoft.Json.Linq;

namespace Halvorn.Platform.Tests.Sdk;

[Collection("Runtime")]
public class AnalyticsAndLinksTests
{
    /// <summary>
    /// The explicit value makes the two sinks tell apart: the memory sink keeps the enum member,
    /// while the JSON line holds the number 2.
    /// </summary>
    private enum Source
    {
        Ads = 2,
    }

    private static JObject ParseLine(string line)
    {
        // Json.NET would otherwise turn the utc text into a date, and reading it back as a string
        // would no longer give the written characters.
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return JObject.Load(reader);
    }

    [Fact]
    public void TrackingCallsReachTheSinkUnderTheirNamesWithTheirArguments()
    {
        using var world = new SdkWorld();
        var custom = new Dictionary<string, object?> { ["level"] = 3 };

        world.Sdk.TrackTagEvent("gate_open", "4", 1, 2, "{}", "{\"a\":1}");
        world.Sdk.TrackEvent("click", "main:bank");
        world.Sdk.TrackItem("card_farm", 2, Source.Ads, custom);
        world.Sdk.TrackApplicationLoaded();

        Assert.Equal(new[] { "trackTagEvent", "trackEvent", "trackItem", "trackApplicationLoaded" }, world.Sink.Calls.Select(c => c.Call));
        Assert.Equal(new object?[] { "gate_open", "4", 1, 2, "{}", "{\"a\":1}" }, world.Sink.Calls[0].Args);
        Assert.Equal(new object?[] { "click", "main:bank" }, world.Sink.Calls[1].Args);
        Assert.Equal(new object?[] { "card_farm", 2, Source.Ads, custom }, world.Sink.Calls[2].Args);
        Assert.Empty(world.Sink.Calls[3].Args);
    }

    [Fact]
    public void TheJsonLinesFileGetsOneObjectPerCallAtTheEndOfTheFrame()
    {
        // The world's own SDK is not initialised, because the test makes one that writes to the
        // file sink.
        using var world = new SdkWorld(init: false);
        Runtime runtime = world.Test.Runtime;
        // The clock is fixed and has 8 milliseconds, so the expected text must pad them to .008.
        var sink = new JsonLinesAnalyticsSink(world.Test.DataDir, () => runtime.Time.FrameCount, () => new DateTime(2025, 3, 4, 5, 6, 7, 8, DateTimeKind.Utc));
        using var sdk = new DesktopVelbrinSdk(runtime, DeploymentSettings.Defaults, sink);

        world.RunFrames(2);
        sdk.TrackTagEvent("level_up", "7", 1, 2, 3, "ctx", null);
        // The call is only queued at this point; the file appears once the frame has run to its
        // end.
        Assert.False(File.Exists(sink.FilePath));
        world.RunFrames(1);
        sdk.TrackItem("hammers", 5, Source.Ads, new Dictionary<string, object?> { ["amount"] = "10" });
        world.RunFrames(1);

        string[] lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        JObject first = ParseLine(lines[0]);
        Assert.Equal("2025-03-04T05:06:07.008Z", (string?)first["utc"]);
        // Two frames ran before the call, and the line carries the frame of the call.
        Assert.Equal(2, (long)first["frame"]!);
        Assert.Equal("trackTagEvent", (string?)first["call"]);
        Assert.Equal("""["level_up","7",1,2,3,"ctx",null]""", first["args"]!.ToString(Newtonsoft.Json.Formatting.None));
        // The enum is written as its number and the dictionary as a nested object, in which the
        // text "10" stays a string.
        Assert.Equal("""["hammers",5,2,{"amount":"10"}]""", ParseLine(lines[1])["args"]!.ToString(Newtonsoft.Json.Formatting.None));
    }

    [Fact]
    public void ATagEventGivenAsCharactersIsTheLineAndTheCallItsStringsMake()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame number is larger than an int can hold, so the sink has to carry it as a
            // long.
            var sink = new JsonLinesAnalyticsSink(dir, () => 1234567890123L, () => new DateTime(2025, 3, 4, 5, 6, 7, 8, DateTimeKind.Utc));
            const string context = "{\"area_version\":\"1.0\",\"perks\":[\"a\\\"b\"]}";
            // Mixes what a JSON writer can get wrong: nested quotes, a newline, a tab, a control
            // character, Cyrillic, a surrogate pair and the Unicode line breaks U+2028 and U+0085.
            const string payload = "{\"cell\":\"1.5E+21\"}\n\t\u0001 золото 🪙 \u2028\u0085";
            object?[] args = { "gold_income", "10", 3, -1, context, payload };
            sink.Track("trackTagEvent", args);
            // This overload takes the last two arguments as spans, and its line must equal the one
            // that Track makes from strings.
            sink.TrackTagEvent("gold_income", "10", 3, -1, context.AsSpan(), payload.AsSpan());
            sink.Flush();

            string[] lines = File.ReadAllLines(sink.FilePath, new UTF8Encoding(false));
            Assert.Equal(2, lines.Length);
            Assert.Equal(lines[0], lines[1]);
            // Equal lines could share the same mistake, so the payload is also parsed back and
            // compared with the input.
            Assert.Equal(payload, (string?)ParseLine(lines[1])["args"]![5]);

            // A sink that takes no characters gets the call with strings.
            var memory = new MemoryAnalyticsSink();
            ((IAnalyticsSink)memory).TrackTagEvent("gold_income", "10", 3, -1, context.AsSpan(), payload.AsSpan());
            Assert.Equal("trackTagEvent", memory.Calls[0].Call);
            Assert.Equal(args, memory.Calls[0].Args);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void TheFileIsRotatedBeforeItGrowsPastTheLimit()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The low limit makes ten short lines rotate the file more than once.
            var sink = new JsonLinesAnalyticsSink(dir, () => 1, () => DateTime.UnixEpoch, rotateBytes: 300);
            for (int i = 0; i < 10; i++)
            {
                sink.Track("trackScreen", new object?[] { "screen_" + i });
                // Flushing after each line lets the size be checked between lines, instead of all
                // ten arriving in one write.
                sink.Flush();
            }

            Assert.True(new FileInfo(sink.FilePath).Length <= 300);
            Assert.True(File.Exists(sink.RotatedPath));
            string all = File.ReadAllText(sink.RotatedPath) + File.ReadAllText(sink.FilePath);
            Assert.Contains("screen_9", File.ReadAllText(sink.FilePath), StringComparison.Ordinal);
            Assert.All(File.ReadAllLines(sink.FilePath), l => JObject.Parse(l));
            // The first line is in neither file, so a later rotation replaced the rotated file
            // instead of adding to it.
            Assert.DoesNotContain("screen_0", all, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void LongAndNonAsciiLinesArriveWholeAndAFolderRemovedBetweenFlushesIsMadeAgain()
    {
        string dir = Path.Combine(Path.GetTempPath(), "halvorn-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new JsonLinesAnalyticsSink(dir, () => 1, () => DateTime.UnixEpoch);
            // Each repeat has 17 chars, so the text has 34,000, or 54,000 bytes in UTF-8.
            // Characters of one to four bytes make a cut in the middle of one likely to show if
            // the text is encoded in pieces.
            string longText = string.Concat(Enumerable.Repeat("Gold ✓ золото 🪙 ", 2000));
            sink.Track("trackScreen", new object?[] { longText });
            sink.Flush();
            // The folder disappears after a successful flush, so the sink cannot rely on having
            // created it once.
            Directory.Delete(dir, recursive: true);
            sink.Track("trackScreen", new object?[] { "après" });
            sink.Flush();

            string[] lines = File.ReadAllLines(sink.FilePath, new UTF8Encoding(false));
            // Only the new line is expected, as the long one was deleted with the folder.
            Assert.Equal("après", (string?)JObject.Parse(Assert.Single(lines))["args"]![0]);

            Directory.Delete(dir, recursive: true);
            sink.Track("trackScreen", new object?[] { longText });
            sink.Track("trackScreen", new object?[] { "b" });
            sink.Flush();
            byte[] bytes = File.ReadAllBytes(sink.FilePath);
            // 0xEF starts the UTF-8 byte order mark, which would stand in front of the first JSON
            // object.
            Assert.NotEqual(0xEF, bytes[0]);
            lines = File.ReadAllLines(sink.FilePath, new UTF8Encoding(false));
            Assert.Equal(new[] { longText, "b" }, lines.Select(l => (string?)JObject.Parse(l)["args"]![0]));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsLoggedOnceAndTheGameGoesOn()
    {
        string blocker = Path.Combine(Path.GetTempPath(), "halvorn-blocker-" + Guid.NewGuid().ToString("N"));
        // A plain file where the sink expects its folder makes every write fail.
        File.WriteAllText(blocker, "not a folder");
        try
        {
            using var log = new MemoryLog();
            var sink = new JsonLinesAnalyticsSink(blocker, () => 1, () => DateTime.UnixEpoch);
            sink.Track("trackScreen", new object?[] { "a" });
            sink.Flush();
            sink.Track("trackScreen", new object?[] { "b" });
            sink.Flush();

            // Both flushes fail but only one error is logged, so a lasting failure does not fill
            // the log frame after frame.
            Assert.Single(log.Errors, e => e.StartsWith("analytics: cannot write", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheRatePanelOpensTheStorePageOnlyWhenTheDeploymentAllowsIt(bool openInBrowser, bool opened)
    {
        string settings = "{ \"links\": { \"storePage\": \"https://store.example/halvorn\", \"openInBrowser\": " + (openInBrowser ? "true" : "false") + " } }";
        using var world = new SdkWorld(settings);
        using var log = new MemoryLog();

        Assert.True(world.Sdk.ShowCustomRateAppPopup(0));
        SceneObject panel = world.Test.Runtime.Scenes.PersistentScene.Find("VelbrinOverlay/RatePanel(Clone)")!;
        Assert.Equal("Rate Halvorn", panel.Transform.Find("Window/Title")!.SceneObject.GetComponent<Halvorn.Engine.UI.RichLabel>()!.Text);
        world.Click(panel, "Window/RateButton");

        // The panel closes in both cases; the setting decides only whether the address is opened
        // or a log entry says why not.
        Assert.False(panel.ActiveSelf);
        Assert.Equal(opened ? 1 : 0, world.UrlOpener.Opened.Count);
        if (opened)
        {
            Assert.Equal("https://store.example/halvorn", world.UrlOpener.Opened[0].ToString());
        }
        else
        {
            Assert.Contains(log.Entries, e => e.Message.Contains("not opened: links.openInBrowser is off", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void LaterClosesTheRatePanelAndMissingOrUnsafeLinksOpenNothing()
    {
        // The support link has a file scheme and there is no store page link, which gives one
        // refused and one missing address.
        using var world = new SdkWorld("""{ "links": { "support": "file:///etc/passwd", "openInBrowser": true } }""");
        using var log = new MemoryLog();

        world.Sdk.ShowCustomRateAppPopup(0);
        SceneObject panel = world.Test.Runtime.Scenes.PersistentScene.Find("VelbrinOverlay/RatePanel(Clone)")!;
        world.Click(panel, "Window/LaterButton");
        Assert.False(panel.ActiveSelf);

        world.Sdk.OpenSupportPage(string.Empty);
        // The panel is shown again as the same object, so the reference found earlier still works
        // for the next click.
        world.Sdk.ShowCustomRateAppPopup(0);
        world.Click(panel, "Window/RateButton");

        Assert.Empty(world.UrlOpener.Opened);
        // A link with the wrong scheme is logged as an error, while a missing store page only
        // leaves a log entry.
        Assert.Contains(log.Errors, e => e == "Velbrin: the support page link is not an http or https address; nothing is opened");
        Assert.Contains(log.Entries, e => e.Message == "Velbrin: no store page link is configured");
    }

    [Fact]
    public void TheStorePageOpensTheConfiguredLinkThroughTheUrlOpener()
    {
        using var world = new SdkWorld("""{ "links": { "storePage": "https://store.example/halvorn", "openInBrowser": true } }""");

        world.Sdk.OpenStorePage();

        Assert.Equal(new[] { "https://store.example/halvorn" }, world.UrlOpener.Opened.Select(u => u.ToString()));
    }
}
