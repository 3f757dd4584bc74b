namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the level controller's data step needs of the warrior price service, which is not built yet: the price of
/// the next warrior. Becomes <c>Service.WarriorPrice.CurrentWarriorCost</c>; until then the first warrior is free.
/// </summary>
/// <remarks>Main thread only. Tests may assign the member and call <see cref="Reset"/> afterwards.</remarks>
public static class WarriorPriceSeam
{
    public static Func<LargeNumber> CurrentWarriorCost { get; set; } = DefaultCost;

    public static void Reset() => CurrentWarriorCost = DefaultCost;

    private static LargeNumber DefaultCost() => LargeNumber.Zero;
}
