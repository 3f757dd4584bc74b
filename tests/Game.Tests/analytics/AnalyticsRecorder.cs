using System.Globalization;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Sdk;
using Halvorn.Engine;
using Halvorn.Platform.Analytics;
using Halvorn.Platform.Sdk;
using Halvorn.Platform.Settings;

namespace Halvorn.Game.Tests;

/// <summary>One item call as the analytics sent it, read back from the SDK's arguments.</summary>
internal readonly record struct ItemAnalyticsReport(
    string Id, int Amount, int Owned, int Level, string? Source, string ItemType, SourceType SourceType, string? CardRarity);

/// <summary>
/// Installs the desktop SDK over a <see cref="MemoryAnalyticsSink"/> on the current engine, so that every tracking
/// call the game makes is recorded; each call's event name also goes to <c>onName</c> as it is made. Disposing puts
/// the SDK stand-in back.
/// </summary>
internal sealed class AnalyticsRecorder : IAnalyticsSink, IDisposable
{
    private readonly DesktopVelbrinSdk _sdk;
    private readonly Action<string>? _onName;

    public AnalyticsRecorder(Action<string>? onName = null, Runtime? runtime = null)
    {
        _onName = onName;
        _sdk = new DesktopVelbrinSdk(runtime ?? Runtime.Current ?? throw new InvalidOperationException("no engine"), DeploymentSettings.Defaults, this);
        Velbrin.Use(_sdk);
    }

    public MemoryAnalyticsSink Sink { get; } = new();

    public IReadOnlyList<(string Call, object?[] Args)> Calls => Sink.Calls;

    /// <summary>The event names in order: a tag or plain event's name, "level_started"/"level_completed", else the call.</summary>
    public IEnumerable<string> Names => Calls.Select(c => NameOf(c.Call, c.Args));

    /// <summary>The tag events of one name.</summary>
    public IEnumerable<object?[]> Tagged(string name) => Calls.Where(c => c.Call == "trackTagEvent" && (string?)c.Args[0] == name).Select(c => c.Args);

    /// <summary>The item gains, read back.</summary>
    public List<ItemAnalyticsReport> Items => Calls.Where(c => c.Call == "trackItem").Select(c => ToItem(c.Args)).ToList();

    public void Track(string call, object?[] args)
    {
        Sink.Track(call, args);
        _onName?.Invoke(NameOf(call, args));
    }

    public void Flush() => Sink.Flush();

    public void Dispose()
    {
        Velbrin.Reset();
        _sdk.Dispose();
    }

    private static string NameOf(string call, object?[] args) => call switch
    {
        "trackTagEvent" or "trackEvent" => (string)args[0]!,
        "trackLevelStarted" => "level_started",
        "trackLevelCompleted" => "level_completed",
        _ => call,
    };

    private static ItemAnalyticsReport ToItem(object?[] args)
    {
        var data = (IReadOnlyDictionary<string, object?>)args[3]!;
        return new ItemAnalyticsReport(
            (string)args[0]!,
            int.Parse((string)data["amount"]!, CultureInfo.InvariantCulture),
            (int)args[1]!,
            (int)data["item_level"]!,
            (string?)data["item_source"],
            (string)data["item_type"]!,
            (SourceType)args[2]!,
            (string?)data["rarity"]);
    }
}
