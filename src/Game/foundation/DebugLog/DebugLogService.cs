using System.Diagnostics;

namespace Client.Scripts.Tools.Services;

/// <summary>
/// The one channel for the game's own error reports and its development trace output, a process-wide service
/// (<c>GlobalService.Debug</c>). It hands everything to its log logic, which filters trace output by a mask of
/// topics.
/// </summary>
/// <remarks>
/// Error reports begin with the name of the operation that failed, a colon and what was wrong
/// ("GetBonusRewardOptionItem: bonusRewardConfig is NULL!"); the caller then returns its neutral result. The trace
/// calls exist only in builds that define <see cref="DevelopmentSymbol"/>: elsewhere every call, including the
/// building of its arguments, is compiled away.
/// </remarks>
public sealed class DebugLogService
{
    /// <summary>The compilation symbol of development builds.</summary>
    public const string DevelopmentSymbol = "FENWOLD_DEVELOPMENT";

    private IDebugLogLogic _logic;

    public DebugLogService(IDebugLogLogic logic)
    {
        _logic = logic ?? throw new ArgumentNullException(nameof(logic));
    }

    /// <summary>The active log logic.</summary>
    public IDebugLogLogic Logic => _logic;

    /// <summary>Reports a runtime failure, whatever the mask.</summary>
    public void LogError(string message) => _logic.LogError(message);

    /// <summary>Development trace output on a topic.</summary>
    [Conditional(DevelopmentSymbol)]
    public void Log(string message, DebugLogType logType) => _logic.Log(message, logType);

    /// <summary>Development trace output on a topic; the text is built only when the topic passes the mask.</summary>
    [Conditional(DevelopmentSymbol)]
    public void Log(Func<string> message, DebugLogType logType) => _logic.Log(message, logType);

    public void SetMask(DebugLogType mask) => _logic.SetMask(mask);

    public void SetDebugLogic(IDebugLogLogic logic) => _logic = logic ?? throw new ArgumentNullException(nameof(logic));
}
