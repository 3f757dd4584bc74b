using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.Systems;

// Stand-in until the run control's bases land; removed at that merge.
public abstract class BaseBotSystem
{
    public virtual bool IsActive => Data.Bot is { } bot && bot.EnableBot.Value;
}

public abstract class BaseOnlyMainScreenBotSystem : BaseBotSystem
{
    public override bool IsActive => base.IsActive && Service.UiManager?.TopScreenName == "MainScreen" && !Data.Bot!.WasFrameAction;
}
