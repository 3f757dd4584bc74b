using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Client.Scripts.Tools;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The fortune wheel's rules on the simulation clock: a free spin once per free-spin cooldown, a stock of ad spins
/// refilled by one every spin cooldown up to the total, prizes drawn by weight (warriors weighted out while the field
/// cannot take one) and granted by slot type. Its per-frame refill catches up any number of missed refills at once.
/// A table that is not ready (not eight slots) gives no free spin, an empty stock and no prize.
/// </summary>
public sealed class FortuneWheelService : IService
{
    public const string RewardPlace = "roulette_spin";

    private readonly Action _refill;
    private readonly TimeSpan _spinCooldown;
    private readonly TimeSpan _freeSpinCooldown;
    private int[] _weightsBuffer = [];
    private bool _listening;

    public FortuneWheelService()
    {
        _refill = Refill;
        _spinCooldown = TimeSpan.FromMinutes(RemoteConfigWrapper.FortuneWheelSpinCooldown);
        _freeSpinCooldown = TimeSpan.FromMinutes(RemoteConfigWrapper.FortuneWheelFreeSpinCooldown);
    }

    private static FortuneWheelMeta Meta => Data.Meta.FortuneWheel;

    private static FortuneWheelConfig? Config => Data.Configs.FortuneWheelConfig;

    /// <summary>True when the wheel's table holds one slot per cell; the wheel screen shows not-ready otherwise.</summary>
    public bool IsReady => Config?.IsReady == true;

    /// <summary>The slots in wheel order; empty when the table is not ready.</summary>
    public IReadOnlyList<FortuneWheelSlot> Slots => IsReady ? Config!.Data.Slots : Array.Empty<FortuneWheelSlot>();

    public void Init()
    {
        if (GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.AddListener(_refill);
            _listening = true;
        }
    }

    public void DeInit()
    {
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_refill);
        }

        _listening = false;
    }

    /// <summary>True once the simulation clock is later than the free spin's block.</summary>
    public bool IsFreeSpinAvailable() => IsReady && Now() > Meta.FreeSpinBlockedUntilTimestamp.Value;

    public bool IsSpinAvailable() => IsReady && Meta.AvailableSpinsCount.Value > 0;

    /// <summary>Blocks the free spin for its cooldown; nothing when it is not available.</summary>
    public void UseFreeSpin()
    {
        if (IsFreeSpinAvailable())
        {
            Meta.FreeSpinBlockedUntilTimestamp.Value = TimestampService.Add(Now(), _freeSpinCooldown);
        }
    }

    /// <summary>Takes one ad spin; taking one from a full stock starts the refill clock.</summary>
    public void UseSpin()
    {
        int count = Meta.AvailableSpinsCount.Value;
        if (count <= 0)
        {
            return;
        }

        if (count == RemoteConfigWrapper.FortuneWheelSpinTotalAmount)
        {
            Meta.NextSpinAtTimestamp.Value = TimestampService.Add(Now(), _spinCooldown);
        }

        Meta.AvailableSpinsCount.Value = count - 1;
    }

    /// <summary>The time until the next ad spin is added; negative while the stock is full.</summary>
    public TimeSpan GetTimeUntilNextSpin() => Meta.NextSpinAtTimestamp.Value - Now();

    /// <summary>
    /// Adds the ad spins due by now, one per passed refill time, up to the total; while the stock stays below the
    /// total the next refill time moves on by the cooldown, and once full it stays where it was.
    /// </summary>
    public void Refill()
    {
        if (!IsReady || Service.TryGet<TimestampService>() == null)
        {
            return;
        }

        DateTime now = Now();
        int total = RemoteConfigWrapper.FortuneWheelSpinTotalAmount;
        int count = Meta.AvailableSpinsCount.Value;
        if (count >= total || now <= Meta.NextSpinAtTimestamp.Value)
        {
            return;
        }

        DateTime next = Meta.NextSpinAtTimestamp.Value;
        if (count < -1)
        {
            // A damaged count would take its whole distance in refills; a new player's -1 is the lowest meant.
            count = -1;
        }

        while (count < total && now > next)
        {
            count++;
            if (count < total)
            {
                next = TimestampService.Add(next, _spinCooldown);
            }
        }

        Meta.AvailableSpinsCount.Value = count;
        Meta.NextSpinAtTimestamp.Value = next;
    }

    /// <summary>The slot at <paramref name="index"/> of the sorted slots; null outside them.</summary>
    public FortuneWheelSlot? GetSlotByIndex(int index)
    {
        IReadOnlyList<FortuneWheelSlot> slots = Slots;
        return index >= 0 && index < slots.Count ? slots[index] : null;
    }

    /// <summary>The index of that very slot object; -1 when it is not one of the table's slots.</summary>
    public int GetIndexBySlot(FortuneWheelSlot? slot)
    {
        IReadOnlyList<FortuneWheelSlot> slots = Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            if (ReferenceEquals(slots[i], slot))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A prize for an ad spin; null when the table is not ready.</summary>
    public FortuneWheelSlot? GetSpinReward() => IsReady ? Draw(Config!.SpinWeights) : null;

    /// <summary>A prize for the free spin; null when the table is not ready.</summary>
    public FortuneWheelSlot? GetFreeSpinReward() => IsReady ? Draw(Config!.FreeSpinWeights) : null;

    /// <summary>Grants the slot at <paramref name="slotIndex"/> when it is one of the slots; otherwise nothing.</summary>
    public void TryGiveReward(int slotIndex)
    {
        FortuneWheelSlot? slot = GetSlotByIndex(slotIndex);
        if (slot != null)
        {
            GiveReward(slot);
        }
    }

    /// <summary>Grants the slot's prize by its type; the source is the free spin or an ad by the stored kind of the spin.</summary>
    public void GiveReward(FortuneWheelSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        SourceType source = Meta.IsSlotIndexToGiveFree.Value ? SourceType.Free : SourceType.Ads;
        switch (slot.SlotType)
        {
            case FortuneWheelSlotType.Gems:
                new HardChangeCommand(slot.Value1, RewardPlace, CurrencyActionType.Increase).Execute();
                break;
            case FortuneWheelSlotType.Warrior:
                GiveWarrior(slot, source);
                break;
            case FortuneWheelSlotType.Hammers:
                new SoftChangeCommand(slot.Value1, RewardPlace, CurrencyActionType.Increase).Execute();
                break;
            case FortuneWheelSlotType.Soft:
                LargeNumber gold = (Service.TryGet<BuildingIncomeService>()?.GetSoftPassiveIncome(TimeSpan.FromSeconds(slot.Value2)) ?? LargeNumber.Zero) * (double)slot.Value1;
                new AddGoldCommand(gold, RewardPlace).Execute();
                break;
            case FortuneWheelSlotType.TimeSkipper:
                TimeSpan skip = TimeSpan.FromMinutes(slot.Value1);
                TimestampService.Resolve(nameof(FortuneWheelService)).SetTimeskip(skip);
                new ActivateTimeSkipperCommand(skip, RewardPlace, source).Execute();
                break;
        }
    }

    private static void GiveWarrior(FortuneWheelSlot slot, SourceType source)
    {
        int level = (Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1) + slot.Value1;
        Service.Require<CreateUnitService>(nameof(FortuneWheelService)).CreateUnitRequest(level);
        int owned = Service.TryGet<UnitService>()?.GetCurrentWarriorCount() ?? 0;
        Service.TryGet<AnalyticsService>()?.SendItemAnalytics("warrior", 1, owned, level, RewardPlace, "unit", source, string.Empty);
    }

    private FortuneWheelSlot Draw(int[] weights)
    {
        int[] used = weights;
        if (!FieldCanTakeWarrior())
        {
            if (_weightsBuffer.Length != weights.Length)
            {
                _weightsBuffer = new int[weights.Length];
            }

            IReadOnlyList<FortuneWheelSlot> slots = Slots;
            for (int i = 0; i < weights.Length; i++)
            {
                _weightsBuffer[i] = slots[i].SlotType == FortuneWheelSlotType.Warrior ? 0 : weights[i];
            }

            used = _weightsBuffer;
        }

        return Slots[RandomUtils.WeightedRandom(used)];
    }

    private static bool FieldCanTakeWarrior()
    {
        int count = Service.TryGet<UnitService>()?.GetCurrentWarriorCount() ?? 0;
        if (count >= RemoteConfigWrapper.MaxUnits)
        {
            return false;
        }

        CreateUnitService? create = Service.TryGet<CreateUnitService>();
        return create != null && create.HasPlaceForUnit();
    }

    private static DateTime Now() => TimestampService.Resolve(nameof(FortuneWheelService)).GetSimulationTimestamp();
}
