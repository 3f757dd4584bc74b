using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// What the configuration tables read of the game's live state. Most readers go to the player-data container; the
/// ones that name a service of a subsystem not built yet read a stand-in until that subsystem assigns its reader
/// here (or the member is rewritten to read it directly), and the tables need no change. Without a container (a
/// table built on its own) each container reader answers the fresh-install value.
/// </summary>
/// <remarks>Main thread only. Tests assign readers and call <see cref="Reset"/> afterwards.</remarks>
public static class ConfigInputs
{
    /// <summary>A card's parameter at the player's card level: <c>CardsService.GetParameterValue</c> (its stand-in meanwhile).</summary>
    public static Func<string, double> CardParameterValue { get; set; } = DefaultCardParameterValue;

    /// <summary>The soft income of the automated buildings over a time: <c>BuildingIncomeService.GetSoftPassiveIncome</c>.</summary>
    public static Func<TimeSpan, LargeNumber> SoftPassiveIncome { get; set; } = DefaultSoftPassiveIncome;

    /// <summary>
    /// A warrior's damage with the card bonuses (id, level, on a tower, against a siege target):
    /// <c>DamageService.GetWarriorDamage</c>; zero without the warrior table.
    /// </summary>
    public static Func<string, int, bool, bool, LargeNumber> WarriorDamage { get; set; } = DefaultWarriorDamage;

    /// <summary>Whether an entity of the current battle world carries the siege-target component.</summary>
    public static Func<int, bool> IsSiegeTarget { get; set; } = DefaultIsSiegeTarget;

    /// <summary>Puts every reader back to its default.</summary>
    public static void Reset()
    {
        CardParameterValue = DefaultCardParameterValue;
        SoftPassiveIncome = DefaultSoftPassiveIncome;
        WarriorDamage = DefaultWarriorDamage;
        IsSiegeTarget = DefaultIsSiegeTarget;
    }

    private static double DefaultCardParameterValue(string cardId) => Data.IsCreated ? CardsService.ParameterValue(cardId) : 0d;

    /// <summary>
    /// Until the building income rules exist: the base income (A × local level + B, times the upgrade multiplier) over
    /// the time of every building the player owns and the building table knows. Cards, perks and heroes add nothing yet.
    /// </summary>
    private static LargeNumber DefaultSoftPassiveIncome(TimeSpan time)
    {
        BuildingConfig? table = Data.IsCreated ? Data.Configs.BuildingConfig : null;
        EcsPool<Components.BuildingComponent>? buildings = table == null ? null : Data.Battle.Pools.BuildingPool;
        EcsWorld? world = buildings?.GetWorld();
        if (table == null || world == null || !world.IsAlive())
        {
            return LargeNumber.Zero;
        }

        EcsPool<Components.IdComponent> ids = Data.Battle.Pools.IdPool;
        double income = 0d;
        foreach (int entity in world.Filter<Components.BuildingComponent>().Inc<Components.IdComponent>().Exc<Components.DestroyedComponent>().End())
        {
            Components.BuildingComponent building = buildings!.Get(entity);
            string? id = ids.Get(entity).Id;
            if (!building.Owned || id == null || !ContainsOrdinal(table.AllBuildings, id))
            {
                continue;
            }

            BuildingConfigData? data = table.GetBuildingData(id);
            int level = building.LocalLevel?.Value ?? 1;
            if (data?.Income != null)
            {
                income += (data.Income.BaseIncomeCoefficientA * level + data.Income.BaseIncomeCoefficientB) * table.GetUpgradeIncomeMultiplier(id, level) * time.TotalSeconds;
            }
        }

        return double.IsFinite(income) ? new LargeNumber(income) : LargeNumber.Zero;
    }

    private static bool ContainsOrdinal(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], value, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static LargeNumber DefaultWarriorDamage(string warriorId, int level, bool onTower, bool isSiegeTarget) =>
        Data.IsCreated && Data.Configs.WarriorConfig != null ? DamageService.Resolve(nameof(ConfigInputs)).GetWarriorDamage(warriorId, level, onTower, isSiegeTarget) : LargeNumber.Zero;

    private static bool DefaultIsSiegeTarget(int entity)
    {
        if (!Data.IsCreated)
        {
            return false;
        }

        EcsPool<Components.SiegeTargetComponent>? pool = Data.Battle.Pools.SiegeTargetPool;
        return pool != null && pool.GetWorld().IsAlive() && pool.GetWorld().IsEntityAlive(entity) && pool.Has(entity);
    }
}
