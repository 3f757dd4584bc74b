/*
 * Gates when bot systems may act: the base checks that bot data exists and its switch is on, the
 * derived class adds conditions on screen and frame, and the service's start and stop flip that
 * same switch.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Bot;

// Stand-in until the run control's bases land; removed at that merge.
public abstract class BaseBotSystem
{
    public virtual bool IsActive => Data.Bot is { } bot && bot.EnableBot.Value;
}

public abstract class BaseOnlyMainScreenBotSystem : BaseBotSystem
{
    /// <summary>
    /// The base check must come first: it proves Data.Bot non-null for the last operand.
    /// </summary>
    public override bool IsActive => base.IsActive && Service.UiManager?.TopScreenName == "MainScreen" && !Data.Bot!.WasFrameAction;
}

public sealed class BotService : IService
{
    public static void StartBot()
    {
        if (Data.Bot is { } bot)
        {
            bot.EnableBot.Value = true;
        }
    }

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public void StopAndGenerateReport()
    {
        if (Data.Bot is { } bot)
        {
            bot.EnableBot.Value = false;
        }
    }
}
