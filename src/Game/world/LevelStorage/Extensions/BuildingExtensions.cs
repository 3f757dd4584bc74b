/*
 * Moves building settings, towers attached to objects and the on/off state of protector links
 * between scene objects and level records. In each of the three classes, Collect turns a scene
 * object into ExtensionData items and WriteItem stores them, while ReadItem restores an item and
 * ApplyItem puts it onto the object found by its index. ReadItem and WriteItem must agree on field
 * order and widths, since the stream carries no tags. Objects have to exist under their stored
 * indices before items are applied.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;
using ProtectedBuildingBehaviour = Client.Scripts.Korvath.LevelObjects.Extensions.ProtectedBuildingExtension;

namespace Client.Scripts.Korvath.LevelStorage.Extensions;

/// <summary>Record 16: a building's tile data and settings.</summary>
public sealed class BuildingExtension : ItemStorageExtension<BuildingExtension.ExtensionData>
{
    public BuildingExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// The initialisers run from top to bottom, so their order is the file layout and must not be
    /// rearranged. Around the tile data lie 2 + 1 + 4 + 1 + 1 + 1 = 10 bytes; a tile with no
    /// offsets and no mask adds 3, giving 13.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new()
    {
        ObjectIndex = reader.ReadUInt16(),
        TileData = new LevelTileData(reader),
        CanProduce = reader.ReadBoolean(),
        UiOffset = new Vector2Data(reader),
        HealthLevel = reader.ReadByte(),
        GenerateArcherPlaces = reader.ReadBoolean(),
        HasDamageAnimator = reader.ReadBoolean(),
    };

    /// <summary>
    /// Keeps the order of ReadItem; a field added to one must be added to the other at the same
    /// place.
    /// </summary>
    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.TileData.SaveData(writer);
        writer.Write(data.CanProduce);
        data.UiOffset.SaveData(writer);
        LevelBinary.WriteByte(writer, data.HealthLevel, "a building health level");
        writer.Write(data.GenerateArcherPlaces);
        writer.Write(data.HasDamageAnimator);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Building building = Require<Building>(obj, objectIndex);
        // Type, offsets and mask go through LevelTileData, which gives the building its own copies
        // of the arrays.
        data.TileData.ApplyData(building);
        building.CanProduce = data.CanProduce;
        building.UiOffset = data.UiOffset.Position;
        building.HealthLevel = data.HealthLevel;
        building.GenerateArcherPlaces = data.GenerateArcherPlaces;
        // The flag can only take an animator away. When it is true, whatever animator the building
        // already has is left as it is, and none is created here.
        if (!data.HasDamageAnimator)
        {
            building.DamageAnimator = null;
        }
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        // Objects without a Building component add no item, so the record lists buildings only.
        if (obj.GetComponent<Building>() is not { } building)
        {
            return;
        }

        into.Add(new ExtensionData
        {
            ObjectIndex = index,
            TileData = new LevelTileData(building),
            CanProduce = building.CanProduce,
            UiOffset = new Vector2Data(building.UiOffset),
            HealthLevel = building.HealthLevel,
            GenerateArcherPlaces = building.GenerateArcherPlaces,
            HasDamageAnimator = building.DamageAnimator != null,
        });
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// ReadItem and Collect both set this; an item built in another way must do so too, because
        /// WriteItem and ApplyItem use it without a null check.
        /// </summary>
        public LevelTileData TileData = null!;

        public bool CanProduce;

        public Vector2Data UiOffset = null!;

        public int HealthLevel;

        public bool GenerateArcherPlaces;

        /// <summary>
        /// Records only whether an animator was present, not which one.
        /// </summary>
        public bool HasDamageAnimator;
    }
}

/// <summary>Record 17: towers placed on objects, as children at a local position.</summary>
public sealed class BuildingTowerExtension : ItemStorageExtension<BuildingTowerExtension.ExtensionData>
{
    /// <summary>
    /// Serves both directions: its tower template is what ApplyItem places and what Collect
    /// recognises towers by.
    /// </summary>
    private readonly LevelTemplatesConfig _templatesConfig;

    public BuildingTowerExtension(SharedStorageData sharedData, LevelTemplatesConfig templatesConfig)
        : base(sharedData)
    {
        _templatesConfig = templatesConfig ?? throw new ArgumentNullException(nameof(templatesConfig));
    }

    /// <summary>Places the configuration's tower template under <paramref name="obj"/> at a local position.</summary>
    public static SceneObject PlaceTower(LevelTemplatesConfig config, SceneObject obj, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(obj);
        // The template is checked before anything is created, so a missing one stops the build
        // with no tower added.
        Template template = config.TowerTemplate ?? throw new LevelBuildException("the level templates configuration has no tower template");
        SceneObject tower = template.Instantiate(obj.Transform);
        // Set after the tower has its parent, because the position is relative to that parent: (0,
        // 1, 0) means one unit along the parent's y axis, wherever the parent stands.
        tower.Transform.LocalPosition = localPosition;
        return tower;
    }

    /// <summary>
    /// An item takes 8 bytes: a 2-byte index and three int16 coordinates in hundredths, so 1.25 is
    /// kept as 125 and an axis reaches from -327.68 to 327.67.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), Position = new PositionData(reader) };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.Position.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Does not look for towers already present; two items with the same index place two towers
    /// under that object.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex) =>
        PlaceTower(_templatesConfig, GetObject(objectIndex), data.Position.Position);

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        Template? tower = _templatesConfig.TowerTemplate;
        // Without a template there is no name to match, so nothing is collected, whereas
        // PlaceTower throws in the same case.
        if (tower == null)
        {
            return;
        }

        Transform t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            // Looks at direct children only and tells a tower by its template name. Each match
            // adds an item carrying the parent's index, so one object can yield several.
            if (TemplateExtension.TemplateNameOf(child.SceneObject) == tower.Name)
            {
                into.Add(new ExtensionData { ObjectIndex = index, Position = new PositionData(child.LocalPosition) });
            }
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public PositionData Position = null!;
    }
}

/// <summary>Record 28: which protector links of a protected building are active.</summary>
public sealed class ProtectedBuildingExtension : ItemStorageExtension<ProtectedBuildingExtension.ExtensionData>
{
    public ProtectedBuildingExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        var data = new ExtensionData { ObjectIndex = reader.ReadUInt16() };
        // The count sizes the array, and one byte per link follows; an item with three links takes
        // 2 + 1 + 3 = 6 bytes.
        int count = reader.ReadByte();
        data.ActiveLinks = new bool[count];
        for (int i = 0; i < count; i++)
        {
            data.ActiveLinks[i] = reader.ReadBoolean();
        }

        return data;
    }

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.ActiveLinks.Length, "the count of protector links");
        foreach (bool active in data.ActiveLinks)
        {
            writer.Write(active);
        }
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        ProtectedBuildingBehaviour protection = Require<ProtectedBuildingBehaviour>(obj, objectIndex);
        ProtectedBuildingBehaviour.ProtectorLink[] links = protection.ProtectorLinks;
        // Flags and links are paired by position up to the shorter length. With two flags and
        // three links the third link keeps its state; with four flags the last is ignored.
        for (int i = 0; i < data.ActiveLinks.Length && i < links.Length; i++)
        {
            // A null link is passed over but still uses up its flag, which keeps the following
            // pairs aligned.
            if (links[i] != null)
            {
                links[i].Active = data.ActiveLinks[i];
            }
        }
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<ProtectedBuildingBehaviour>() is not { } protection)
        {
            return;
        }

        ProtectedBuildingBehaviour.ProtectorLink[] links = protection.ProtectorLinks;
        var flags = new bool[links.Length];
        for (int i = 0; i < links.Length; i++)
        {
            // A null link is saved as true rather than left out, so that positions still match in
            // ApplyItem: active, null, inactive becomes true, true, false.
            flags[i] = links[i]?.Active ?? true;
        }

        into.Add(new ExtensionData { ObjectIndex = index, ActiveLinks = flags });
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public bool[] ActiveLinks = Array.Empty<bool>();
    }
}
