/*
 * Moves the state of game components into the save file and back. On saving, CollectComponentData
 * copies a component into the codec's private fields and WriteComponentData writes those fields
 * out; on loading, ReadComponentData fills the same fields and ApplyComponentData copies them into
 * the component. Write and read must therefore visit the fields in the same order and with the
 * same widths. Abstract generic bases handle payloads of one value, with subclasses pointing at
 * the field to use, while components with several fields have codecs of their own. A
 * CollectComponentData that returns false declines to save, leaving its codec useful for loading
 * alone.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Components.PlantBoss;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Save.Codecs;

// The payload of every codec, field by field, is part of the save file format: fields are never reordered, and a
// codec that stops saving its component keeps reading (and applying) what older files hold.

/// <summary>Health as two number texts; the legacy form: it declines to save and only reads older files.</summary>
public sealed class HealthComponentExtension : TypedComponentExtension<HealthComponent>
{
    /// <summary>
    /// Filled by ReadComponentData alone, because CollectComponentData declines without copying
    /// anything. They hold the saved pair until ApplyComponentData passes it on.
    /// </summary>
    private LargeNumber _maxHealth;
    private LargeNumber _currentHealth;

    protected override bool CollectComponentData(EcsWorld world) => false;

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The maximum goes first, then the current value. Both have the same type, so swapping
        // them on one side would still read without an error and give a wrong fraction in
        // HealthRule.
        writer.WriteNumberText(_maxHealth);
        writer.WriteNumberText(_currentHealth);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _maxHealth = reader.ReadNumberText();
        _currentHealth = reader.ReadNumberText();
    }

    /// <summary>
    /// Passes the component by reference so that HealthRule can change the live health, and passes
    /// the entity so that it can tell a plant boss from the rest.
    /// </summary>
    protected override void ApplyComponentData(EcsWorld world) => HealthRule.Apply(world, Entity, ref Component, _maxHealth, _currentHealth);

    /// <summary>Puts the saved health in place (or removes the health the save did not have) and notes the change.</summary>
    public override void ApplyData(EcsWorld world)
    {
        // The base call comes first, so that whoever reacts to the noted change looks at the
        // health as it is after the load. The change is noted even when the value stays the same.
        base.ApplyData(world);
        Data.Battle.HealthAndLevelChanges.Changed(Entity);
    }
}

/// <summary>Health as two doubles: the health codec in use.</summary>
public sealed class HealthComponentDoubleExtension : TypedComponentExtension<HealthComponent>
{
    private LargeNumber _maxHealth;
    private LargeNumber _currentHealth;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref HealthComponent health = ref Component;
        // The maximum is saved although most entities never get it back: loading needs it as the
        // divisor that turns the current health into a fraction, and a plant boss receives it as
        // it stands.
        _maxHealth = health.MaxHealth;
        _currentHealth = health.CurrentHealth;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // This layout is not interchangeable with the number texts of HealthComponentExtension, so
        // bytes written here have to be read back by this codec.
        _maxHealth.Write(writer);
        _currentHealth.Write(writer);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _maxHealth = LargeNumberExtension.Read(reader);
        _currentHealth = LargeNumberExtension.Read(reader);
    }

    /// <summary>
    /// Takes the same path as the text codec, so a file in either form restores health by the same
    /// rule.
    /// </summary>
    protected override void ApplyComponentData(EcsWorld world) => HealthRule.Apply(world, Entity, ref Component, _maxHealth, _currentHealth);

    /// <summary>Puts the saved health in place (or removes the health the save did not have) and notes the change.</summary>
    public override void ApplyData(EcsWorld world)
    {
        // Restores first and notes the change second, for the same reason as in
        // HealthComponentExtension.
        base.ApplyData(world);
        Data.Battle.HealthAndLevelChanges.Changed(Entity);
    }
}

/// <summary>
/// How saved health comes back: a plant boss hands the saved pair to the load system's rescale; anyone else keeps
/// the saved fraction of health on the maximum it was set up with now (the saved maximum is never restored).
/// </summary>
internal static class HealthRule
{
    /// <summary>
    /// Works on values already read, so it does not depend on how the file stored them. Example: 30
    /// of 120 was saved, which is a fraction of 0.25; if the entity is now set up with a maximum of
    /// 200, it ends with 50 health.
    /// </summary>
    public static void Apply(EcsWorld world, int entity, ref HealthComponent health, LargeNumber savedMax, LargeNumber savedCurrent)
    {
        // A plant boss leaves here with its HealthComponent untouched. The saved pair waits in
        // PlantBossLoadHealthComponent, whose values are overwritten if the entity already has
        // one.
        if (world.GetPool<PlantBossComponent>().Has(entity))
        {
            ref PlantBossLoadHealthComponent loaded = ref world.GetPool<PlantBossLoadHealthComponent>().GetOrAdd(entity);
            loaded.MaxHealth = savedMax;
            loaded.CurrentHealth = savedCurrent;
            return;
        }

        // Saved health at or above the saved maximum changes nothing, so the entity keeps the
        // current health it was set up with. With 120 of 120 saved, a new maximum of 200 is not
        // cut down to 120.
        if (savedCurrent.Value < savedMax.Value)
        {
            // A damaged file may hold any pair: keep the fraction a fraction.
            double fraction = savedMax.Value > 0d ? Math.Clamp(savedCurrent.Value / savedMax.Value, 0d, 1d) : 0d;
            // The divisor is checked before the division, so a saved maximum of zero or below
            // gives fraction 0 instead of a division by zero. A negative current value, such as
            // -10 of 100, is raised to 0 by the clamp.
            health.CurrentHealth = new LargeNumber(health.MaxHealth.Value * fraction);
        }
    }
}

/// <summary>A codec whose payload is one int32 field of its component.</summary>
public abstract class Int32ComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// Holds the value between collect and write, or between read and apply. The same field serves
    /// both directions.
    /// </summary>
    private int _value;

    /// <summary>
    /// Returns a reference and not a value, so that one override serves both sides: collect reads
    /// through it and apply assigns through it. An override has to point into the component it is
    /// given, or the assignment would miss it.
    /// </summary>
    protected abstract ref int Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer) => writer.Write(_value);

    protected override void ReadComponentData(BinaryReader reader) => _value = reader.ReadInt32();

    /// <summary>
    /// Assigns through the returned reference, which changes the component in place.
    /// </summary>
    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>A codec whose payload is one flag of its component.</summary>
public abstract class FlagComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// Takes one byte in the file, as BinaryWriter stores a bool.
    /// </summary>
    private bool _value;

    /// <summary>
    /// Works as a reference into the component, read by collect and assigned by apply.
    /// </summary>
    protected abstract ref bool Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer) => writer.Write(_value);

    protected override void ReadComponentData(BinaryReader reader) => _value = reader.ReadBoolean();

    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>A codec whose payload is one text of its component (always set while the component exists).</summary>
public abstract class TextComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// May be null if the component holds no text. It is passed to WriteText as it is, with
    /// FieldName to say which field was concerned.
    /// </summary>
    private string? _value;

    /// <summary>The field's name in the log when it has no text.</summary>
    protected abstract string FieldName { get; }

    /// <summary>
    /// The reference is to a nullable text, so collect takes a null without complaint and apply can
    /// overwrite whatever text the component was set up with.
    /// </summary>
    protected abstract ref string? Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    /// <summary>
    /// FieldName is for messages and is not part of the payload: ReadText takes no name, so a
    /// renamed field does not disturb existing files.
    /// </summary>
    protected override void WriteComponentData(BinaryWriter writer) => writer.WriteText(_value, FieldName);

    protected override void ReadComponentData(BinaryReader reader) => _value = reader.ReadText();

    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>A codec whose payload is one amount of its component, as a number text.</summary>
public abstract class AmountTextComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// Kept as a LargeNumber and turned into text at the moment of writing.
    /// </summary>
    private LargeNumber _value;

    protected abstract ref LargeNumber Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    /// <summary>
    /// The amount is stored as text here, unlike the doubles of HealthComponentDoubleExtension.
    /// Changing one of WriteNumberText and ReadNumberText without the other would break loading for
    /// every subclass.
    /// </summary>
    protected override void WriteComponentData(BinaryWriter writer) => writer.WriteNumberText(_value);

    protected override void ReadComponentData(BinaryReader reader) => _value = reader.ReadNumberText();

    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>A codec whose payload is one tile of its component: x int32, then y int32.</summary>
public abstract class TileComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// A value type, so the codec holds its own copy of the tile and later moves of the entity do
    /// not reach the write.
    /// </summary>
    private Vector2Int _value;

    protected abstract ref Vector2Int Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.Write(_value.X);
        writer.Write(_value.Y);
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the first int32 becomes x and the second y,
    /// matching the write order.
    /// </summary>
    protected override void ReadComponentData(BinaryReader reader) => _value = new Vector2Int(reader.ReadInt32(), reader.ReadInt32());

    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>A codec whose payload is one duration of its component, as float32 seconds.</summary>
public abstract class SecondsComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// A TimeSpan in memory but a float32 in the file, so a value may come back slightly rounded.
    /// </summary>
    private TimeSpan _value;

    protected abstract ref TimeSpan Field(ref T component);

    protected override bool CollectComponentData(EcsWorld world)
    {
        _value = Field(ref Component);
        return true;
    }

    /// <summary>
    /// A float32 has 24 significant bits, so precision falls as the duration grows: around 20000
    /// seconds, neighbouring values are about 2 ms apart. Codecs in need of finer steps use the F64
    /// calls.
    /// </summary>
    protected override void WriteComponentData(BinaryWriter writer) => writer.WriteSecondsF32(_value);

    protected override void ReadComponentData(BinaryReader reader) => _value = reader.ReadSecondsF32();

    protected override void ApplyComponentData(EcsWorld world) => Field(ref Component) = _value;
}

/// <summary>The gate's unlock stage, by its number (the numbers are not in declaration order).</summary>
public sealed class GatesComponentExtension : TypedComponentExtension<GatesComponent>
{
    /// <summary>
    /// Held as a plain int so that the file depends on the stage's number and not on its name.
    /// Giving a GatesUnlockStage member another number changes what existing saves mean.
    /// </summary>
    private int _unlockStage;

    protected override bool CollectComponentData(EcsWorld world)
    {
        _unlockStage = (int)Component.UnlockStage;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer) => writer.Write(_unlockStage);

    protected override void ReadComponentData(BinaryReader reader) => _unlockStage = reader.ReadInt32();

    /// <summary>
    /// The cast does not check the number, so one that matches no member of GatesUnlockStage still
    /// ends up in the component.
    /// </summary>
    protected override void ApplyComponentData(EcsWorld world) => Component.UnlockStage = (GatesUnlockStage)_unlockStage;
}

/// <summary>
/// The override gives the base a reference to Position, and the base does the rest: 8 bytes, x
/// before y.
/// </summary>
public sealed class PositionComponentExtension : TileComponentExtension<PositionComponent>
{
    protected override ref Vector2Int Field(ref PositionComponent component) => ref component.Position;
}

public sealed class DragPriorityAttackComponentExtension : TileComponentExtension<DragPriorityAttackComponent>
{
    protected override ref Vector2Int Field(ref DragPriorityAttackComponent component) => ref component.TargetPosition;
}

/// <summary>
/// Differs from the other int32 codecs by overriding ApplyData, since a restored level also has to
/// be noted in HealthAndLevelChanges.
/// </summary>
public sealed class LevelComponentExtension : Int32ComponentExtension<LevelComponent>
{
    protected override ref int Field(ref LevelComponent component) => ref component.Level;

    /// <summary>Puts the saved level in place (or removes the level the save did not have) and notes the change.</summary>
    public override void ApplyData(EcsWorld world)
    {
        // The level must be in place before the change is noted, or a reader of the change could
        // still see the level from before the load.
        base.ApplyData(world);
        Data.Battle.HealthAndLevelChanges.Changed(Entity);
    }
}

/// <summary>
/// Saves RealLevel and no other field of the component; anything else in it is left as the load
/// finds it.
/// </summary>
public sealed class BaffedEntityComponentExtension : Int32ComponentExtension<BaffedEntityComponent>
{
    protected override ref int Field(ref BaffedEntityComponent component) => ref component.RealLevel;
}

public sealed class CrystalsRewardComponentExtension : Int32ComponentExtension<CrystalsRewardComponent>
{
    protected override ref int Field(ref CrystalsRewardComponent component) => ref component.Amount;
}

public sealed class CageComponentExtension : FlagComponentExtension<CageComponent>
{
    protected override ref bool Field(ref CageComponent component) => ref component.Owned;
}

public sealed class HeroActiveAbilityComponentExtension : FlagComponentExtension<HeroActiveAbilityComponent>
{
    protected override ref bool Field(ref HeroActiveAbilityComponent component) => ref component.Activated;
}

/// <summary>
/// The amount travels as a number text, because the base is the amount-text codec and not the int32
/// one used for crystals.
/// </summary>
public sealed class GoldRewardComponentExtension : AmountTextComponentExtension<GoldRewardComponent>
{
    protected override ref LargeNumber Field(ref GoldRewardComponent component) => ref component.Amount;
}

public sealed class HammersRewardComponentExtension : AmountTextComponentExtension<HammersRewardComponent>
{
    protected override ref LargeNumber Field(ref HammersRewardComponent component) => ref component.Amount;
}

/// <summary>
/// ChestId is the whole payload. The name below is what WriteText receives along with it, so keep
/// it in step with the field.
/// </summary>
public sealed class ChestRewardComponentExtension : TextComponentExtension<ChestRewardComponent>
{
    protected override string FieldName => "ChestRewardComponent.ChestId";

    protected override ref string? Field(ref ChestRewardComponent component) => ref component.ChestId;
}

public sealed class ItemSourceAnalyticsComponentExtension : TextComponentExtension<ItemSourceAnalyticsComponent>
{
    protected override string FieldName => "ItemSourceAnalyticsComponent.Source";

    protected override ref string? Field(ref ItemSourceAnalyticsComponent component) => ref component.Source;
}

/// <summary>The linked object's persistent id; the entity itself is found again after the load.</summary>
public sealed class PersistentEntityLinkComponentExtension : TextComponentExtension<PersistentEntityLinkComponent>
{
    /// <summary>
    /// Saved as a text id because it is what the file can carry across runs; applying it sets
    /// LinkedPersistentId and does not look up the linked entity.
    /// </summary>
    protected override string FieldName => "PersistentEntityLinkComponent.LinkedPersistentId";

    protected override ref string? Field(ref PersistentEntityLinkComponent component) => ref component.LinkedPersistentId;
}

/// <summary>
/// The component behind this codec is CollectTimeAnalyticsComponent, although the codec's name is
/// shorter. TimeFromCreation is stored as float32 seconds.
/// </summary>
public sealed class CollectTimeComponentExtension : SecondsComponentExtension<CollectTimeAnalyticsComponent>
{
    protected override ref TimeSpan Field(ref CollectTimeAnalyticsComponent component) => ref component.TimeFromCreation;
}

/// <summary>
/// Saves the time left and not a moment in time, so the value read back is the same however long
/// the game was closed.
/// </summary>
public sealed class RewardPieceBubbleComponentExtension : SecondsComponentExtension<RewardPieceBubbleComponent>
{
    protected override ref TimeSpan Field(ref RewardPieceBubbleComponent component) => ref component.TimeLeft;
}

/// <summary>A marker codec: the flag alone records presence.</summary>
public abstract class MarkerComponentExtension<T> : TypedComponentExtension<T>
    where T : struct
{
    /// <summary>
    /// Accepts without copying anything, since there is no field to carry over.
    /// </summary>
    protected override bool CollectComponentData(EcsWorld world) => true;

    /// <summary>
    /// Writes zero bytes, and ReadComponentData matches it by consuming none. Adding data to one of
    /// them would put the reader out of step for every marker codec built on this base.
    /// </summary>
    protected override void WriteComponentData(BinaryWriter writer)
    {
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
    }

    /// <summary>
    /// Has no value to assign: a marker component says all it has to say by being on the entity.
    /// </summary>
    protected override void ApplyComponentData(EcsWorld world)
    {
    }
}

/// <summary>
/// Needs no members of its own; naming the component as the type argument is enough, as for the
/// other marker codecs below.
/// </summary>
public sealed class DefeatedComponentExtension : MarkerComponentExtension<DefeatedComponent>
{
}

public sealed class AutomateProduceComponentExtension : MarkerComponentExtension<AutomatedProduceComponent>
{
}

public sealed class DraggableComponentExtension : MarkerComponentExtension<DraggableComponent>
{
}

/// <summary>Ownership and the building's own level; the level goes through the observable so its listeners see the change.</summary>
public sealed class BuildingComponentExtension : TypedComponentExtension<BuildingComponent>
{
    private bool _owned;
    /// <summary>
    /// A plain int copy of the observable's value, so the observable itself is not shared with the
    /// codec.
    /// </summary>
    private int _localLevel;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref BuildingComponent building = ref Component;
        _owned = building.Owned;
        // A building without an observable is saved as level 0. On loading it gets an observable
        // holding 0, so null does not survive a round trip.
        _localLevel = building.LocalLevel?.Value ?? 0;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.Write(_owned);
        writer.Write(_localLevel);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _owned = reader.ReadBoolean();
        _localLevel = reader.ReadInt32();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref BuildingComponent building = ref Component;
        // Set before the level, so a listener woken by the level change below already sees the
        // restored ownership.
        building.Owned = _owned;
        // An existing observable is kept and given the new value, because replacing the object
        // would leave its listeners attached to the old one. A new one is created just when there
        // is none.
        if (building.LocalLevel == null)
        {
            building.LocalLevel = new Observable<int>(_localLevel);
        }
        else
        {
            building.LocalLevel.Value = _localLevel;
        }
    }
}

/// <summary>
/// Saves when production started and how long one round takes. The start is a moment and the
/// interval a duration, so they use different encodings.
/// </summary>
public sealed class BuildingProduceComponentExtension : TypedComponentExtension<BuildingProduceComponent>
{
    private DateTime _startProduceTimestamp;
    private TimeSpan _produceInterval;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref BuildingProduceComponent produce = ref Component;
        _startProduceTimestamp = produce.StartProduceTimestamp;
        _produceInterval = produce.ProduceInterval;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The timestamp is stored as Unix milliseconds, unlike the binary timestamp of
        // HeroAbilityAnalyticsComponentExtension. The read side must use the matching call, or the
        // number would be taken for a different date.
        writer.WriteUnixMilliseconds(_startProduceTimestamp);
        writer.WriteSecondsF64(_produceInterval);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _startProduceTimestamp = reader.ReadUnixMilliseconds();
        _produceInterval = reader.ReadSecondsF64();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref BuildingProduceComponent produce = ref Component;
        produce.StartProduceTimestamp = _startProduceTimestamp;
        produce.ProduceInterval = _produceInterval;
    }
}

/// <summary>
/// Saves two flags that take one byte each. With equal widths, a swapped order would not fail on
/// loading; it would silently exchange their meaning.
/// </summary>
public sealed class FieldRewardComponentExtension : TypedComponentExtension<FieldRewardComponent>
{
    private bool _claimed;
    private bool _destroyEntityOnClaim;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref FieldRewardComponent reward = ref Component;
        _claimed = reward.Claimed;
        _destroyEntityOnClaim = reward.DestroyEntityOnClaim;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // Claimed comes first, then DestroyEntityOnClaim, and ReadComponentData relies on that
        // order.
        writer.Write(_claimed);
        writer.Write(_destroyEntityOnClaim);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _claimed = reader.ReadBoolean();
        _destroyEntityOnClaim = reader.ReadBoolean();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref FieldRewardComponent reward = ref Component;
        reward.Claimed = _claimed;
        reward.DestroyEntityOnClaim = _destroyEntityOnClaim;
    }
}

/// <summary>The damage analytics, with an always-empty text kept between the counters and the level map.</summary>
public sealed class DamageAnalyticsComponentExtension : TypedComponentExtension<DamageAnalyticsComponent>
{
    private double _secondToKill;
    private int _attackersCount;
    private int _archersCount;
    private int _buffed;
    /// <summary>
    /// Maps int to int and may be null before a save. After a read it is never null, at worst
    /// empty.
    /// </summary>
    private Dictionary<int, int>? _warriorsLevels;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref DamageAnalyticsComponent damage = ref Component;
        _secondToKill = damage.SecondToKill;
        _attackersCount = damage.AttackersCount;
        _archersCount = damage.ArchersCount;
        _buffed = damage.Buffed;
        // Takes the reference without copying the entries, so a change made to the same map
        // between collect and write would show up in the payload.
        _warriorsLevels = damage.WarriorsLevels;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        _secondToKill.Write(writer);
        writer.Write(_attackersCount);
        writer.Write(_archersCount);
        writer.Write(_buffed);
        // This single zero byte is the empty text that ReadComponentData consumes with ReadText.
        // The cast matters: a plain 0 is an int and would write four bytes, shifting the map that
        // follows.
        writer.Write((byte)0);
        // A missing map is written as count 0, the same bytes as an empty one, so the reader
        // cannot tell them apart and restores an empty map.
        if (_warriorsLevels == null)
        {
            writer.Write(0);
            return;
        }

        // The count goes ahead of the pairs, since the reader needs it to know where the map ends.
        // Two pairs take 4 + 2 × 8 = 20 bytes.
        writer.Write(_warriorsLevels.Count);
        // The order of the pairs carries no meaning, because the reader stores each value under
        // its key.
        foreach (KeyValuePair<int, int> pair in _warriorsLevels)
        {
            writer.Write(pair.Key);
            writer.Write(pair.Value);
        }
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _secondToKill = DoubleExtension.Read(reader);
        _attackersCount = reader.ReadInt32();
        _archersCount = reader.ReadInt32();
        _buffed = reader.ReadInt32();
        // The result is dropped on purpose; the call is there to move the reader past the empty
        // text. Without it the count would be read from the wrong place.
        reader.ReadText();
        // The 8 is the size of one pair, two int32 values of 4 bytes each. It has to change along
        // with the write loop if a pair ever grows.
        int count = reader.ReadCount(8, "DamageAnalyticsComponent.WarriorsLevels");
        _warriorsLevels = new Dictionary<int, int>(count);
        for (int i = 0; i < count; i++)
        {
            int key = reader.ReadInt32();
            // Assigning by index lets a repeated key overwrite the earlier value, where
            // Dictionary.Add would throw and stop the load.
            _warriorsLevels[key] = reader.ReadInt32();
        }
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref DamageAnalyticsComponent damage = ref Component;
        damage.SecondToKill = _secondToKill;
        damage.AttackersCount = _attackersCount;
        damage.ArchersCount = _archersCount;
        damage.Buffed = _buffed;
        // Hands over the map built by the read without copying it. The next read creates a new
        // map, so it does not clear the one given away here.
        damage.WarriorsLevels = _warriorsLevels;
    }
}

/// <summary>
/// Saves two durations and a counter. The durations use different units in the file, so their calls
/// cannot be exchanged.
/// </summary>
public sealed class StagecoachComponentExtension : TypedComponentExtension<StagecoachComponent>
{
    private TimeSpan _nextRewardTimeout;
    private TimeSpan _rewardTimer;
    private int _boxesToGenerate;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref StagecoachComponent stagecoach = ref Component;
        _nextRewardTimeout = stagecoach.NextRewardTimeout;
        _rewardTimer = stagecoach.RewardTimer;
        _boxesToGenerate = stagecoach.BoxesToGenerate;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.WriteSecondsF32(_nextRewardTimeout);
        // Milliseconds here, seconds one line above. A timer of 90 seconds is stored as 90000;
        // read back as seconds it would become 25 hours.
        writer.WriteMillisecondsF32(_rewardTimer);
        writer.Write(_boxesToGenerate);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _nextRewardTimeout = reader.ReadSecondsF32();
        // Has to stay the milliseconds call to match the write, even though the field before it is
        // read as seconds.
        _rewardTimer = reader.ReadMillisecondsF32();
        _boxesToGenerate = reader.ReadInt32();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref StagecoachComponent stagecoach = ref Component;
        stagecoach.NextRewardTimeout = _nextRewardTimeout;
        stagecoach.RewardTimer = _rewardTimer;
        stagecoach.BoxesToGenerate = _boxesToGenerate;
    }
}

public sealed class PortalBoxAnalyticsComponentExtension : TypedComponentExtension<PortalBoxAnalyticsComponent>
{
    private TimeSpan _generationTime;

    protected override bool CollectComponentData(EcsWorld world)
    {
        _generationTime = Component.GenerationTime;
        return true;
    }

    /// <summary>
    /// Stored as whole seconds, so a fraction of a second does not come back after a load.
    /// </summary>
    protected override void WriteComponentData(BinaryWriter writer) => writer.WriteWholeSeconds(_generationTime, "PortalBoxAnalyticsComponent.GenerationTime");

    protected override void ReadComponentData(BinaryReader reader) => _generationTime = reader.ReadWholeSeconds();

    protected override void ApplyComponentData(EcsWorld world) => Component.GenerationTime = _generationTime;
}

public sealed class BafferComponentExtension : TypedComponentExtension<BafferComponent>
{
    /// <summary>
    /// Null and empty are written alike, as count 0, and a load gives back an empty array for both.
    /// </summary>
    private Vector2Int[]? _baffMask;
    private TimeSpan _timeUntil;
    private TimeSpan _currentTime;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref BafferComponent baffer = ref Component;
        _baffMask = baffer.BaffMask;
        _timeUntil = baffer.TimeUntil;
        _currentTime = baffer.CurrentTime;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The count is worked out once and used for both the header and the loop, so the two agree
        // even when the mask is null and the loop does not run.
        int count = _baffMask?.Length ?? 0;
        writer.Write(count);
        for (int i = 0; i < count; i++)
        {
            writer.Write(_baffMask![i].X);
            writer.Write(_baffMask[i].Y);
        }

        writer.WriteSecondsF32(_timeUntil);
        writer.WriteSecondsF32(_currentTime);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        // Checked before anything is allocated. A negative count becomes an InvalidDataException
        // naming the field, where the array creation below would fail with a less telling error.
        if (count < 0)
        {
            throw new InvalidDataException("BafferComponent.BaffMask: negative count");
        }

        // The 8 is the size of one tile, two int32 values of 4 bytes each. The check comes before
        // the array is created, so that a damaged count is not used as an array length first.
        count = reader.CheckCount(count, 8, "BafferComponent.BaffMask");
        _baffMask = new Vector2Int[count];
        for (int i = 0; i < count; i++)
        {
            // The arguments are evaluated from left to right, so x is read before y, as it was
            // written.
            _baffMask[i] = new Vector2Int(reader.ReadInt32(), reader.ReadInt32());
        }

        // Both durations follow the whole mask, so they are found at the right place only if the
        // loop consumed exactly as many tiles as were written.
        _timeUntil = reader.ReadSecondsF32();
        _currentTime = reader.ReadSecondsF32();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref BafferComponent baffer = ref Component;
        // The component receives the codec's array itself. A later read creates another array, so
        // the one given here is not refilled.
        baffer.BaffMask = _baffMask;
        baffer.TimeUntil = _timeUntil;
        baffer.CurrentTime = _currentTime;
    }
}

/// <summary>
/// Saves three texts and an enum. The texts are adjacent and look alike in the file, so their order
/// is the only thing that tells them apart.
/// </summary>
public sealed class ChestAnalyticsComponentExtension : TypedComponentExtension<ChestAnalyticsDataComponent>
{
    private string? _source;
    private string? _currencyIncomePlace;
    private string? _itemSource;
    private int _itemSourceType;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref ChestAnalyticsDataComponent chest = ref Component;
        _source = chest.Source;
        _currencyIncomePlace = chest.CurrencyIncomePlace;
        _itemSource = chest.ItemSource;
        // Stored by number, which makes the numeric values of SourceType part of the file format:
        // renumbering a member would change the meaning of older saves.
        _itemSourceType = (int)chest.ItemSourceType;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.WriteText(_source, "ChestAnalyticsDataComponent.Source");
        writer.WriteText(_currencyIncomePlace, "ChestAnalyticsDataComponent.CurrencyIncomePlace");
        writer.WriteText(_itemSource, "ChestAnalyticsDataComponent.ItemSource");
        writer.Write(_itemSourceType);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _source = reader.ReadText();
        _currencyIncomePlace = reader.ReadText();
        _itemSource = reader.ReadText();
        _itemSourceType = reader.ReadInt32();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref ChestAnalyticsDataComponent chest = ref Component;
        chest.Source = _source;
        chest.CurrencyIncomePlace = _currencyIncomePlace;
        chest.ItemSource = _itemSource;
        // An unchecked cast: a number without a matching SourceType member is kept as it is.
        chest.ItemSourceType = (SourceType)_itemSourceType;
    }
}

/// <summary>
/// Saves four times held as doubles and not as TimeSpan, so they are written without any change of
/// unit. The four have the same width, and order alone separates them.
/// </summary>
public sealed class LevelTimeAnalyticsComponentExtension : TypedComponentExtension<LevelTimeAnalyticsComponent>
{
    private double _timeGame;
    private double _timeOverall;
    private double _doubleIncomeTime;
    private double _bufferTime;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref LevelTimeAnalyticsComponent time = ref Component;
        _timeGame = time.TimeGame;
        _timeOverall = time.TimeOverall;
        _doubleIncomeTime = time.DoubleIncomeTime;
        _bufferTime = time.BufferTime;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        _timeGame.Write(writer);
        _timeOverall.Write(writer);
        _doubleIncomeTime.Write(writer);
        _bufferTime.Write(writer);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _timeGame = DoubleExtension.Read(reader);
        _timeOverall = DoubleExtension.Read(reader);
        _doubleIncomeTime = DoubleExtension.Read(reader);
        _bufferTime = DoubleExtension.Read(reader);
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref LevelTimeAnalyticsComponent time = ref Component;
        time.TimeGame = _timeGame;
        time.TimeOverall = _timeOverall;
        time.DoubleIncomeTime = _doubleIncomeTime;
        time.BufferTime = _bufferTime;
    }
}

/// <summary>
/// The HUD-bonus codecs: the component is rebuilt from its persistent id by the HUD-bonus service, so every form
/// declines to save it; payloads of older files are still read and applied.
/// </summary>
public abstract class HudBonusRewardExtensionBase : TypedComponentExtension<HudBonusRewardComponent>
{
    private string? _id;
    private LargeNumber _value;
    private bool _popupOpened;
    private bool _accepted;
    private bool _refused;
    /// <summary>
    /// The DateTime in its packed form, as DateTime.ToBinary gives it. It becomes text in the file,
    /// and a DateTime again when applied.
    /// </summary>
    private long _startBonusDateTime;
    private long _finishBonusDateTime;
    /// <summary>
    /// Tells ApplyComponentData whether the start value can be used. Each date has its own flag, so
    /// one unreadable date does not hold back the other.
    /// </summary>
    private bool _startParsed;
    private bool _finishParsed;
    private bool _adsStarted;

    /// <summary>True for the form that carries the advert flag.</summary>
    protected abstract bool WithAdsStarted { get; }

    /// <summary>True for the form whose value is a number text, false for a double in two words.</summary>
    protected abstract bool ValueAsText { get; }

    /// <summary>
    /// Every path returns false, so no form asks to be saved. The copying further down only
    /// prepares the fields for a call to WriteComponentData.
    /// </summary>
    protected override bool CollectComponentData(EcsWorld world)
    {
        // The forms without the advert flag stop before copying anything, and so does the form
        // with it when the entity carries DestroyedComponent.
        if (!WithAdsStarted || world.GetPool<DestroyedComponent>().Has(Entity))
        {
            return false;
        }

        // Copied so that the write produces the full payload; the codec still declines the entry.
        ref HudBonusRewardComponent bonus = ref Component;
        _id = bonus.Id;
        _value = bonus.Value;
        _popupOpened = bonus.PopupOpened;
        _accepted = bonus.Accepted;
        _refused = bonus.Refused;
        // ToBinary packs the ticks together with the DateTime's kind into one int64, so that
        // FromBinary can restore both.
        _startBonusDateTime = bonus.StartBonusDateTime.ToBinary();
        _finishBonusDateTime = bonus.FinishBonusDateTime.ToBinary();
        // These dates come from a live component and not from parsed text, so they count as usable
        // without a check.
        _startParsed = true;
        _finishParsed = true;
        _adsStarted = bonus.AdsStarted;
        return false;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.WriteText(_id, "HudBonusRewardComponent.Id");
        // The layout follows from ValueAsText and WithAdsStarted, and the read side asks the same
        // two properties. A subclass must therefore return constants, or it could misread its own
        // payload.
        if (ValueAsText)
        {
            writer.WriteNumberText(_value);
        }
        else
        {
            _value.Write(writer);
        }

        writer.Write(_popupOpened);
        writer.Write(_accepted);
        writer.Write(_refused);
        // The packed date is written as decimal text. The invariant culture keeps the digits and
        // the minus sign independent of the player's language settings.
        writer.WriteText(_startBonusDateTime.ToString(CultureInfo.InvariantCulture), "HudBonusRewardComponent.StartBonusDateTime");
        writer.WriteText(_finishBonusDateTime.ToString(CultureInfo.InvariantCulture), "HudBonusRewardComponent.FinishBonusDateTime");
        // The flag is the last field, so the forms without it share the whole layout up to this
        // point.
        if (WithAdsStarted)
        {
            writer.Write(_adsStarted);
        }
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _id = reader.ReadText();
        _value = ValueAsText ? reader.ReadNumberText() : LargeNumberExtension.Read(reader);
        _popupOpened = reader.ReadBoolean();
        _accepted = reader.ReadBoolean();
        _refused = reader.ReadBoolean();
        // The text is consumed whether or not it parses, so a bad date does not put the fields
        // after it out of step.
        _startParsed = TryParseTimestamp(reader.ReadText(), out _startBonusDateTime);
        _finishParsed = TryParseTimestamp(reader.ReadText(), out _finishBonusDateTime);
        // Relies on && stopping early: a form without the flag evaluates to false and consumes no
        // byte. Calling ReadBoolean first would take a byte that is not part of its payload.
        _adsStarted = WithAdsStarted && reader.ReadBoolean();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref HudBonusRewardComponent bonus = ref Component;
        bonus.Id = _id;
        bonus.Value = _value;
        bonus.PopupOpened = _popupOpened;
        bonus.Accepted = _accepted;
        bonus.Refused = _refused;
        // FromBinary throws on ticks outside the valid range, so it is reached only for a value
        // that passed TryParseTimestamp.
        if (_startParsed)
        {
            bonus.StartBonusDateTime = DateTime.FromBinary(_startBonusDateTime);
        }

        if (_finishParsed)
        {
            bonus.FinishBonusDateTime = DateTime.FromBinary(_finishBonusDateTime);
        }

        // For the forms without the flag, the component keeps the AdsStarted it already has
        // instead of being reset to false.
        if (WithAdsStarted)
        {
            bonus.AdsStarted = _adsStarted;
        }
    }

    // A text that does not parse, or holds ticks outside the calendar, leaves the component's date alone.
    private static bool TryParseTimestamp(string text, out long packed) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out packed) && Client.Scripts.Tools.PlayerPrefsWrapper.PackedDate.TryUnpack(packed, out _);
}

/// <summary>
/// Reads the form with a number text and no advert flag.
/// </summary>
public sealed class HudBonusRewardComponentExtension : HudBonusRewardExtensionBase
{
    protected override bool WithAdsStarted => false;

    protected override bool ValueAsText => true;
}

/// <summary>
/// Reads the form with the value as a double and no advert flag.
/// </summary>
public sealed class HudBonusRewardComponentDoubleExtension : HudBonusRewardExtensionBase
{
    protected override bool WithAdsStarted => false;

    protected override bool ValueAsText => false;
}

/// <summary>
/// Reads the form with the value as a double and the advert flag as its last byte. It is also the
/// one form whose collect step copies the component.
/// </summary>
public sealed class HudBonusRewardComponentAdsStartedExtension : HudBonusRewardExtensionBase
{
    protected override bool WithAdsStarted => true;

    protected override bool ValueAsText => false;
}

/// <summary>
/// Saves the wait for the next bubble and the number already dropped, the latter in fewer bits than
/// it has in memory.
/// </summary>
public sealed class LevelRewardPieceBubbleComponentExtension : TypedComponentExtension<LevelRewardPieceBubbleComponent>
{
    private TimeSpan _timeToNextBubble;
    private int _bubblesDropped;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref LevelRewardPieceBubbleComponent bubble = ref Component;
        _timeToNextBubble = bubble.TimeToNextBubble;
        _bubblesDropped = bubble.BubblesDropped;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.WriteSecondsF32(_timeToNextBubble);
        // An int in the component but 16 bits in the file, so only counts from -32768 to 32767 can
        // be represented. The field name is passed along for messages.
        writer.WriteInt16(_bubblesDropped, "LevelRewardPieceBubbleComponent.BubblesDropped");
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _timeToNextBubble = reader.ReadSecondsF32();
        _bubblesDropped = reader.ReadInt16();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref LevelRewardPieceBubbleComponent bubble = ref Component;
        bubble.TimeToNextBubble = _timeToNextBubble;
        bubble.BubblesDropped = _bubblesDropped;
    }
}

/// <summary>
/// Saves the remaining and the initial time as milliseconds in double precision, plus a flag.
/// CountdownTimerComponentExtension saves a similar trio with another unit and another order.
/// </summary>
public sealed class DelayedDestroyComponentExtension : TypedComponentExtension<DelayedDestroyComponent>
{
    private TimeSpan _timeLeft;
    private TimeSpan _initialValue;
    private bool _offlineUpdate;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref DelayedDestroyComponent delayed = ref Component;
        _timeLeft = delayed.TimeLeft;
        _initialValue = delayed.InitialValue;
        _offlineUpdate = delayed.OfflineUpdate;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The time left goes first and the initial value second. Both use the same encoding, so a
        // mix-up would load without an error.
        writer.WriteMillisecondsF64(_timeLeft);
        writer.WriteMillisecondsF64(_initialValue);
        writer.Write(_offlineUpdate);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _timeLeft = reader.ReadMillisecondsF64();
        _initialValue = reader.ReadMillisecondsF64();
        _offlineUpdate = reader.ReadBoolean();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref DelayedDestroyComponent delayed = ref Component;
        delayed.TimeLeft = _timeLeft;
        delayed.InitialValue = _initialValue;
        delayed.OfflineUpdate = _offlineUpdate;
    }
}

/// <summary>
/// Uses seconds in double precision, where the delayed-destroy codec uses milliseconds.
/// </summary>
public sealed class CountdownTimerComponentExtension : TypedComponentExtension<CountdownTimerComponent>
{
    private TimeSpan _initialValue;
    private TimeSpan _currentValue;
    private bool _updateOffline;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref CountdownTimerComponent timer = ref Component;
        _initialValue = timer.InitialValue;
        _currentValue = timer.CurrentValue;
        _updateOffline = timer.UpdateOffline;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The initial value goes first here, the reverse of the order in
        // DelayedDestroyComponentExtension. Take care when copying code between the two.
        writer.WriteSecondsF64(_initialValue);
        writer.WriteSecondsF64(_currentValue);
        writer.Write(_updateOffline);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _initialValue = reader.ReadSecondsF64();
        _currentValue = reader.ReadSecondsF64();
        _updateOffline = reader.ReadBoolean();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref CountdownTimerComponent timer = ref Component;
        timer.InitialValue = _initialValue;
        timer.CurrentValue = _currentValue;
        timer.UpdateOffline = _updateOffline;
    }
}

/// <summary>
/// Saves the moment of activation and the time accumulated so far.
/// </summary>
public sealed class HeroAbilityAnalyticsComponentExtension : TypedComponentExtension<HeroAbilityAnalyticsComponent>
{
    private DateTime _activationTimestamp;
    private TimeSpan _totalActivatedTime;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref HeroAbilityAnalyticsComponent analytics = ref Component;
        _activationTimestamp = analytics.ActivationTimestamp;
        _totalActivatedTime = analytics.TotalActivatedTime;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // Uses the binary timestamp form and not the Unix milliseconds of
        // BuildingProduceComponentExtension; ReadBinaryTimestamp is its counterpart.
        writer.WriteBinaryTimestamp(_activationTimestamp);
        writer.WriteSecondsF64(_totalActivatedTime);
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _activationTimestamp = reader.ReadBinaryTimestamp();
        _totalActivatedTime = reader.ReadSecondsF64();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref HeroAbilityAnalyticsComponent analytics = ref Component;
        analytics.ActivationTimestamp = _activationTimestamp;
        analytics.TotalActivatedTime = _totalActivatedTime;
    }
}

/// <summary>A generator's custom set: at most 127 entries (int8 count); entries read back start from index 1.</summary>
public sealed class GeneratorCustomSetComponentExtension : TypedComponentExtension<GeneratorCustomSetComponent>
{
    private GenerationEntryData[]? _entries;

    protected override bool CollectComponentData(EcsWorld world)
    {
        // Takes the array reference without copying, so the entries are looked at when they are
        // written and not when they are collected.
        _entries = Component.Entries;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The capped count drives the header as well as the loop, so the two always agree. With
        // 130 entries, 127 are written and the last three are left out; a null array gives 0.
        int count = SavePrimitives.CapInt8Count(_entries?.Length ?? 0, "GeneratorCustomSetComponent.Entries");
        writer.Write((sbyte)count);
        for (int i = 0; i < count; i++)
        {
            // A null entry still takes its place, with a null name and zeros, because the count
            // already includes it. It comes back as an object and not as null.
            GenerationEntryData? entry = _entries![i];
            writer.WriteText(entry?.EntryName, "GeneratorCustomSetComponent.Entries.EntryName");
            writer.WriteInt8(entry?.Level ?? 0, "GeneratorCustomSetComponent.Entries.Level");
            writer.WriteInt8(entry?.Count ?? 0, "GeneratorCustomSetComponent.Entries.Count");
        }
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        // The 3 is the least an entry can take: one byte for an empty text, one for the level and
        // one for the count.
        int count = reader.ReadInt8Count(3, "GeneratorCustomSetComponent.Entries");
        // A negative count stops the load here, while GeneratorComponentExtension treats it as no
        // elements.
        if (count < 0)
        {
            throw new InvalidDataException("GeneratorCustomSetComponent.Entries: negative count");
        }

        // An empty set is restored as null, so an empty array does not survive a round trip as an
        // array.
        if (count == 0)
        {
            _entries = null;
            return;
        }

        _entries = new GenerationEntryData[count];
        for (int i = 0; i < count; i++)
        {
            // The initializer runs from top to bottom, so its order is the file's order: name,
            // level, count. Sorting these lines differently would read the wrong bytes. MinIndex
            // is not in the payload and is set to a constant.
            _entries[i] = new GenerationEntryData
            {
                EntryName = reader.ReadText(),
                Level = reader.ReadSByte(),
                Count = reader.ReadSByte(),
                MinIndex = 1,
            };
        }
    }

    protected override void ApplyComponentData(EcsWorld world) => Component.Entries = _entries;
}

/// <summary>
/// Saves the card's id and an amount that is an int in memory and an unsigned 16-bit number in the
/// file.
/// </summary>
public sealed class CardRewardComponentExtension : TypedComponentExtension<CardRewardComponent>
{
    private string? _cardId;
    private int _amount;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref CardRewardComponent card = ref Component;
        _cardId = card.CardId;
        _amount = card.Amount;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        writer.WriteText(_cardId, "CardRewardComponent.CardId");
        // The file can represent amounts from 0 to 65535. The field name goes along for messages.
        writer.WriteUInt16(_amount, "CardRewardComponent.Amount");
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _cardId = reader.ReadText();
        _amount = reader.ReadUInt16();
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref CardRewardComponent card = ref Component;
        card.CardId = _cardId;
        card.Amount = _amount;
    }
}

/// <summary>A generator's state; the usage array holds at most 127 elements (int8 count), a count of 0 or below restores none.</summary>
public sealed class GeneratorComponentExtension : TypedComponentExtension<GeneratorComponent>
{
    private int _configVersion;
    /// <summary>
    /// The enum as a number, stored in one signed byte, so the values of GeneratorState are part of
    /// the file format and need to stay within -128 to 127.
    /// </summary>
    private int _state;
    private TimeSpan _cooldown;
    private int _currentSetIndex;
    private int _skipsForCrystals;
    /// <summary>
    /// Null both before a save that had no array and after a read whose count was 0 or below.
    /// </summary>
    private int[]? _entriesUsage;

    protected override bool CollectComponentData(EcsWorld world)
    {
        ref GeneratorComponent generator = ref Component;
        _configVersion = generator.ConfigVersion;
        _state = (int)generator.State;
        _cooldown = generator.Cooldown;
        _currentSetIndex = generator.CurrentSetIndex;
        _skipsForCrystals = generator.SkipsForCrystals;
        _entriesUsage = generator.EntriesUsage;
        return true;
    }

    protected override void WriteComponentData(BinaryWriter writer)
    {
        // The widths differ from field to field: the version is an int32, the state and set index
        // are one signed byte each, and the skips are an unsigned 16-bit number. ReadComponentData
        // has to follow the same widths.
        writer.Write(_configVersion);
        writer.WriteInt8(_state, "GeneratorComponent.State");
        writer.WriteSecondsF32(_cooldown);
        writer.WriteInt8(_currentSetIndex, "GeneratorComponent.CurrentSetIndex");
        writer.WriteUInt16(_skipsForCrystals, "GeneratorComponent.SkipsForCrystals");
        // The cap applies to the header and the loop together, so elements past the limit are left
        // out of both and the reader stays in step.
        int count = SavePrimitives.CapInt8Count(_entriesUsage?.Length ?? 0, "GeneratorComponent.EntriesUsage");
        writer.Write((sbyte)count);
        for (int i = 0; i < count; i++)
        {
            // Each element takes two bytes, so a usage count can be represented from 0 to 65535.
            writer.WriteUInt16(_entriesUsage![i], "GeneratorComponent.EntriesUsage");
        }
    }

    protected override void ReadComponentData(BinaryReader reader)
    {
        _configVersion = reader.ReadInt32();
        _state = reader.ReadSByte();
        _cooldown = reader.ReadSecondsF32();
        _currentSetIndex = reader.ReadSByte();
        _skipsForCrystals = reader.ReadUInt16();
        // The 2 is the size of one element, an unsigned 16-bit number.
        int count = reader.ReadInt8Count(2, "GeneratorComponent.EntriesUsage");
        // The array is the last part of the payload, so returning early leaves no later field
        // unread. The null also clears what an earlier read may have left in the field.
        if (count <= 0)
        {
            _entriesUsage = null;
            return;
        }

        _entriesUsage = new int[count];
        for (int i = 0; i < count; i++)
        {
            _entriesUsage[i] = reader.ReadUInt16();
        }
    }

    protected override void ApplyComponentData(EcsWorld world)
    {
        ref GeneratorComponent generator = ref Component;
        generator.ConfigVersion = _configVersion;
        // The cast is unchecked, so a state number unknown to GeneratorState reaches the component
        // as it is.
        generator.State = (GeneratorState)_state;
        generator.Cooldown = _cooldown;
        generator.CurrentSetIndex = _currentSetIndex;
        generator.SkipsForCrystals = _skipsForCrystals;
        // Gives the component the codec's own array, or null when the file held no elements, which
        // replaces any array the component was set up with.
        generator.EntriesUsage = _entriesUsage;
    }
}
