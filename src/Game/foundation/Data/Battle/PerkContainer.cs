using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.DataStorage;

/// <summary>The perks active in a battle, in the order added (an id may appear more than once).</summary>
public sealed class PerkContainer
{
    /// <summary>The card that deepens the warrior discount perks when unlocked.</summary>
    public const string WarriorDiscountCardId = "card_warrior_price_reduce_frontier";

    private readonly List<string> _activePerks = new();

    public event Action? Changed;

    public IReadOnlyList<string> ActivePerks => _activePerks;

    /// <summary>Appends the perk, then raises <see cref="Changed"/>.</summary>
    public void AddPerk(string perkId)
    {
        ArgumentNullException.ThrowIfNull(perkId);
        _activePerks.Add(perkId);
        Changed?.Invoke();
    }

    /// <summary>
    /// The product of the multipliers of the active perks of <paramref name="perkType"/>; 1 when none is active.
    /// Ids the perk table does not know are skipped.
    /// </summary>
    public double GetValue(PerkType perkType)
    {
        double product = 1d;
        if (_activePerks.Count == 0)
        {
            return product;
        }

        PerksConfig? perks = Data.Configs.PerksConfig;
        if (perks == null)
        {
            ErrorLog.Write("PerkContainer.GetValue: the perk table is not built; no perk applies");
            return product;
        }

        for (int i = 0; i < _activePerks.Count; i++)
        {
            PerkConfigItem? perk = perks.GetPerkInfoById(_activePerks[i]);
            if (perk != null && perk.Type == perkType)
            {
                product *= Multiplier(perk);
            }
        }

        return product;
    }

    private static double Multiplier(PerkConfigItem perk)
    {
        switch (perk.Type)
        {
            case PerkType.IncomeBoost:
                return perk.Value;
            case PerkType.WarriorDiscount:
                double value = perk.Value;
                if (Data.Meta.Cards.IsCardUnlocked(WarriorDiscountCardId))
                {
                    value *= Data.Meta.Cards.ParameterValue(WarriorDiscountCardId);
                }

                return value;
            default:
                return 1d;
        }
    }
}
