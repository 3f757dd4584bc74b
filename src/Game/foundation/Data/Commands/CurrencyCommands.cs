using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Korvath.Commands;

/// <summary>
/// Adds gold to the battle, marks the battle for saving and raises <see cref="GoldIncomeEvent"/>. A missing reason
/// becomes "cell".
/// </summary>
public sealed class AddGoldCommand : ICommand
{
    private readonly LargeNumber _incomeAmount;
    private string? _reason;

    public AddGoldCommand(LargeNumber incomeAmount, string? reason)
    {
        _incomeAmount = incomeAmount;
        _reason = reason;
    }

    public bool Result { get; private set; }

    public void Execute()
    {
        EmptyBattle battle = Data.Battle.Empty;
        battle.MoneyCount.Value = battle.MoneyCount.Value + _incomeAmount;
        battle.NeedSave = true;
        _reason ??= ItemsSourcesNames.Cell;
        Service.GlobalEvent?.Dispatch(new GoldIncomeEvent { IncomeAmount = _incomeAmount, Reason = _reason });
        Result = true;
    }
}

/// <summary>
/// Changes the hammers (written to the store at once), marks the battle for saving and raises
/// <see cref="SoftChangedEvent"/> with the balance before the change. No balance is checked: a decrease may leave
/// the hammers below zero.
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
        var hammers = Data.Meta.HammersCount;
        bool decrease = _actionType == CurrencyActionType.Decrease;
        hammers.Value = decrease ? hammers.Value - _amount : hammers.Value + _amount;
        LargeNumber total = decrease ? hammers.Value + _amount : hammers.Value - _amount;
        Data.Battle.Empty.NeedSave = true;
        Service.GlobalEvent?.Dispatch(new SoftChangedEvent { Total = total, Amount = _amount, Place = _place, ActionType = _actionType });
        Result = true;
    }
}

/// <summary>
/// Changes the crystals (written to the store at once), marks the battle for saving and raises
/// <see cref="HardChangedEvent"/> with the balance before the change. No balance is checked; only
/// <see cref="Crystals.TrySpendCrystals"/> refuses a spend.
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
        bool decrease = _actionType == CurrencyActionType.Decrease;
        unchecked
        {
            crystals.Value = decrease ? crystals.Value - _amount : crystals.Value + _amount;
        }

        int total = unchecked(decrease ? crystals.Value + _amount : crystals.Value - _amount);
        Data.Battle.Empty.NeedSave = true;
        Service.GlobalEvent?.Dispatch(new HardChangedEvent { Total = total, Amount = _amount, Place = _place, ActionType = _actionType });
        Result = true;
    }
}
