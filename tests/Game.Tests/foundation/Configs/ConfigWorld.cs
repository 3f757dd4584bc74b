using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation.Configs;

/// <summary>
/// A headless engine for the configuration tests: the shipped content or memory content, a fresh configuration
/// holder, the SDK record and the table inputs at their stand-ins, and a capture of the log. Disposing puts every
/// static back.
/// </summary>
internal sealed class ConfigWorld : IDisposable
{
    private readonly IDisposable _configsScope;

    public ConfigWorld(MemoryResources? content = null, IRandomSource? random = null)
    {
        Reset();
        Test = TestRuntime.Create(random: random);
        GameTypes.RegisterAll();
        if (content != null)
        {
            Test.Runtime.Resources.UseSource(content);
        }

        Configs = new Client.Scripts.DataStorage.Configs();
        _configsScope = Data.UseConfigs(Configs);
        Log = new ThreadLog();
    }

    public TestRuntime Test { get; }

    public Client.Scripts.DataStorage.Configs Configs { get; }

    public ThreadLog Log { get; }

    public IKeyValueStore Store => Test.Runtime.Store;

    /// <summary>The errors logged so far, one per line, for assertion messages.</summary>
    public string ErrorText => string.Join("\n", Log.Errors);

    public void Dispose()
    {
        Log.Dispose();
        _configsScope.Dispose();
        Reset();
        Test.Dispose();
    }

    private static void Reset()
    {
        RemoteConfigWrapper.RunsInEditor = false;
        RemoteConfigWrapper.ForgetLocalConfig();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig();
        LocalisedTextSource.Provider = null;
        Data.Reset();
    }
}

/// <summary>Memory content helpers.</summary>
internal static class ConfigContent
{
    /// <summary>Memory content with the given files (name → text).</summary>
    public static MemoryResources With(params (string File, string Text)[] files)
    {
        var content = new MemoryResources();
        foreach ((string file, string text) in files)
        {
            content.Add(file, text);
        }

        return content;
    }
}

/// <summary>
/// Captures the log messages written on the thread that created it, so that tests of other collections running at the
/// same time cannot leak their messages into an assertion.
/// </summary>
internal sealed class ThreadLog : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogType Type, string Message)> _entries = new();

    public ThreadLog()
    {
        EngineLog.MessageReceived += OnMessage;
    }

    public IEnumerable<string> Errors =>
        _entries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(e => e.Message).ToArray();

    public IEnumerable<string> Warnings => _entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToArray();

    /// <summary>The plain log lines (neither warnings nor errors).</summary>
    public IEnumerable<string> Messages => _entries.Where(e => e.Type == LogType.Log).Select(e => e.Message).ToArray();

    public void Clear() => _entries.Clear();

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            _entries.Add((type, message));
        }
    }
}
