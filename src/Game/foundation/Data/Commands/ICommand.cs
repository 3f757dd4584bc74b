namespace Client.Scripts.Korvath.Commands;

/// <summary>A wallet or inventory change: built with its amount and analytics place, executed once.</summary>
public interface ICommand
{
    /// <summary>True once <see cref="Execute"/> has taken effect.</summary>
    bool Result { get; }

    void Execute();
}

/// <summary>The direction of a currency change.</summary>
public enum CurrencyActionType
{
    Increase = 0,
    Decrease = 1,
}
