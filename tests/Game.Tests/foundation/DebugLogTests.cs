using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The debug log's topic mask, its development-only trace calls, the stream back-end and the deferred queue.</summary>
[Collection("Runtime")]
public class DebugLogTests
{
    public static TheoryData<DebugLogType, DebugLogType, bool> MaskCases => new()
    {
        { DebugLogType.CloudSave, DebugLogType.Drag, false },
        { DebugLogType.CloudSave, DebugLogType.CloudSave, true },
        { DebugLogType.CloudSave, DebugLogType.Drag | DebugLogType.CloudSave, true },
        { DebugLogType.Drag | DebugLogType.Heroes, DebugLogType.Heroes, true },
        { DebugLogType.TimeAll, DebugLogType.TimeSkip, true },
        { DebugLogType.TimeAllExceptOnline, DebugLogType.TimeOnline, false },
        { DebugLogType.All, DebugLogType.MergeLayer, true },
        { DebugLogType.None, DebugLogType.All, false },
        { DebugLogType.CloudSave, DebugLogType.None, false },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void TraceOutputPassesWhenItsTopicSharesABitWithTheMask(DebugLogType mask, DebugLogType topic, bool passes)
    {
        using var capture = new MemoryLog();
        var logic = new DebugLogLogic(mask);
        string text = "trace " + Guid.NewGuid().ToString("N");
        bool built = false;

        logic.Log(text + " plain", topic);
        logic.Log(() =>
        {
            built = true;
            return text + " built";
        }, topic);

        Assert.Equal(passes, capture.Contains(text + " plain"));
        Assert.Equal(passes, capture.Contains(text + " built"));
        Assert.Equal(passes, built);
    }

    [Fact]
    public void ErrorsPassWhateverTheMask()
    {
        using var capture = new MemoryLog();
        var service = new DebugLogService(new DebugLogLogic(DebugLogType.None));

        service.LogError("GetBonusRewardOptionItem: bonusRewardConfig is NULL!");

        Assert.Contains("GetBonusRewardOptionItem: bonusRewardConfig is NULL!", capture.Errors);
    }

    [Fact]
    public void TraceCallsAndTheirArgumentsExistOnlyInDevelopmentBuilds()
    {
        var logic = new RecordingLogic();
        var service = new DebugLogService(logic);
        int built = 0;
        string Build()
        {
            built++;
            return "text";
        }

        service.Log(Build(), DebugLogType.All);
        service.Log(() => Build(), DebugLogType.All);
        service.SetMask(DebugLogType.Bot);

#if FENWOLD_DEVELOPMENT
        Assert.Equal(1, built);
        Assert.Equal(new[] { "log text", "log function", "mask Bot" }, logic.Calls);
#else
        Assert.Equal(0, built);
        Assert.Equal(new[] { "mask Bot" }, logic.Calls);
#endif

        var other = new RecordingLogic();
        service.SetDebugLogic(other);
        service.LogError("X: y");
        Assert.Equal(new[] { "error X: y" }, other.Calls);
        Assert.Same(other, service.Logic);
    }

    [Fact]
    public void TheStreamBackEndWritesHeaderedLinesAndEngineMessagesWithTheirStackTraces()
    {
        var text = new StringWriter();
        var logic = new DebugLogStreamOutLogic(text, () => 12.3456);
        logic.SetMask(DebugLogType.Drag);
        try
        {
            logic.Log("dragged", DebugLogType.Drag);
            logic.Log("hidden", DebugLogType.Bot);
            logic.LogError("Load: file damaged");
            EngineLog.Write(LogType.Warning, "careful", "ignored trace");
            EngineLog.Write(LogType.Exception, "thrown", "at Somewhere()");
        }
        finally
        {
            logic.Deinit();
        }

        EngineLog.Warning("after the end");
        string[] lines = text.ToString().Split(Environment.NewLine);
        string[] expected =
        {
            "12.346 [Log] dragged",
            "12.346 [Error] Load: file damaged",
            "12.346 [Error] Load: file damaged",
            string.Empty,
            "12.346 [Warning] careful",
            "12.346 [Exception] thrown",
            "at Somewhere()",
        };

        // Lines from other threads' engine messages may interleave; ours come in this order.
        Assert.Equal(expected, lines.Where(l => expected.Contains(l)).Take(expected.Length).ToArray());
        Assert.DoesNotContain(lines, l => l.Contains("hidden", StringComparison.Ordinal) || l.Contains("after the end", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDeferredQueueWaitsForSyncModeAndIsThenFlushedOncePerFrame()
    {
        using var world = new FoundationWorld();
        var sent = new List<string>();
        GlobalAnalyticsService queue = GlobalService.Analytics;
        queue.AddRequest(new Request("early", sent));
        world.RunFrames(3);
        Assert.Empty(sent);

        int listeners = world.Timer.Update.GetListenersCount();
        queue.StartSyncMode();
        queue.StartSyncMode();
        queue.AddRequest(new Request("second", sent));
        Assert.Equal(listeners + 1, world.Timer.Update.GetListenersCount());

        world.RunFrame();
        Assert.Equal(new[] { "early", "second" }, sent);
        Assert.Equal(0, queue.Count);

        // Started again at the next level start: still one flush per frame.
        queue.StartSyncMode();
        queue.AddRequest(new Request("third", sent));
        world.RunFrames(3);
        Assert.Equal(new[] { "early", "second", "third" }, sent);
        Assert.Equal(listeners + 1, world.Timer.Update.GetListenersCount());
    }

    [Fact]
    public void ARequestThatFailsIsLoggedAndTheOthersStillGo()
    {
        using var world = new FoundationWorld();
        using var capture = new MemoryLog();
        var sent = new List<string>();
        GlobalAnalyticsService queue = GlobalService.Analytics;
        queue.AddRequest(new Request("a", sent));
        queue.AddRequest(new Request("boom", sent));
        queue.AddRequest(new Request("c", sent));

        queue.OnUpdate();

        Assert.Equal(new[] { "a", "boom", "c" }, sent);
        Assert.Equal(0, queue.Count);
        Assert.Contains(capture.Errors, e => e.StartsWith("GlobalAnalyticsService.OnUpdate: Request: send failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ANamedEventSendsItsExtraValuesAsOneJsonObjectInMapOrder()
    {
        using var world = new FoundationWorld();
        var sink = new Halvorn.Platform.Analytics.MemoryAnalyticsSink();
        using var sdk = new Halvorn.Platform.Sdk.DesktopVelbrinSdk(world.Test.Runtime, Halvorn.Platform.Settings.DeploymentSettings.Defaults, sink);
        Client.Scripts.Korvath.Sdk.Velbrin.Use(sdk);
        var extra = new Dictionary<string, object> { ["level"] = 12, ["place"] = "shop", ["first"] = true, ["ratio"] = 0.5 };
        GlobalService.Analytics.StartSyncMode();
        GlobalService.Analytics.AddRequest(new NameExtraRequest("cloud_login", extra));

        world.RunFrame();

        (string call, object?[] args) = Assert.Single(sink.Calls);
        Assert.Equal("trackEvent", call);
        Assert.Equal(new object?[] { "cloud_login", """{"level":12,"place":"shop","first":true,"ratio":0.5}""" }, args);
    }

    private sealed class Request : IGlobalAnalyticsRequest
    {
        private readonly string _name;
        private readonly List<string> _sent;

        public Request(string name, List<string> sent)
        {
            _name = name;
            _sent = sent;
        }

        public void Send()
        {
            _sent.Add(_name);
            if (_name == "boom")
            {
                throw new InvalidOperationException("send failed");
            }
        }
    }

    private sealed class RecordingLogic : IDebugLogLogic
    {
        public List<string> Calls { get; } = new();

        public void SetMask(DebugLogType mask) => Calls.Add("mask " + mask);

        public void Log(string message, DebugLogType logType) => Calls.Add("log " + message);

        public void Log(Func<string> message, DebugLogType logType) => Calls.Add("log function");

        public void LogError(string message) => Calls.Add("error " + message);
    }
}
