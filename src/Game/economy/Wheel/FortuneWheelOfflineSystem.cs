using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Grants, once at set-up, a wheel prize that was drawn but not granted because the game ended mid-spin. The pending
/// index is cleared first, so a grant that fails cannot repeat at every start.
/// </summary>
public sealed class FortuneWheelOfflineSystem : IEcsInitSystem, IEcsRunSystem
{
    public void Init(EcsSystems systems)
    {
        FortuneWheelService wheel = Service.Require<FortuneWheelService>(nameof(FortuneWheelOfflineSystem));
        int index = Data.Meta.FortuneWheel.SlotIndexToGive.Value;
        if (index < 0)
        {
            return;
        }

        Data.Meta.FortuneWheel.SlotIndexToGive.Value = -1;
        wheel.TryGiveReward(index);
    }

    public void Run(EcsSystems systems)
    {
    }
}
