/*
 * Guards the field layout of battle records against changes that would break reading them back.
 * RecordTypes feeds the theory with type names, and Records gives the expected fields and sample
 * values for each type. The theory compares the layout by reflection, writes a record through its
 * type-erased pool, reads it back, then deletes it and checks that a newly added one holds
 * defaults. A separate fact pins the numbers of the target selection states.
 */
using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Heroes.Components;

/// <summary>
/// The hero and field-special records keep their fields in the order the battle save reads them, start at their
/// defaults in a pool, and come back unchanged when written field by field through the type-erased pool.
/// </summary>
[Collection("Runtime")]
public class FieldSpecialRecordTests
{
    /// <summary>
    /// A type listed here also needs an entry in Records and exactly one public pool field in
    /// Pools, otherwise its case throws. The list is apart from Records because the case names are
    /// needed without a runtime.
    /// </summary>
    private static readonly Type[] RecordTypes =
    [
        typeof(BafferComponent), typeof(ChainLightningExplosionComponent), typeof(IncreaseDamagePassiveAbilityComponent),
        typeof(IncreaseBuildingIncomePassiveAbilityComponent), typeof(ReloadAbilityOnEnemyKillComponent),
        typeof(PortalRewardBoxComponent), typeof(StagecoachRewardComponent), typeof(RewardPieceComponent),
        typeof(RewardPieceBubbleComponent), typeof(LevelRewardPieceBubbleComponent),
    ];

    /// <summary>
    /// Cases are passed as plain strings and mapped back with Single, so two listed types must not
    /// share a short name.
    /// </summary>
    public static TheoryData<string> RecordNames => new(RecordTypes.Select(t => t.Name));

    /// <summary>Each record: its fields in declared order with a value that is not the default (needs a runtime for scene objects).</summary>
    private static Dictionary<Type, (string Name, Type FieldType, object Value)[]> Records() => new()
    {
        [typeof(BafferComponent)] =
        [
            ("BaffMask", typeof(Vector2Int[]), new[] { new Vector2Int(1, 0), new Vector2Int(0, -1) }),
            ("TimeUntil", typeof(TimeSpan), TimeSpan.FromSeconds(90)),
            ("CurrentTime", typeof(TimeSpan), TimeSpan.FromSeconds(12.5)),
        ],
        [typeof(ChainLightningExplosionComponent)] =
        [
            ("ExplosionSourceEntity", typeof(int), 7),
            ("TargetEntities", typeof(int[]), new[] { 4, 9, 2 }),
            ("Finished", typeof(bool), true),
        ],
        [typeof(IncreaseDamagePassiveAbilityComponent)] = [("IncreaseDamagePercent", typeof(float), 15f)],
        [typeof(IncreaseBuildingIncomePassiveAbilityComponent)] = [("IncreaseIncomePercent", typeof(float), 20f)],
        [typeof(ReloadAbilityOnEnemyKillComponent)] = [("TimeToDecreaseReload", typeof(TimeSpan), TimeSpan.FromSeconds(3))],
        [typeof(PortalRewardBoxComponent)] =
        [
            ("RewardGroupData", typeof(PortalRewardsGroup), new PortalRewardsGroup { GroupId = "portal_gold", Weight = 2f }),
            ("Opened", typeof(bool), true),
            ("RewardIndex", typeof(int), 2),
        ],
        [typeof(StagecoachRewardComponent)] = [("Level", typeof(int), 5), ("Opened", typeof(bool), true)],
        [typeof(RewardPieceComponent)] = [("PieceVisual", typeof(SceneObject), new SceneObject("RewardPieceGrade2"))],
        [typeof(RewardPieceBubbleComponent)] =
        [
            ("TimeLeft", typeof(TimeSpan), TimeSpan.FromSeconds(40)),
            ("WaitingForRewarded", typeof(bool), true),
        ],
        [typeof(LevelRewardPieceBubbleComponent)] =
        [
            ("TimeToNextBubble", typeof(TimeSpan), TimeSpan.FromSeconds(25)),
            ("BubblesDropped", typeof(int), 3),
            ("ReadyToSpawnBubble", typeof(bool), true),
            ("IsActive", typeof(bool), true),
        ],
    };

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void ARecordRoundTripsThroughItsBattlePoolInDeclaredFieldOrder(string recordName)
    {
        // Has to come before Records is called, because that builds scene objects.
        using var runtime = TestRuntime.Create();
        Type record = RecordTypes.Single(t => t.Name == recordName);
        (string Name, Type FieldType, object Value)[] expected = Records()[record];
        // Private fields are included too, so a hidden addition to a record also fails the
        // comparison. The check relies on reflection returning the fields in declared order.
        FieldInfo[] fields = record.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Compares names and types as sequences, so a renamed, retyped, moved, added or removed
        // field fails. It also ensures equal lengths for the index loops below.
        Assert.Equal(expected.Select(f => (f.Name, f.FieldType)), fields.Select(f => (f.Name, f.FieldType)));

        var pools = new Pools();
        var world = new EcsWorld();
        pools.Init(world);
        // Finds the pool by its component type, not by its field name. Single fails if Pools has
        // no pool for the record or has two.
        IEcsPool pool = typeof(Pools).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => (IEcsPool)f.GetValue(pools)!).Single(p => p.ComponentType == record);

        // Written the way a save codec reads a record: a fresh value, then each field in declared order.
        object written = Activator.CreateInstance(record)!;
        for (int i = 0; i < fields.Length; i++)
        {
            // The record is a boxed struct held as object, so SetValue changes that box. With a
            // typed local, each call would change a temporary copy and the value would be lost.
            fields[i].SetValue(written, expected[i].Value);
        }

        int saved = world.NewEntity();
        pool.AddRaw(saved, written);
        object read = pool.GetRaw(saved);
        for (int i = 0; i < fields.Length; i++)
        {
            // Arrays are compared element by element, so the target entities 4, 9, 2 must come
            // back in that order.
            Assert.Equal(expected[i].Value, fields[i].GetValue(read));
        }

        // A record added after the first one left reuses its slot and must start from the defaults again.
        pool.Del(saved);
        int fresh = world.NewEntity();
        // The typed Add is needed because it takes no value and so shows what the pool itself puts
        // in the slot, whereas AddRaw would overwrite it. The record type is known only at run
        // time, hence the generic method built by reflection.
        object added = AddMethod.MakeGenericMethod(record).Invoke(null, [pool, fresh])!;
        foreach (FieldInfo field in fields)
        {
            // Gives zero, false or an empty time span for value types, and null for arrays and
            // classes.
            object? defaultValue = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.Equal(defaultValue, field.GetValue(added));
        }

        world.Destroy();
    }

    [Fact]
    public void TheTargetSelectionStatesHaveTheirStoredValues()
    {
        // GetValues is ordered by number, so this pins names and numbers together; an added or
        // renumbered state fails.
        Assert.Equal(
            [("None", 0), ("SelectTargetStart", 1), ("SelectTargetInProgress", 2)],
            Enum.GetValues<SelectAbilityTargetState>().Select(s => (s.ToString(), (int)s)));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(SelectAbilityTargetState)));
    }

    /// <summary>
    /// AddTyped is private and static, so both binding flags are required for the lookup to find
    /// it.
    /// </summary>
    private static readonly MethodInfo AddMethod =
        typeof(FieldSpecialRecordTests).GetMethod(nameof(AddTyped), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Returning object boxes a copy of the new component, which is enough for reading its fields.
    /// </summary>
    private static object AddTyped<T>(IEcsPool pool, int entity)
        where T : struct => ((EcsPool<T>)pool).Add(entity);
}
