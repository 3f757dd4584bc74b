using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Produces the bank's free chests from the bank's unlock level on: while the bank holds fewer than its maximum, a
/// chest is added whenever the timer is due. An unset timer, or one of an older version, is started first. Time away
/// and skipped time count; during a time skip the skip stops at the next ready moment, so every chest due in a long
/// skip is produced.
/// </summary>
public sealed class BankChestProduceSystem : IEcsInitSystem, IEcsRunSystem
{
    private TimestampService _timestamp = null!;
    private FreeChestService _chests = null!;

    public void Init(EcsSystems systems)
    {
        _timestamp = TimestampService.Resolve(nameof(BankChestProduceSystem));
        _chests = Service.Require<FreeChestService>(nameof(BankChestProduceSystem));
    }

    public void Run(EcsSystems systems)
    {
        if (Data.Meta.CurrentLevel.Value < RemoteConfigWrapper.UnlockLevelBank)
        {
            return;
        }

        FreeChestService chests = _chests;
        if (chests.IsFull())
        {
            return;
        }

        BankFreeChest state = Data.Meta.BankFreeChest;
        if (state.FreeChestReadyTime.Value == DateTime.MinValue || state.CurrentBankTime.Value > 0f)
        {
            chests.ResetTimer();
        }

        // A time skip runs the game clock ahead of the simulation clock the timer is set on; the time it skips
        // counts as time passed.
        TimeData clock = Data.Battle.Time;
        TimeSpan skipped = (clock.CurrGameTimestamp - clock.LastGameTimestamp) - (clock.CurrSimulationTimestamp - clock.LastSimulationTimestamp);
        if (skipped > TimeSpan.Zero)
        {
            state.FreeChestReadyTime.Value -= skipped;
        }

        if (chests.IsChestReady())
        {
            chests.AddFreeChest(1);
        }

        if (_timestamp.IsSkippingTime() && !chests.IsFull())
        {
            _timestamp.TrySetNextImportantUpdateTimestamp(state.FreeChestReadyTime.Value - _timestamp.GetSimulationTimestamp(), false);
        }
    }
}
