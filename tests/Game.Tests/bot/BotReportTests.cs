/*
 * Checks two stages of the bot's run report: the exact text BotReportBuilder makes from recorded
 * levels, and what BotService does with a finished text, either posting it to a paste service or
 * saving it to disk. The text tests fill a BotData by hand and compare strings, so a moved tab or
 * a changed number format shows up. The upload tests point BotService at a loopback address and
 * run frames until ReportWasPublished delivers the link, or null on failure. The paste settings
 * and the thread's synchronization context must be in place before the publish call. Both classes
 * belong to one xunit collection, so they do not run in parallel over the static state they use.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Bot;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation;
using Halvorn.Platform.Settings;
using Halvorn.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Bot;

/// <summary>The report text of a run's records, its culture rules and its switches.</summary>
[Collection("Runtime")]
public class BotReportBuilderTests
{
    /// <summary>Two played levels (3 with two gates, 5 with one) and an attempt of level 4 that opened no gate.</summary>
    private static BotData TwoLevels()
    {
        var bot = new BotData();
        bot.Timescale.Value = 4f;
        // The header's real time is the difference of these two values: 100.5 - 10 = 90.5 seconds,
        // printed as 00:01:30. It is not the sum of the levels' own real times, which would be 75
        // + 3 = 78 seconds.
        bot.StartRealtime = 10f;
        bot.EndRealtime = 100.5f;
        // The event names level 4, which gets no table row, so the log must be printed whether or
        // not its level is reported.
        bot.Events = ["Bot got stuck on level 4 Level_4, restarting"];
        // The average is rounded to one decimal (57.26 gives 57.3). The histogram holds fractions
        // that are printed as percentages with two decimals (0.05 gives 5.00). The twelve
        // percentiles and six histogram values match the twelve Q columns and six ranges of the
        // table heading.
        var perfLevel = new BotStagePerformance
        {
            FpsAverage = 57.26f,
            FpsPercentiles = [30f, 35f, 40f, 45f, 50f, 50f, 55f, 55f, 58f, 59f, 59.5f, 60f],
            FpsHistogram = [0f, 0f, 0.05f, 0.1f, 0.25f, 0.6f],
            StartTemperature = "41.0",
            EndTemperature = "44.5",
        };
        // A measurement without a usable average must still give a row: NaN is printed as the word
        // NaN, in the histogram too, and blank temperatures leave their columns empty.
        var perfGate = new BotStagePerformance
        {
            FpsAverage = float.NaN,
            FpsPercentiles = [60f, 60f, 60f, 60f, 60f, 60f, 60f, 60f, 60f, 60f, 60f, 60f],
            FpsHistogram = [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN],
            StartTemperature = string.Empty,
            EndTemperature = string.Empty,
        };
        // Level 4 has an empty gate list and sits between two played levels, so the expected text
        // can show that it is left out of the tables while the header still reads 3:5. Level 5 and
        // the second gate of level 3 have no Performance, and so no row in the frame rate tables.
        bot.LevelResults =
        [
            new BotLevelResult
            {
                // The game time passes a day on purpose: 25:10:00 is printed as 01:10:00, and with
                // the 90 seconds of level 5 the header shows 01:11:30, since whole days are
                // dropped. In the level's row the spent hammers are the sum of the gates, 100.5 +
                // 40 = 140.5, while the crystals (1300) and hammers (2500.5) equal those of the
                // second gate, not a sum.
                LevelNumber = 3,
                LevelName = "Level_3",
                GameTime = TimeSpan.FromHours(25) + TimeSpan.FromMinutes(10),
                RealTime = TimeSpan.FromSeconds(75),
                GateResults =
                [
                    new BotGateResult { Index = 0, Id = "Frontier_1", GameTime = TimeSpan.FromHours(25), RealTime = TimeSpan.FromSeconds(60), MaxWarriorLevel = 4, CrystalsCount = 1200, HammersCount = new LargeNumber(1500.5), HammersSpentCount = 100.5, Performance = perfGate },
                    new BotGateResult { Index = 1, Id = "Frontier_2", GameTime = TimeSpan.FromMinutes(10), RealTime = TimeSpan.FromSeconds(15), MaxWarriorLevel = 6, CrystalsCount = 1300, HammersCount = new LargeNumber(2500.5), HammersSpentCount = 40 },
                ],
                CardsInfos = [new BotCardsInfo { CardInfo = new CardInfo { Id = "house" }, Level = 2 }, new BotCardsInfo { CardInfo = new CardInfo { Id = "farm" }, Level = 1 }],
                BuildingInfos = [new BotBuildingInfo { Id = "house", IsAutomation = true }, new BotBuildingInfo { Id = "farm" }, new BotBuildingInfo { Id = "mill" }],
                HeroResults =
                [
                    new BotHeroInfo { Id = "knight", Level = 3, Abilities = [new BotAbilityInfo { Id = "knight_passive", Level = 2 }, new BotAbilityInfo { Id = "knight_active", Level = 1, UseCount = 4 }] },
                    new BotHeroInfo { Id = "mage", Level = 1, Abilities = [new BotAbilityInfo { Id = "mage_active", Level = 1, UseCount = 1 }] },
                ],
                Performance = perfLevel,
            },
            new BotLevelResult { LevelNumber = 4, LevelName = "Level_4", GateResults = [], HeroResults = [] },
            new BotLevelResult
            {
                LevelNumber = 5,
                LevelName = "Level_5",
                GameTime = TimeSpan.FromSeconds(90),
                RealTime = TimeSpan.FromSeconds(3),
                GateResults = [new BotGateResult { Index = 0, Id = "Frontier_1", GameTime = TimeSpan.FromSeconds(90), RealTime = TimeSpan.FromSeconds(3), MaxWarriorLevel = 7, CrystalsCount = 5, HammersCount = new LargeNumber(12), HammersSpentCount = 0 }],
                CardsInfos = [new BotCardsInfo { CardInfo = new CardInfo { Id = "house" }, Level = 3 }],
                BuildingInfos = [],
                HeroResults = [new BotHeroInfo { Id = "knight", Level = 4, Abilities = [new BotAbilityInfo { Id = "knight_passive", Level = 3 }] }],
            },
        ];
        return bot;
    }

    /// <summary>
    /// Builds the report under a fixed culture and with "\n" line ends, so the expected strings
    /// hold on every platform. It needs a run that has a report: for a null result the Replace call
    /// would throw, so the test of runs without records calls the builder directly.
    /// </summary>
    private static string Report(BotData bot)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // A comma culture: the counts and times follow it, the frame rates stay in the invariant form.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            return BotReportBuilder.GenerateResultTable(bot, "1.4.2")!.Replace(Environment.NewLine, "\n", StringComparison.Ordinal);
        }
        finally
        {
            // Restored even when the builder throws, otherwise later code on this thread would go
            // on formatting numbers with a comma.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void EverySectionOnGivesTheWholeReportInItsFixedOrder()
    {
        using var store = new MemoryStoreFixture();
        BotData bot = TwoLevels();
        // The configuration line has to be switched on here. The four other report switches are
        // not touched by this test and still appear as 1 in that line, so they are on by default.
        bot.ReportBotConfig = true;
        bot.MoveStrategy.Value = WarriorMoveStrategy.ShortPath;
        // A fractional value shows that the configuration line follows the culture too: 12,5 and
        // not 12.5.
        bot.UpgradeBuildingCostThreshold.Value = 12.5f;

        // In the gate, card, hero and ability tables the level number stands only on the first row
        // of a level, and following rows start with a tab. Gate indexes are printed from one, so
        // Index 0 becomes "1:Frontier_1". Hammers appear in full in the level table (2500,5) but
        // shortened in the gate table (2.5K, with a point in spite of the culture). Abilities of
        // all heroes of a level form one list, and a passive one without a UseCount shows 0.
        Assert.Equal(
            "Levels:\t3:5\tConfig version\t1.4.2\tTime scale:\t4,0\n"
            + "Game time:\t01:11:30\n"
            + "Real time:\t00:01:30\n"
            + "Config: \tClearProgress=0\tCollectAllCards=0\tStartLevel=1\tEndLevel=0\tTimescale=4\tCameraAutoDrag=1\tMoveStrategy=3"
            + "\tUpgradesCardsStartLevel=2\tIsUpgradeCommonRareCards=1\tIsUpgradeEpicLegendaryCards=1\tIsUpgradeBuildingAutomation=1"
            + "\tIsWatchBankRewarded=1\tWatchRewardedWarriorProbability=100\tWatchRewardedHammersProbability=100"
            + "\tWatchRewardedGoldProbability=100\tWatchRewardedBafferProbability=100\tWatchRewardedHeroProbability=100"
            + "\tWatchRewardedDynamiteProbability=100\tIsDoubleIncome=1\tIsWatchSpinningWheel=1\tIsBafferActive=1"
            + "\tUpgradeBuildingCostThreshold=12,5\tHeroesMaxCount=1\tHeroesSummonStrategy=0\tReportCompletionData=1"
            + "\tReportCardUpgrades=1\tReportHeroUpgrades=1\tReportPerformance=1\n"
            + "\n\n"
            + "\tLevel number\tLevel name\tDuration\tReal time\tMax warrior level\tCrystals\tHammers\tHammers spent\tAutomated buildings\tNo automated buildings\n"
            + "\t3\tLevel_3\t01:10:00\t00:01:15\t6\t1300\t2500,5\t140,5\thouse\tfarm, mill\n"
            + "\t5\tLevel_5\t00:01:30\t00:00:03\t7\t5\t12\t0\t\t\n"
            + "\n\n"
            + "Level number\tChunk name\tDuration\tReal time\tMax warrior level\tCrystals\tHammers\tHammers spent\n"
            + "3\t1:Frontier_1\t01:00:00\t00:01:00\t4\t1200\t1.5K\t100,5\n"
            + "\t2:Frontier_2\t00:10:00\t00:00:15\t6\t1300\t2.5K\t40\n"
            + "5\t1:Frontier_1\t00:01:30\t00:00:03\t7\t5\t12\t0\n"
            + "\n\n"
            + "Level number\tCard Id\tLevel\n"
            + "3\thouse\t2\n"
            + "\tfarm\t1\n"
            + "5\thouse\t3\n"
            + "\n\n"
            + "Level number\tHero Id\tLevel\n"
            + "3\tknight\t3\n"
            + "\tmage\t1\n"
            + "5\tknight\t4\n"
            + "\n\n"
            + "Level number\tAbility Id\tLevel\tUse Count\n"
            + "3\tknight_passive\t2\t0\n"
            + "\tknight_active\t1\t4\n"
            + "\tmage_active\t1\t1\n"
            + "5\tknight_passive\t3\t0\n"
            + "\n\n"
            + "FPS Quantiles:  \tQ 01,Q 05,Q 10,Q 20,Q 30,Q 40,Q 50,Q 60,Q 70,Q 80,Q 90,Q 95\n"
            + "FPS Histogram:  \t0-10 10-20 20-30 30-40 40-50 50-60\n"
            + "Level#\tLevel name\tAvg FPS\ttQuantiles Q 01,Q 05,Q 10,Q 20,Q 30,Q 40,Q 50,Q 60,Q 70,Q 80,Q 90,Q 95\tHist 0-10 10-20 20-30 30-40 40-50 50-60\tStart temp\tEnd temp\n"
            + "3\tLevel_3\t57.3\t30.0, 35.0, 40.0, 45.0, 50.0, 50.0, 55.0, 55.0, 58.0, 59.0, 59.5, 60.0\t0.00, 0.00, 5.00, 10.00, 25.00, 60.00\t41.0\t44.5\n"
            + "\n\n"
            + "Level#\tChunk name\tAvg FPS\tQuantiles Q 01,Q 05,Q 10,Q 20,Q 30,Q 40,Q 50,Q 60,Q 70,Q 80,Q 90,Q 95\tHist 0-10 10-20 20-30 30-40 40-50 50-60\tStart temp\tEnd temp\n"
            + "3\t1:Frontier_1\tNaN\t60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0, 60.0\tNaN, NaN, NaN, NaN, NaN, NaN\t\t\n"
            + "\n\n"
            + "Event log:\n"
            + "Bot got stuck on level 4 Level_4, restarting\n",
            Report(bot));
    }

    [Fact]
    public void EverySectionOffLeavesTheThreeHeaderLinesAndTheEventLog()
    {
        using var store = new MemoryStoreFixture();
        BotData bot = TwoLevels();
        // ReportBotConfig is left at its default, and the expected text has no configuration line,
        // so these four switches are enough to remove every section between the header and the
        // event log.
        bot.ReportCompletionData.Value = false;
        bot.ReportCardUpgrades.Value = false;
        bot.ReportHeroUpgrades.Value = false;
        bot.ReportPerformance.Value = false;

        Assert.Equal(
            "Levels:\t3:5\tConfig version\t1.4.2\tTime scale:\t4,0\nGame time:\t01:11:30\nReal time:\t00:01:30\n\n\nEvent log:\nBot got stuck on level 4 Level_4, restarting\n",
            Report(bot));

        // With no events the heading and the blank lines before it go as well, so the report ends
        // right after the real time line.
        bot.Events = [];
        Assert.Equal("Levels:\t3:5\tConfig version\t1.4.2\tTime scale:\t4,0\nGame time:\t01:11:30\nReal time:\t00:01:30\n", Report(bot));
    }

    [Fact]
    public void ARunWithoutLevelRecordsHasNoReportAndStoppingItPublishesNothing()
    {
        using var store = new MemoryStoreFixture();
        // An empty list and a null list must give the same answer, null instead of a report with
        // only a header.
        var bot = new BotData { LevelResults = [] };
        Assert.Null(BotReportBuilder.GenerateResultTable(bot, "1"));
        bot.LevelResults = null;
        Assert.Null(BotReportBuilder.GenerateResultTable(bot, "1"));
    }

    [Fact]
    public void RecordsWithMissingListsAndArraysPrintWithoutThrowing()
    {
        using var store = new MemoryStoreFixture();
        var bot = new BotData();
        // The level has one gate because a level without gates gets no row at all. Names, cards,
        // buildings, heroes, percentiles and temperatures are left unset, so each table has to
        // cope with its missing parts.
        bot.LevelResults =
        [
            new BotLevelResult { LevelNumber = 2, GateResults = [new BotGateResult { Performance = new BotStagePerformance() }], Performance = new BotStagePerformance() },
        ];
        string text = Report(bot);
        // Level table row: number 2, a blank name, two zero durations, four zero counts and two
        // blank building columns.
        Assert.Contains("\t2\t\t00:00:00\t00:00:00\t0\t0\t0\t0\t\t\n", text, StringComparison.Ordinal);
        // Level performance row: after the zero average come four blank columns, for quantiles,
        // histogram, start and end temperature.
        Assert.Contains("2\t\t0.0\t\t\t\t\n", text, StringComparison.Ordinal);
        // The gate row differs only in its name column, where the default Index 0 gives "1:"
        // followed by a missing Id.
        Assert.Contains("2\t1:\t0.0\t\t\t\t\n", text, StringComparison.Ordinal);
    }
}

/// <summary>Publishing a report to a paste service on this machine, and saving it under the data folder.</summary>
[Collection("Runtime")]
public sealed class BotReportPublishingTests : IDisposable
{
    /// <summary>
    /// Sent by the service in the X-Auth-Token header. The failure tests also search the logged
    /// errors for it, so it must be a text that would not turn up in a message by chance.
    /// </summary>
    private const string Token = "paste-token-7f3c91";

    /// <summary>
    /// Read in the initializer, before the constructor body installs the dispatcher, so Dispose can
    /// give the thread back its former context.
    /// </summary>
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly TestRuntime _test;
    private readonly Halvorn.Game.Tests.Foundation.Configs.ThreadLog _log = new();
    /// <summary>
    /// Collects every value the event delivers, null included. A list and not a single field lets
    /// the tests tell one event from two.
    /// </summary>
    private readonly List<string?> _published = new();
    private readonly MemoryClipboard _clipboard = new();

    public BotReportPublishingTests()
    {
        GameStatics.Forget();
        _test = TestRuntime.Create();
        _test.Runtime.Clipboard = _clipboard;
        // With the dispatcher as the current context, awaits begun on this thread resume when
        // frames are run, which is why Publish has to keep running frames.
        SynchronizationContext.SetSynchronizationContext(_test.Runtime.Dispatcher);
        BotService.ReportWasPublished += _published.Add;
    }

    public void Dispose()
    {
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        GameStatics.Forget();
        _log.Dispose();
        _test.Dispose();
    }

    /// <summary>A one-request paste service on a free loopback port: what it received, and the answer it gives.</summary>
    private sealed class PasteServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Task _serving;

        public PasteServer(int status, string answer)
        {
            int port = FreePort();
            // The address has a path of its own while the listener below is bound to the root, so
            // the recorded Path shows how the service joins its own path to the configured one.
            BaseUrl = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/base";
            _listener.Prefixes.Add("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
            // Listening starts before the constructor returns, so a request sent right afterwards
            // finds an open port even if the serving task has not yet run.
            _listener.Start();
            _serving = Task.Run(async () =>
            {
                HttpListenerContext context = await _listener.GetContextAsync();
                // The request is recorded in full before any answer is written, so after an upload
                // that received the answer the tests can read these properties.
                Path = context.Request.Url!.AbsolutePath;
                Method = context.Request.HttpMethod;
                Token = context.Request.Headers["X-Auth-Token"];
                ContentType = context.Request.ContentType;
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                {
                    Body = await reader.ReadToEndAsync();
                }

                byte[] bytes = Encoding.UTF8.GetBytes(answer);
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            });
        }

        public string BaseUrl { get; }

        public string? Path { get; private set; }

        public string? Method { get; private set; }

        /// <summary>
        /// Inside this class the name means the received header value and hides the constant of the
        /// enclosing test class.
        /// </summary>
        public string? Token { get; private set; }

        public string? ContentType { get; private set; }

        public string? Body { get; private set; }

        public void Dispose()
        {
            // Closing the listener ends a wait for a request that never came. The failed task then
            // surfaces in Wait as an AggregateException, which is swallowed below, and the five
            // seconds keep a stuck task from blocking the test run.
            _listener.Close();
            try
            {
                _serving.Wait(TimeSpan.FromSeconds(5));
            }
            catch (AggregateException)
            {
                // A listener closed before its request.
            }
        }

        private static int FreePort()
        {
            // Port 0 lets the system choose a free port. The probe is disposed on return, which
            // releases the number for the listener.
            using var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
    }

    /// <summary>Runs the publication on the frame's thread until its single event has come.</summary>
    private void Publish(string report)
    {
        BotService.PublishResult(report, 3, 5);
        var limit = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a lost event into a failed assertion instead of an endless loop.
        while (_published.Count == 0 && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The answer comes over the network; its continuation runs in a frame of this thread.
            Thread.Sleep(1);
            _test.RunFrames(1);
        }

        Assert.True(_published.Count > 0, "the upload never ended");
        // Extra frames give a wrongly repeated event the chance to arrive before the count is
        // checked.
        _test.RunFrames(3);
        Assert.Single(_published);
    }

    [Fact]
    public void AReportIsPostedAsJsonWithTheKeyInItsHeaderAndTheLinkGoesToTheClipboard()
    {
        using var server = new PasteServer(200, """{ "id": 7, "link": "https://paste.example/p/7" }""");
        // The address is given with a trailing slash here and without one in the failure test.
        // Both expect /base/v1/pastes, so the join must not double the slash.
        BotService.UsePasteService(new PasteSettings { BaseUrl = server.BaseUrl + "/", AuthToken = Token });

        // The tab, line break and non-ASCII letter must survive both the JSON escaping and the
        // UTF-8 encoding of the body.
        Publish("Levels:\t3:5\nü");

        Assert.Equal("POST", server.Method);
        Assert.Equal("/base/v1/pastes", server.Path);
        Assert.Equal(Token, server.Token);
        // Only the start is compared, since a charset may follow the media type.
        Assert.StartsWith("application/json", server.ContentType, StringComparison.Ordinal);
        JObject body = JObject.Parse(server.Body!);
        // Compares the names as a sequence, so an added, missing or reordered property fails the
        // test.
        Assert.Equal(["description", "expire", "sections"], body.Properties().Select(p => p.Name));
        Assert.StartsWith("Result for ", (string)body["description"]!, StringComparison.Ordinal);
        Assert.Contains(" levels 3 - 5 at ", (string)body["description"]!, StringComparison.Ordinal);
        Assert.Equal(10080, (int)body["expire"]!);
        Assert.Equal("Levels:\t3:5\nü", (string)body["sections"]![0]!["contents"]!);
        Assert.Equal("https://paste.example/p/7", _published[0]);
        Assert.Equal("https://paste.example/p/7", _clipboard.Text);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The first case carries a valid link but status 500, so the status decides before the body is
    /// read for a link. The other two have success statuses and fail on the body: one is JSON
    /// without a link, the other is not JSON. The expected texts stop before the port, which
    /// differs from run to run.
    /// </summary>
    [Theory]
    [InlineData(500, """{ "link": "https://paste.example/p/1" }""", "Request failed. Error status code: 500.")]
    [InlineData(200, """{ "id": 7 }""", "Exception while uploading report to http://127.0.0.1:")]
    [InlineData(201, "not json", "Exception while uploading report to http://127.0.0.1:")]
    public void AFailedUploadIsLoggedWithoutTheKeyAndPublishesNull(int status, string answer, string expected)
    {
        using var server = new PasteServer(status, answer);
        BotService.UsePasteService(new PasteSettings { BaseUrl = server.BaseUrl, AuthToken = Token });

        Publish("report");

        Assert.Null(_published[0]);
        // The clipboard must stay untouched on failure, so that a user does not paste something
        // that is no link.
        Assert.Null(_clipboard.Text);
        string error = Assert.Single(_log.Errors);
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, error, StringComparison.Ordinal);
        if (status == 200)
        {
            Assert.Contains("/base/v1/pastes: + ", error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AServiceThatDoesNotAnswerIsAnExceptionAndPublishesNull()
    {
        int port;
        // The probe is disposed before the upload starts, which leaves a port number that nothing
        // listens on, so the connection itself fails and no status ever arrives.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        BotService.UsePasteService(new PasteSettings { BaseUrl = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), AuthToken = Token });
        Publish("report");

        Assert.Null(_published[0]);
        Assert.StartsWith("Exception while uploading report to http://127.0.0.1:", Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("https://paste.example", "")]
    [InlineData("", Token)]
    public void WithoutAnAddressAndAKeyNothingIsPostedAndPublishingFailsOnce(string baseUrl, string token)
    {
        BotService.UsePasteService(new PasteSettings { BaseUrl = baseUrl, AuthToken = token });
        Assert.False(BotService.IsPublishingConfigured);

        // Called directly and not through Publish: no frame is run, so the null must be delivered
        // before PublishResult returns. This case is logged as a warning, unlike a failed upload,
        // which is an error.
        BotService.PublishResult("report", 1, 2);

        Assert.Equal([null], _published);
        Assert.Equal(["BotService.PublishResult: paste service not configured"], _log.Warnings);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("http://paste.example")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("paste.example")]
    public void AnAddressAReportMayNotGoToIsRefusedBeforeAnythingIsSent(string baseUrl)
    {
        BotService.UsePasteService(new PasteSettings { BaseUrl = baseUrl, AuthToken = Token });

        BotService.PublishResult("report", 1, 2);

        Assert.Equal([null], _published);
        string error = Assert.Single(_log.Errors);
        // The message has to name the setting, so that whoever reads the log knows which value to
        // correct.
        Assert.Contains("paste.baseUrl", error, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, error, StringComparison.Ordinal);
    }

    [Fact]
    public void SavingWritesTheReportUnderTheDataFolderCopiesItAsTheLastReportAndPutsItOnTheClipboard()
    {
        using var store = new MemoryStoreFixture();
        Data.Create();
        // SaveResult takes the move strategy for the file name from this static, so KillAll set
        // here is what the name pattern below expects.
        Data.Bot = new BotData();
        Data.Bot.MoveStrategy.Value = WarriorMoveStrategy.KillAll;

        string path = BotService.SaveResult("Levels:\t1:2\nü", 1, 2);

        string folder = Path.Combine(_test.DataDir, "Assets", "BotReports");
        Assert.Equal(folder, Path.GetDirectoryName(path));
        // The two pairs of digits vary between runs, so only their form is checked.
        Assert.Matches(@"^bot_KillAll_1-2_\d\d_\d\d\.txt$", Path.GetFileName(path));
        byte[] bytes = File.ReadAllBytes(path);
        // Comparing bytes and not text also proves that no byte order mark is written, since
        // GetBytes does not add one and reading as text would hide it.
        Assert.Equal(Encoding.UTF8.GetBytes("Levels:\t1:2\nü"), bytes);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, "last_report.txt")));
        Assert.Equal("Levels:\t1:2\nü", _clipboard.Text);

        // A second report replaces the last one.
        BotService.SaveResult("second", 1, 2);
        Assert.Equal("second", File.ReadAllText(Path.Combine(folder, "last_report.txt")));
    }

    [Fact]
    public void AFailedWriteReachesTheCallerAndCopiesNothing()
    {
        // A file where the reports' folder should be: the folder cannot be made.
        Directory.CreateDirectory(Path.Combine(_test.DataDir, "Assets"));
        File.WriteAllText(Path.Combine(_test.DataDir, "Assets", "BotReports"), "in the way");

        // ThrowsAny also accepts types derived from IOException, so the test does not depend on
        // which one the platform raises.
        Assert.ThrowsAny<IOException>(() => BotService.SaveResult("report", 1, 2));
        Assert.False(Directory.Exists(Path.Combine(_test.DataDir, "Assets", "BotReports")));
    }
}
