using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Notices that the bot makes no progress in a level attempt, when the watchdog is switched on: no attack for
/// <see cref="BotData.IdleTimeBeforeFailure"/> seconds of real time, or more than
/// <see cref="BotData.ExceptionsBeforeFailure"/> exceptions logged. Each finding goes to the event log and the error
/// log and is reported to <see cref="BotService.NotifyBotIsStuck"/>, which restarts the level or ends the run.
/// </summary>
public sealed class BotWatchdogSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    private readonly Func<float> _realtime;
    private readonly Action<string, string, LogType> _handleLog;
    private EcsFilter? _attacks;
    private BotService? _service;
    private UiManager? _ui;
    private float _lastAttackSeenAt;
    private int _exceptionsCount;
    private bool _listening;

    /// <param name="realtime">Real seconds since start-up; the engine's when not given.</param>
    public BotWatchdogSystem(Func<float>? realtime = null)
    {
        _realtime = realtime ?? (static () => Time.RealtimeSinceStartup);
        _handleLog = HandleLog;
    }

    /// <summary>Exceptions logged during this level attempt.</summary>
    public int ExceptionsCount => _exceptionsCount;

    /// <summary>True while the watchdog watches this attempt.</summary>
    public bool IsWatching => _attacks != null;

    public void Init(EcsSystems systems)
    {
        if (!IsActive || !Data.Bot!.EnableWatchdog)
        {
            return;
        }

        _service = Service.Require<BotService>(nameof(BotWatchdogSystem));
        _ui = Service.Require<UiManager>(nameof(BotWatchdogSystem));
        _lastAttackSeenAt = _realtime();
        _attacks = systems.GetWorld().Filter<AttackComponent>().End();
        EngineLog.MessageReceived += _handleLog;
        _listening = true;
    }

    public void Destroy(EcsSystems systems)
    {
        if (_listening)
        {
            EngineLog.MessageReceived -= _handleLog;
            _listening = false;
        }
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive || _attacks == null)
        {
            return;
        }

        float now = _realtime();
        if (_attacks.Count > 0)
        {
            _lastAttackSeenAt = now;
            return;
        }

        if (now - _lastAttackSeenAt > BotData.IdleTimeBeforeFailure)
        {
            _lastAttackSeenAt = now;
            Report(string.Format(CultureInfo.InvariantCulture, "Bot is stuck for {0} seconds.\n Screens:{1}", BotData.IdleTimeBeforeFailure, ShownScreens()));
        }
    }

    /// <summary>Counts the logged exceptions; every one past the limit reports the attempt as stuck.</summary>
    public void HandleLog(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || _attacks == null)
        {
            return;
        }

        _exceptionsCount++;
        if (_exceptionsCount > BotData.ExceptionsBeforeFailure)
        {
            Report("Too many exceptions, last one: " + condition + "\n at " + stackTrace);
        }
    }

    private void Report(string message)
    {
        if (Data.Bot is not { EnableBot.Value: true } bot)
        {
            return;
        }

        (bot.Events ??= new List<string>()).Add(message);
        ErrorLog.Write(message);
        _service!.NotifyBotIsStuck();
    }

    private string ShownScreens() => string.Join(",", _ui!.ShownScreensNames);
}
