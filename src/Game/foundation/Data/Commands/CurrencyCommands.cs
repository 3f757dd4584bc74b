using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Commands;

/// <summary>
/// Adds gold to the battle, marks the battle for saving and raises <see cref="GoldIncomeEvent"/>. A missing reason
/// becomes "cell". An amount that is not a finite number is logged and changes nothing.
/// </summary>
public sealed class AddGoldCommand : ICommand
{
    private readonly LargeNumber _incomeAmount;
    private readonly string? _reason;

    public AddGoldCommand(LargeNumber incomeAmount, string? reason)
    {
        _incomeAmount = incomeAmount;
        _reason = reason;
    }

    // One event raised again and again on each thread, so the income of every frame raises it without making one;
    // a gain raised from a listener of another gets its own.
    [ThreadStatic]
    private static GoldIncomeEvent? _event;

    [ThreadStatic]
    private static bool _dispatching;

    public bool Result { get; private set; }

    public void Execute() => Result = Add(_incomeAmount, _reason);

    /// <summary>Makes this thread's reused gain event (and the thread's room for it) now, not at the first gain.</summary>
    public static void Prepare() => _event ??= new GoldIncomeEvent();

    /// <summary>What <see cref="Execute"/> does, without a command to make: false for an amount that is not a finite number.</summary>
    public static bool Add(LargeNumber incomeAmount, string? reason)
    {
        if (!double.IsFinite(incomeAmount.Value))
        {
            ErrorLog.Write("AddGoldCommand.Execute: the amount " + incomeAmount.Value.ToString(CultureInfo.InvariantCulture) + " is not a finite number");
            return false;
        }

        EmptyBattle battle = Data.Battle.Empty;
        battle.MoneyCount.Value = battle.MoneyCount.Value + incomeAmount;
        battle.NeedSave = true;
        GoldIncomeEvent gain = _dispatching ? new GoldIncomeEvent() : _event ??= new GoldIncomeEvent();
        gain.IncomeAmount = incomeAmount;
        gain.Reason = reason ?? ItemsSourcesNames.Cell;
        bool outer = !_dispatching;
        _dispatching = true;
        try
        {
            Service.GlobalEvent.Dispatch(gain);
        }
        finally
        {
            _dispatching = !outer;
        }

        return true;
    }
}

/// <summary>
/// Changes the hammers (written to the store at once), marks the battle for saving and raises
/// <see cref="SoftChangedEvent"/> with the balance before the change. No balance is checked: a decrease may leave
/// the hammers below zero. An amount that is not a finite number is logged and changes nothing, so the stored
/// balance stays a number.
/// </summary>
public sealed class SoftChangeCommand : ICommand
{
    private readonly LargeNumber _amount;
    private readonly string? _place;
    private readonly CurrencyActionType _actionType;

    public SoftChangeCommand(LargeNumber amount, string? place, CurrencyActionType actionType)
    {
        _amount = amount;
        _place = place;
        _actionType = actionType;
    }

    public SoftChangeCommand(int amount, string? place, CurrencyActionType actionType)
        : this(new LargeNumber(amount), place, actionType)
    {
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        if (!double.IsFinite(_amount.Value))
        {
            ErrorLog.Write("SoftChangeCommand.Execute: the amount " + _amount.Value.ToString(CultureInfo.InvariantCulture) + " is not a finite number");
            return;
        }

        var hammers = Data.Meta.HammersCount;
        bool decrease = _actionType == CurrencyActionType.Decrease;
        hammers.Value = decrease ? hammers.Value - _amount : hammers.Value + _amount;
        LargeNumber total = decrease ? hammers.Value + _amount : hammers.Value - _amount;
        Data.Battle.Empty.NeedSave = true;
        Service.GlobalEvent.Dispatch(new SoftChangedEvent { Total = total, Amount = _amount, Place = _place, ActionType = _actionType });
        Result = true;
    }
}

/// <summary>
/// Changes the crystals (written to the store at once), marks the battle for saving and raises
/// <see cref="HardChangedEvent"/> with the balance before the change. No balance is checked; only
/// <see cref="Crystals.TrySpendCrystals"/> refuses a spend. A result beyond the integer range is logged and held at
/// the range's end instead of wrapping round.
/// </summary>
public sealed class HardChangeCommand : ICommand
{
    private readonly int _amount;
    private readonly string? _place;
    private readonly CurrencyActionType _actionType;

    public HardChangeCommand(int amount, string? place, CurrencyActionType actionType)
    {
        _amount = amount;
        _place = place;
        _actionType = actionType;
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        var crystals = Data.Meta.Crystals.CrystalsCount;
        int total = crystals.Value;
        long next = _actionType == CurrencyActionType.Decrease ? (long)total - _amount : (long)total + _amount;
        if (next is > int.MaxValue or < int.MinValue)
        {
            ErrorLog.Write("HardChangeCommand.Execute: the crystals would leave the integer range; held at its end");
            next = Math.Clamp(next, int.MinValue, int.MaxValue);
        }

        crystals.Value = (int)next;
        Data.Battle.Empty.NeedSave = true;
        Service.GlobalEvent.Dispatch(new HardChangedEvent { Total = total, Amount = _amount, Place = _place, ActionType = _actionType });
        Result = true;
    }
}
