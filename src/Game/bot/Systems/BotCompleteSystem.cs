using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>Ends the run when the level that starts lies past the run's last level; it has no per-frame work.</summary>
public sealed class BotCompleteSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem
{
    public void Init(EcsSystems systems)
    {
        if (!IsActive || Data.Bot!.EndLevel.Value >= Data.Meta.CurrentLevel.Value)
        {
            return;
        }

        if (Service.TryGet<BotService>() is { } service)
        {
            service.StopAndGenerateReport();
        }
        else
        {
            ErrorLog.Write("BotCompleteSystem: the bot service is not registered; the run cannot stop");
        }
    }

    public void Run(EcsSystems systems)
    {
    }
}
