using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The table of persistent component types, an auxiliary level service kept in <see cref="Service.PersistentType"/>
/// (not registered; de-initialised by the locator's teardown, which does nothing). This stand-in's table holds the
/// types the level objects name in their masks; the save subsystem replaces it with the real service and its table.
/// </summary>
public sealed class PersistentTypeService : IService
{
    private static readonly Type[] _types =
    {
        typeof(HealthComponent),
        typeof(LevelComponent),
        typeof(BuildingComponent),
        typeof(BuildingProduceComponent),
        typeof(AutomatedProduceComponent),
        typeof(FieldRewardComponent),
        typeof(PositionComponent),
        typeof(StagecoachComponent),
        typeof(DamageAnalyticsComponent),
        typeof(ChestRewardComponent),
        typeof(ChestAnalyticsDataComponent),
        typeof(GeneratorComponent),
        typeof(GeneratorCustomSetComponent),
        typeof(DefeatedComponent),
        typeof(DestroyedComponent),
        typeof(GatesComponent),
        typeof(CageComponent),
        typeof(BaffedEntityComponent),
        typeof(CollectTimeAnalyticsComponent),
        typeof(DragPriorityAttackComponent),
        typeof(IdComponent), typeof(ItemSourceAnalyticsComponent), typeof(GoldRewardComponent), typeof(HammersRewardComponent), typeof(CrystalsRewardComponent), typeof(CardRewardComponent),
    };

    /// <summary>The number of entries of every mask.</summary>
    public static int TypeCount => _types.Length;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The index of a type in the table, or -1.</summary>
    public static int IndexOf(Type type) => Array.IndexOf(_types, type);

    /// <summary>One entry per type of the table, true at the index of every listed type; types not in the table are ignored.</summary>
    public bool[] GetMask(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var mask = new bool[_types.Length];
        foreach (Type type in types)
        {
            int index = IndexOf(type);
            if (index >= 0)
            {
                mask[index] = true;
            }
        }

        return mask;
    }
}
