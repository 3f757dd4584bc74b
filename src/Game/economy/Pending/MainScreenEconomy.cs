using Client.Scripts.DataStorage;

namespace Client.Scripts.Korvath.Services;

/// <summary>The fortune wheel, as far as the bottom bar needs it: whether the free spin is open.</summary>
public static class FortuneWheelService
{
    /// <summary>True once the simulation clock is past the free-spin block.</summary>
    public static bool IsFreeSpinAvailable() =>
        Data.IsCreated && TimestampService.Resolve(nameof(FortuneWheelService)).GetSimulationTimestamp() > Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value;
}
