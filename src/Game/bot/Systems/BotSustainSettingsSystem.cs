using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Bot;

/// <summary>
/// Keeps the run's time scale on the engine and the buildings, and does the bot's per-level set-up on its first run:
/// gate rewards may be claimed, and with "collect all cards" the cards are reset and the rewards of the levels before
/// the current one collected again.
/// </summary>
public sealed class BotSustainSettingsSystem : BaseBotSystem, IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private bool _firstRun = true;
    private bool _badScaleLogged;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
    }

    public void Run(EcsSystems systems)
    {
        if (!IsActive)
        {
            return;
        }

        BotData bot = Data.Bot!;
        if (_firstRun)
        {
            _firstRun = false;
            bot.AllowClaimGatesReward = true;
            if (bot.CollectAllCards.Value)
            {
                Data.Meta.Cards.ClearData();
                RequestCollectCards();
            }
        }

        bot.WasFrameAction = false;
        float wanted = bot.Timescale.Value;
        if (!float.IsFinite(wanted) || !(wanted > 0f))
        {
            // A damaged or hand-edited setting would stop (or break) the game clock: the run plays at normal speed.
            if (!_badScaleLogged)
            {
                _badScaleLogged = true;
                ErrorLog.Write("BotSustainSettingsSystem: the bot's time scale " + wanted.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a positive number; the run plays at 1");
            }

            wanted = 1f;
        }

        if (!Mathf.Approximately(Time.TimeScale, wanted))
        {
            Time.TimeScale = wanted;
            BotService.ChangeBuildingProduceTimescale(wanted);
        }
    }

    private void RequestCollectCards()
    {
        // The cheats collect the chest and enemy rewards of levels 1 up to the current one, one level a frame.
        int request = _world.NewEntity();
        ref CollectAllCardsCheatCompnent collect = ref Data.Battle.Pools.CollectAllCardsCheatCompnentPool.Add(request);
        collect.CurrentLevel = 1;
        collect.TargetCollectLevel = Data.Meta.CurrentLevel.Value;
    }
}
