using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// What the enemy table reads of the building income while the building income rules are not built: the soft income
/// of the automated buildings over a time.
/// </summary>
/// <remarks>Main thread only. Tests assign the reader and call <see cref="Reset"/> afterwards.</remarks>
public static class ConfigInputs
{
    /// <summary>The soft income of the automated buildings over a time: <c>BuildingIncomeService.GetSoftPassiveIncome</c>.</summary>
    public static Func<TimeSpan, LargeNumber> SoftPassiveIncome { get; set; } = DefaultSoftPassiveIncome;

    /// <summary>Puts the reader back to its default.</summary>
    public static void Reset()
    {
        SoftPassiveIncome = DefaultSoftPassiveIncome;
    }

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
}
