/*
 * Carries enemy settings between scene objects and level records: health levels, ids, mage
 * shields, plant level decreases and per-mode health modifiers. Collect makes an item from an
 * object that has the matching component, and WriteItem stores it; ReadItem rebuilds the item, and
 * ApplyItem finds the object by index and sets the values. ReadItem and WriteItem must use the
 * same field order and widths, because nothing in the stream marks a field. Only the modifier
 * class adds a missing component; the other four ask for theirs through Require.
 */
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Extensions;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.Extensions;

/// <summary>Record 11: enemy health levels.</summary>
public sealed class EnemyHealthExtension : ItemStorageExtension<EnemyHealthExtension.ExtensionData>
{
    public EnemyHealthExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Three bytes per item, index first. The level is a single byte, so values from 0 to 255 can
    /// be read back.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), HealthLevel = reader.ReadByte() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.HealthLevel, "an enemy health level");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        // Overwrites the level the enemy came with, so the stored value wins over the one from its
        // template.
        Require<Enemy>(obj, objectIndex).Level = data.HealthLevel;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        // Objects without an Enemy component add no item, and the index stored is the one passed
        // in by the caller.
        if (obj.GetComponent<Enemy>() is { } enemy)
        {
            into.Add(new ExtensionData { ObjectIndex = index, HealthLevel = enemy.Level });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public int HealthLevel;
    }
}

/// <summary>Record 12: enemy ids.</summary>
public sealed class EnemyIdExtension : ItemStorageExtension<EnemyIdExtension.ExtensionData>
{
    public EnemyIdExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// The id is length-prefixed, so items differ in size: the id "ab" takes 2 + 1 + 2 = 5 bytes.
    /// The next item can be found only by reading this one completely.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), Id = reader.ReadString() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteString(writer, data.Id);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Require<Enemy>(obj, objectIndex).Id = data.Id;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<Enemy>() is { } enemy)
        {
            // Saved for each object with an Enemy component, whatever its id is; no value is
            // filtered out here.
            into.Add(new ExtensionData { ObjectIndex = index, Id = enemy.Id });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public string Id = string.Empty;
    }
}

/// <summary>Record 15: a mage's attack priority and the local positions of its shields.</summary>
public sealed class EnemyMageExtension : ItemStorageExtension<EnemyMageExtension.ExtensionData>
{
    public EnemyMageExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Gives the mage one copy of its shield prototype per position, as its children at those local positions, and
    /// makes them its shields (replacing any it had). Shields for a mage without a prototype stop the build.
    /// </summary>
    public static void PlaceShields(EnemyMage mage, IReadOnlyList<Vector3> localPositions)
    {
        ArgumentNullException.ThrowIfNull(mage);
        ArgumentNullException.ThrowIfNull(localPositions);
        // A prototype is needed only when there is something to place. An empty list passes even
        // without one and leaves the mage with an empty shield array. Checking before the loop
        // means a failure creates no shields.
        if (localPositions.Count > 0 && mage.ShieldPrototype == null)
        {
            throw new LevelBuildException($"the mage {mage.SceneObject.Name} has no shield prototype for its {localPositions.Count} shields");
        }

        var shields = new Transform[localPositions.Count];
        for (int i = 0; i < shields.Length; i++)
        {
            // The prototype cannot be null here, because the loop body runs only for a non-empty
            // list, which the check above has covered.
            SceneObject shield = mage.ShieldPrototype!.Instantiate(mage.Transform);
            // The position is relative to the mage, so it is set once the copy is the mage's
            // child; Collect reads the same local value back.
            shield.Transform.LocalPosition = localPositions[i];
            shields[i] = shield.Transform;
        }

        // Assigned once the array is full, so the mage does not get a partly filled set if
        // creating a copy throws.
        mage.Shields = shields;
    }

    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        var data = new ExtensionData { ObjectIndex = reader.ReadUInt16(), AttackPriority = reader.ReadByte() };
        // The shield count comes before the shields, at 6 bytes each. An item with two shields
        // takes 2 + 1 + 1 + 12 = 16 bytes.
        int count = reader.ReadByte();
        data.Shields = new PositionData[count];
        for (int i = 0; i < count; i++)
        {
            data.Shields[i] = new PositionData(reader);
        }

        return data;
    }

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.AttackPriority, "a mage attack priority");
        // Written from the array's own length, so the count and the entries that follow cannot
        // disagree.
        LevelBinary.WriteByte(writer, data.Shields.Length, "the count of mage shields");
        foreach (PositionData shield in data.Shields)
        {
            shield.SaveData(writer);
        }
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        EnemyMage mage = Require<EnemyMage>(obj, objectIndex);
        // Set before the shields, so the priority has already changed if PlaceShields throws for a
        // missing prototype.
        mage.AttackPriority = data.AttackPriority;
        // Converts the stored hundredths back to vectors in the same order, so shield i of the
        // item becomes entry i of the mage's array.
        PlaceShields(mage, Array.ConvertAll(data.Shields, static s => s.Position));
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<EnemyMage>() is not { } mage)
        {
            return;
        }

        var shields = new List<PositionData>(mage.Shields.Length);
        foreach (Transform? shield in mage.Shields)
        {
            // Null entries are skipped and the rest close up: a shield, a null and a shield are
            // saved as two, and loading gives an array of two. A shield's index can therefore
            // change over a save and load.
            if (shield != null)
            {
                shields.Add(new PositionData(shield.LocalPosition));
            }
        }

        into.Add(new ExtensionData { ObjectIndex = index, AttackPriority = mage.AttackPriority, Shields = shields.ToArray() });
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public int AttackPriority;

        /// <summary>
        /// Starts empty rather than null, so an item without shields can be written and applied
        /// without a special case.
        /// </summary>
        public PositionData[] Shields = Array.Empty<PositionData>();
    }
}

/// <summary>Record 21: how many levels a plant's destruction takes from its boss.</summary>
public sealed class PlantExtension : ItemStorageExtension<PlantExtension.ExtensionData>
{
    public PlantExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Laid out like an enemy health item, a 2-byte index and one byte, so only the record it
    /// stands in tells the two apart.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), LevelToDecrease = reader.ReadByte() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.LevelToDecrease, "a plant level decrease");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        // Stores the number on the plant only; no boss level is touched while the record is
        // applied.
        Require<EnemyPlant>(obj, objectIndex).LevelToDecrease = data.LevelToDecrease;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        // Looks for EnemyPlant, so an object that is an enemy but has no such component adds
        // nothing to this record.
        if (obj.GetComponent<EnemyPlant>() is { } plant)
        {
            into.Add(new ExtensionData { ObjectIndex = index, LevelToDecrease = plant.LevelToDecrease });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public int LevelToDecrease;
    }
}

/// <summary>Record 27: an enemy's health modifier for one game mode (added when the object has none).</summary>
public sealed class EnemyHealthModifierExtension : ItemStorageExtension<EnemyHealthModifierExtension.ExtensionData>
{
    public EnemyHealthModifierExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override ExtensionData ReadItem(BinaryReader reader) => new()
    {
        ObjectIndex = reader.ReadUInt16(),
        HealthLevel = reader.ReadByte(),
        GameModeCondition = reader.ReadByte(),
    };

    /// <summary>
    /// Four bytes per item, in the order of ReadItem: index, modifier, mode. The last two are both
    /// single bytes, so swapping them on one side would still read without an error but exchange
    /// their values.
    /// </summary>
    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.HealthLevel, "a health level modifier");
        LevelBinary.WriteByte(writer, data.GameModeCondition, "a game mode");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        // Reuses the modifier already on the object and adds one only when there is none. A second
        // item for the same index therefore overwrites the first one's values instead of adding
        // another modifier.
        EnemyHealthModifier modifier = obj.GetComponent<EnemyHealthModifier>() ?? obj.AddComponent<EnemyHealthModifier>();
        modifier.HealthLevelModifier = data.HealthLevel;
        // The mode is stored as the enum's number, so renumbering GameLevelMode would change which
        // mode saved modifiers apply to.
        modifier.GameModeCondition = (GameLevelMode)data.GameModeCondition;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<EnemyHealthModifier>() is { } modifier)
        {
            into.Add(new ExtensionData { ObjectIndex = index, HealthLevel = modifier.HealthLevelModifier, GameModeCondition = (int)modifier.GameModeCondition });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// Holds the modifier's value, not the level of the enemy, which EnemyHealthExtension
        /// stores.
        /// </summary>
        public int HealthLevel;

        public int GameModeCondition;
    }
}
