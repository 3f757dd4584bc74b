using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;

namespace Client.Scripts.Korvath.Bot;

/// <summary>The base of every system of the automatic player: it acts only while the bot is on.</summary>
public abstract class BaseBotSystem
{
    /// <summary>The panel name of the main screen, the only panel over which the bot plays on the field.</summary>
    public const string MainScreenName = "MainScreen";

    /// <summary>True while the bot is on (false without bot data: a player's build never has it).</summary>
    public virtual bool IsActive => Data.Bot is { } bot && bot.EnableBot.Value;

    /// <summary>True when the main screen is the panel on top.</summary>
    protected static bool IsMainScreenOnTop() =>
        string.Equals(Service.UiManager.TopScreenName, MainScreenName, StringComparison.Ordinal);
}

/// <summary>
/// The base of the systems that start something from the main screen (field actions, opening screens): they act only
/// while the main screen is on top and no other bot action was ordered in this frame.
/// </summary>
public abstract class BaseOnlyMainScreenBotSystem : BaseBotSystem
{
    public override bool IsActive => base.IsActive && IsMainScreenOnTop() && !Data.Bot!.WasFrameAction;
}
