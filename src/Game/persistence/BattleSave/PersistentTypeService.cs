using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.SectorBasedEntities;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The table of the 37 component types that a battle save can hold; a type's position is its bit in every
/// <see cref="PersistentIdComponent.TypesMask"/>. The table lives in memory only: the bits are never written to the
/// file, but the codecs and the level objects' masks all index it, so entries are only ever appended.
/// An auxiliary level service kept in <see cref="Service.PersistentType"/> (not registered).
/// </summary>
public sealed class PersistentTypeService : IService
{
    private static readonly Type[] _allTypes =
    [
        typeof(PositionComponent),
        typeof(BafferComponent),
        typeof(HealthComponent),
        typeof(GatesComponent),
        typeof(DefeatedComponent),
        typeof(LevelComponent),
        typeof(BuildingComponent),
        typeof(BuildingProduceComponent),
        typeof(AutomatedProduceComponent),
        typeof(FieldRewardComponent),
        typeof(GoldRewardComponent),
        typeof(HammersRewardComponent),
        typeof(CrystalsRewardComponent),
        typeof(ChestRewardComponent),
        typeof(DamageAnalyticsComponent),
        typeof(StagecoachComponent),
        typeof(PortalBoxAnalyticsComponent),
        typeof(BaffedEntityComponent),
        typeof(CollectTimeAnalyticsComponent),
        typeof(CageComponent),
        typeof(ChestAnalyticsDataComponent),
        typeof(ItemSourceAnalyticsComponent),
        typeof(LevelTimeAnalyticsComponent),
        typeof(DragPriorityAttackComponent),
        typeof(EnemySectorComponent),
        typeof(HudBonusRewardComponent),
        typeof(GeneratorComponent),
        typeof(RewardPieceBubbleComponent),
        typeof(LevelRewardPieceBubbleComponent),
        typeof(DelayedDestroyComponent),
        typeof(CountdownTimerComponent),
        typeof(HeroActiveAbilityComponent),
        typeof(PersistentEntityLinkComponent),
        typeof(HeroAbilityAnalyticsComponent),
        typeof(GeneratorCustomSetComponent),
        typeof(CardRewardComponent),
        typeof(DraggableComponent),
    ];

    // Named in the objects' lists of saved types on purpose, but never saved: they set no bit and are not an error.
    private static readonly Type[] _knownUnsaved = [typeof(IdComponent), typeof(DestroyedComponent)];

    /// <summary>The number of entries of every mask.</summary>
    public static int TypeCount => _allTypes.Length;

    /// <summary>The types in bit order.</summary>
    public static IReadOnlyList<Type> AllTypes => _allTypes;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public void OnUpdate()
    {
    }

    public void OnLateUpdate()
    {
    }

    /// <summary>The bit of a type in the table, or -1 (no log).</summary>
    public static int IndexOf(Type type) => Array.IndexOf(_allTypes, type);

    /// <summary>The bit of <paramref name="type"/>; for a type outside the table logs "Unknown PersistentType {0}" and answers -1.</summary>
    public static int GetKey(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        int index = IndexOf(type);
        if (index < 0)
        {
            ErrorLog.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unknown PersistentType {0}", type.Name));
        }

        return index;
    }

    /// <summary>
    /// A mask true at the bit of every listed type; order and repetitions do not matter. A listed type that is not in
    /// the table sets no bit; unless it is one of the types the objects name knowingly (the id and the destroyed
    /// marker), that is a programming fault and is logged instead of being dropped silently.
    /// </summary>
    public static bool[] GetMask(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var mask = new bool[_allTypes.Length];
        foreach (Type type in types)
        {
            int index = IndexOf(type);
            if (index >= 0)
            {
                mask[index] = true;
            }
            else if (Array.IndexOf(_knownUnsaved, type) < 0)
            {
                GetKey(type);
            }
        }

        return mask;
    }
}
