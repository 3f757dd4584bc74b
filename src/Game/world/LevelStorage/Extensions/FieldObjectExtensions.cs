/*
 * Stores extra data of single level objects as binary items: chests, gates, stage-clearing lists,
 * cages, enemy sectors, generators, sector roots and appearance conditions. On loading, ReadItem
 * decodes an item and ApplyItem puts it on the scene object found by its index; on saving, Collect
 * turns an object's component into an item and WriteItem encodes it. Nothing in an item names its
 * fields, so ReadItem and WriteItem must keep the same order and widths. Indexes are 16-bit
 * positions among the level objects, which must exist before items are applied. Some components
 * are added when absent, while gates, cages, sectors, generators and sector roots are demanded
 * through Require.
 */
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.Extensions;

/// <summary>Record 13: the chest an object carries (added when it has none): its type and fixed chest ids.</summary>
public sealed class ChestRewardExtension : ItemStorageExtension<ChestRewardExtension.ExtensionData>
{
    public ChestRewardExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// The members of the initializer run in the order written, so the index is read before the
    /// chest type; swapping them would misread the rest of the stream.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        var data = new ExtensionData { ObjectIndex = reader.ReadUInt16(), ChestType = reader.ReadString() };
        // The count is one byte, so an item holds at most 255 ids; a count of 0 gives an empty
        // array and the loop does not run.
        int count = reader.ReadByte();
        data.Ids = new string[count];
        for (int i = 0; i < count; i++)
        {
            data.Ids[i] = reader.ReadString();
        }

        return data;
    }

    /// <summary>
    /// Mirrors ReadItem: index, type, count, then the ids. With two ids the item is the index, the
    /// type, a byte 2 and two strings, and the reader relies on that byte to know where the next
    /// item starts.
    /// </summary>
    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteString(writer, data.ChestType);
        LevelBinary.WriteByte(writer, data.Ids.Length, "the count of chest ids");
        foreach (string id in data.Ids)
        {
            LevelBinary.WriteString(writer, id);
        }
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        // A chest that came with the template is reused and overwritten, so the object does not
        // end up with a second one beside it.
        ChestReward chest = obj.GetComponent<ChestReward>() ?? obj.AddComponent<ChestReward>();
        chest.ChestType = data.ChestType;
        // The component gets its own copy of the array, so changing the chest's ids later leaves
        // the decoded item as it was.
        chest.chestIds = (string[])data.Ids.Clone();
    }

    /// <summary>
    /// Records the chest whenever the component is there, even if it equals the one in the
    /// template. The ids are copied so that the item keeps the values of this moment.
    /// </summary>
    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<ChestReward>() is { } chest)
        {
            into.Add(new ExtensionData { ObjectIndex = index, ChestType = chest.ChestType, Ids = (string[])chest.ChestIds.Clone() });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public string ChestType = string.Empty;

        public string[] Ids = Array.Empty<string>();
    }
}

/// <summary>Record 14: each listed object loses its chest at once (an object without one is left alone).</summary>
public sealed class RemoveChestRewardExtension : ItemStorageExtension<int>
{
    public RemoveChestRewardExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// The item is nothing but the object index, which is why the item type is a plain int and
    /// ObjectIndexOf returns it unchanged.
    /// </summary>
    protected override int ReadItem(BinaryReader reader) => reader.ReadUInt16();

    protected override void WriteItem(BinaryWriter writer, int data) => LevelBinary.WriteIndex(writer, data, "an object index");

    protected override int ObjectIndexOf(int data) => data;

    protected override void ApplyItem(int data, int objectIndex)
    {
        ChestReward? chest = GetObject(objectIndex).GetComponent<ChestReward>();
        if (chest != null)
        {
            SceneObject.DestroyImmediate(chest);
        }
    }

    /// <summary>
    /// The lack of a chest is only worth storing when the template would bring one back. An object
    /// is listed when it has no chest but the probe of its template has; if there is no probe, the
    /// null-conditional call yields null and the object is not listed.
    /// </summary>
    protected override void Collect(SceneObject obj, int index, List<int> into)
    {
        if (obj.GetComponent<ChestReward>() == null && AddLevelTileExtension.TemplateProbe(SharedData, index)?.GetComponent<ChestReward>() != null)
        {
            into.Add(index);
        }
    }
}

/// <summary>Record 18: gate ids and health levels.</summary>
public sealed class GatesExtension : ItemStorageExtension<GatesExtension.ExtensionData>
{
    public GatesExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// An item takes 7 bytes: 2 for the index, 4 for the id and 1 for the health level. The
    /// initializer's order is the order of reading.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), Id = reader.ReadInt32(), HealthLevel = reader.ReadByte() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        writer.Write(data.Id);
        LevelBinary.WriteByte(writer, data.HealthLevel, "a gate health level");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Sets values on a Gates component that has to be on the object already. Unlike a chest it is
    /// not added here, so the template must supply it.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Gates gates = Require<Gates>(obj, objectIndex);
        gates.Id = data.Id;
        gates.HealthLevel = data.HealthLevel;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<Gates>() is { } gates)
        {
            into.Add(new ExtensionData { ObjectIndex = index, Id = gates.Id, HealthLevel = gates.HealthLevel });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// Written as a full signed 32-bit number, so negative ids survive a save and load.
        /// </summary>
        public int Id;

        /// <summary>
        /// Stored in one byte, so the usable range is 0 to 255.
        /// </summary>
        public int HealthLevel;
    }
}

/// <summary>Record 19: what a gate's opening clears, as level objects by index: tiles, decoration, animators.</summary>
public sealed class ClearOnStageExtension : ItemStorageExtension<ClearOnStageExtension.ExtensionData>
{
    public ClearOnStageExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>Adds a new <see cref="ClearOnStageComplete"/> to <paramref name="owner"/> holding the given lists.</summary>
    public static ClearOnStageComplete Attach(SceneObject owner, LevelTile?[] tiles, SceneObject?[] sceneObjects, Animator?[] animators)
    {
        // Only the owner is checked. The three lists are assigned as they come, and their element
        // types allow null entries, which ApplyItem can produce.
        ArgumentNullException.ThrowIfNull(owner);
        ClearOnStageComplete clear = owner.AddComponent<ClearOnStageComplete>();
        clear.Tiles = tiles;
        clear.SceneObjects = sceneObjects;
        clear.Animators = animators;
        return clear;
    }

    /// <summary>
    /// The order of the three lists is part of the format, as nothing marks which is which. With
    /// one tile, no objects and one animator the item takes 2 + 3 + 1 + 3 = 9 bytes, since each
    /// list starts with a count byte and an index takes 2.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new()
    {
        ObjectIndex = reader.ReadUInt16(),
        TilesIndexes = ReadIndexes(reader),
        ObjectsIndexes = ReadIndexes(reader),
        AnimatorsIndexes = ReadIndexes(reader),
    };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        WriteIndexes(writer, data.TilesIndexes, "tiles");
        WriteIndexes(writer, data.ObjectsIndexes, "objects");
        WriteIndexes(writer, data.AnimatorsIndexes, "animators");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Turns the stored indexes back into references. The targets may stand before or after the
    /// owner in the object list, so the whole list has to be instantiated before this runs, not
    /// just the owner.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject owner = GetObject(objectIndex);
        var tiles = new LevelTile?[data.TilesIndexes.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            // An object without a LevelTile leaves a null entry here, so the array keeps the
            // length and order of the stored indexes.
            tiles[i] = GetObject(data.TilesIndexes[i]).GetComponent<LevelTile>();
        }

        var objects = new SceneObject?[data.ObjectsIndexes.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            objects[i] = GetObject(data.ObjectsIndexes[i]);
        }

        var animators = new Animator?[data.AnimatorsIndexes.Length];
        for (int i = 0; i < animators.Length; i++)
        {
            // The index names the object, not the animator, so the animator has to be looked up
            // again from that object.
            animators[i] = LevelScene.FindAnimator(GetObject(data.AnimatorsIndexes[i]));
        }

        Attach(owner, tiles, objects, animators);
    }

    /// <summary>
    /// Turns references into object indexes. Targets that cannot be stored are logged and dropped,
    /// so the lists may shrink: references to object 4, a destroyed object and object 9 are saved
    /// as 4, 9. The item is added even when all three lists end up empty.
    /// </summary>
    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<ClearOnStageComplete>() is not { } clear)
        {
            return;
        }

        var tiles = new List<int>();
        foreach (LevelTile? tile in clear.Tiles)
        {
            // The null-conditional access turns a missing tile into a null target, so AddReference
            // handles empty entries and destroyed objects in the same way.
            AddReference(obj, tile?.SceneObject, " ClearOnStageComplete ссылается на несуществующий тайл", tiles);
        }

        var objects = new List<int>();
        foreach (SceneObject? target in clear.SceneObjects)
        {
            AddReference(obj, target, " ClearOnStageComplete ссылается на несуществующий объект", objects);
        }

        var animators = new List<int>();
        foreach (Animator? animator in clear.Animators)
        {
            AddReference(obj, animator?.SceneObject, " ClearOnStageComplete ссылается на несуществующий аниматор", animators);
        }

        into.Add(new ExtensionData { ObjectIndex = index, TilesIndexes = tiles.ToArray(), ObjectsIndexes = objects.ToArray(), AnimatorsIndexes = animators.ToArray() });
    }

    /// <summary>
    /// Adds the target's object index to the list or logs why it cannot. The missing text starts
    /// with a space because it is joined directly to the owner's name. A bad reference does not
    /// stop the save; it only costs that one entry.
    /// </summary>
    private void AddReference(SceneObject owner, SceneObject? target, string missing, List<int> into)
    {
        if (target == null || target.IsDestroyed)
        {
            LevelLog.Error(owner.Name + missing);
            return;
        }

        // A target can be alive and still not be a level object, for instance a child deeper in
        // the tree. It then has no index, and a negative number must not reach the list, as
        // indexes are stored unsigned.
        int at = SharedData.IndexOf(target);
        if (at < 0)
        {
            LevelLog.Error(owner.Name + " ClearOnStageComplete ссылается на объект, который не сохраняется в уровне");
            return;
        }

        into.Add(at);
    }

    /// <summary>
    /// Reads a count byte and then that many 16-bit indexes, so a list holds at most 255 entries.
    /// The indexes are not checked against the object list here; they are first used in ApplyItem.
    /// </summary>
    private static int[] ReadIndexes(BinaryReader reader)
    {
        int count = reader.ReadByte();
        var indexes = new int[count];
        for (int i = 0; i < count; i++)
        {
            indexes[i] = reader.ReadUInt16();
        }

        return indexes;
    }

    /// <summary>
    /// Counterpart of ReadIndexes. The what argument only goes into the description handed to
    /// WriteByte, and does not affect the bytes of a valid list.
    /// </summary>
    private static void WriteIndexes(BinaryWriter writer, int[] indexes, string what)
    {
        LevelBinary.WriteByte(writer, indexes.Length, "the count of cleared " + what);
        foreach (int index in indexes)
        {
            LevelBinary.WriteIndex(writer, index, "an object index");
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// The arrays start empty rather than null, so an item built without one of the lists can
        /// still be written and applied.
        /// </summary>
        public int[] TilesIndexes = Array.Empty<int>();

        public int[] ObjectsIndexes = Array.Empty<int>();

        public int[] AnimatorsIndexes = Array.Empty<int>();
    }
}

/// <summary>Record 22: cage health levels.</summary>
public sealed class CageHealthExtension : ItemStorageExtension<CageHealthExtension.ExtensionData>
{
    public CageHealthExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// An item takes 3 bytes: a 2-byte index and one byte of health, which limits the level to 0 to
    /// 255.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), CageHealth = reader.ReadByte() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.CageHealth, "a cage health level");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// The cage component must already be on the object; the item only changes its health level.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Require<UnitInCage>(obj, objectIndex).CageHealthLevel = data.CageHealth;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<UnitInCage>() is { } cage)
        {
            into.Add(new ExtensionData { ObjectIndex = index, CageHealth = cage.CageHealthLevel });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public int CageHealth;
    }
}

/// <summary>
/// Record 24: enemy sectors: the decoration pieces placed under the sector's first child, then its sector data, its
/// tile data and the offset of its world panel.
/// </summary>
public sealed class SectorExtension : ItemStorageExtension<SectorExtension.ExtensionData>
{
    /// <summary>
    /// Needed in both directions: applying creates pieces from its inner templates, and collecting
    /// uses the same list to tell pieces from other children.
    /// </summary>
    private readonly LevelTemplatesConfig _templatesConfig;

    public SectorExtension(SharedStorageData sharedData, LevelTemplatesConfig templatesConfig)
        : base(sharedData)
    {
        _templatesConfig = templatesConfig ?? throw new ArgumentNullException(nameof(templatesConfig));
    }

    /// <summary>
    /// Places the inner template of that name (the configuration's first one for an unknown name) under
    /// <paramref name="parent"/>: local position, then world rotation, then local scale.
    /// </summary>
    public static SceneObject PlacePiece(LevelTemplatesConfig config, Transform parent, string templateName, Vector3 localPosition, Quaternion rotation, Vector3 localScale)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(parent);
        // An unknown name does not fail, as the configuration falls back to its first inner
        // template. The exception is thrown only when null comes back, before anything is placed
        // in the scene.
        Template template = config.GetInnerTemplateById(templateName)
            ?? throw new LevelBuildException($"no inner template for the sector piece \"{templateName}\" (the configuration lists none)");
        SceneObject piece = template.Instantiate(parent);
        piece.Transform.LocalPosition = localPosition;
        // This is a world rotation while position and scale are local, matching the world angles
        // read in Collect. The piece must already be under its parent when it is set, and turning
        // the parent afterwards would turn the piece away from the stored value.
        piece.Transform.Rotation = rotation;
        piece.Transform.LocalScale = localScale;
        return piece;
    }

    /// <summary>
    /// Reads the index, a 16-bit piece count, the pieces, and then the sector's own data. The parts
    /// are read into locals one after another because each constructor advances the reader; moving
    /// them into an initializer in a different order would change what is read.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        var data = new ExtensionData { ObjectIndex = reader.ReadUInt16() };
        int count = reader.ReadUInt16();
        var items = new SectorItemData[count];
        for (int i = 0; i < count; i++)
        {
            var position = new PositionData(reader);
            var rotation = new RotationData(reader);
            var scale = new ScaleData(reader);
            // The name comes last in a piece, after its position, rotation and scale, so it is
            // read only once those three have been consumed.
            items[i] = new SectorItemData { Position = position, Rotation = rotation, Scale = scale, TemplateName = reader.ReadString() };
        }

        var sectorTile = new SectorTileData(reader);
        var tile = new LevelTileData(reader);
        var uiOffset = new Vector2Data(reader);
        data.Sector = new SectorData { Items = items, SectorTileData = sectorTile, LevelTileData = tile, UiOffset = uiOffset };
        return data;
    }

    /// <summary>
    /// Writes in the order ReadItem expects, which differs from the order in which SectorData and
    /// SectorItemData declare their fields. Follow the reader, not the declarations, when adding a
    /// value.
    /// </summary>
    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        SectorData sector = data.Sector;
        LevelBinary.WriteCount(writer, sector.Items.Length, "the sector pieces");
        foreach (SectorItemData item in sector.Items)
        {
            item.Position.SaveData(writer);
            item.Rotation.SaveData(writer);
            item.Scale.SaveData(writer);
            LevelBinary.WriteString(writer, item.TemplateName);
        }

        sector.SectorTileData.SaveData(writer);
        sector.LevelTileData.SaveData(writer);
        sector.UiOffset.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Fills the sector component first, in three steps, and then builds its decoration. Each
    /// stored piece becomes a new instance and existing children are left in place, so applying the
    /// same item twice would double the pieces.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        EnemySector sector = Require<EnemySector>(obj, objectIndex);
        data.Sector.SectorTileData.ApplyData(sector);
        sector.UiOffset = data.Sector.UiOffset.Position;
        data.Sector.LevelTileData.ApplyData(sector);
        // Pieces hang under the object's first child, not under the object itself; Collect looks
        // for them in the same place, so the two must change together.
        Transform parent = FirstChild(obj, objectIndex, "its sector pieces");
        foreach (SectorItemData item in data.Sector.Items)
        {
            PlacePiece(_templatesConfig, parent, item.TemplateName, item.Position.Position, item.Rotation.Rotation, item.Scale.Scale);
        }
    }

    /// <summary>
    /// Rebuilds the piece list from the live hierarchy instead of keeping what was loaded, so
    /// pieces added, moved or removed since then are saved as they now stand.
    /// </summary>
    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<EnemySector>() is not { } sector)
        {
            return;
        }

        var pieces = new List<SectorItemData>();
        // A sector object without children has nowhere to hold pieces; it is still recorded, with
        // an empty piece list.
        if (obj.Transform.ChildCount > 0)
        {
            Transform parent = obj.Transform.GetChild(0);
            for (int i = 0; i < parent.ChildCount; i++)
            {
                Transform piece = parent.GetChild(i);
                // The template name is taken from the object's name, so renaming a piece in the
                // scene makes it either unrecognised or a piece of another template.
                string name = TemplateExtension.TemplateNameOf(piece.SceneObject);
                // Other children of the same parent are skipped. This check matters because
                // PlacePiece replaces an unknown name by the first inner template, so a foreign
                // child saved here would come back as a wrong piece.
                if (!IsInnerTemplate(name))
                {
                    continue;
                }

                pieces.Add(new SectorItemData
                {
                    Position = new PositionData(piece.LocalPosition),
                    Rotation = new RotationData(piece.EulerAngles),
                    Scale = new ScaleData(piece.LocalScale),
                    TemplateName = name,
                });
            }
        }

        var sectorTile = new SectorTileData(sector);
        into.Add(new ExtensionData
        {
            ObjectIndex = index,
            Sector = new SectorData
            {
                Items = pieces.ToArray(),
                SectorTileData = sectorTile,
                LevelTileData = new LevelTileData(sector),
                UiOffset = new Vector2Data(sector.UiOffset),
            },
        });
    }

    /// <summary>
    /// Searches the inner templates by exact, case-sensitive name and skips empty slots in the
    /// list. It runs once for each child of the piece parent, and no match simply means that the
    /// child is not a piece.
    /// </summary>
    private bool IsInnerTemplate(string name)
    {
        foreach (Template? t in _templatesConfig.InnerTemplates)
        {
            if (t != null && t.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// Has no usable default: ReadItem and Collect both set it, and WriteItem and ApplyItem use
        /// it without a null check.
        /// </summary>
        public SectorData Sector = null!;
    }

    /// <summary>
    /// The declaration order is not the stored order. On disk the pieces come first, then the
    /// sector tile data, the level tile data and the panel offset.
    /// </summary>
    public sealed class SectorData
    {
        public SectorTileData SectorTileData = null!;

        public LevelTileData LevelTileData = null!;

        public Vector2Data UiOffset = null!;

        public SectorItemData[] Items = Array.Empty<SectorItemData>();
    }

    /// <summary>One decoration piece of a sector: its transform and its inner template's name.</summary>
    public sealed class SectorItemData
    {
        /// <summary>
        /// World angles, unlike the position and scale next to it, which are relative to the
        /// parent.
        /// </summary>
        public RotationData Rotation = null!;

        public PositionData Position = null!;

        public ScaleData Scale = null!;

        public string TemplateName = string.Empty;
    }
}

/// <summary>Record 25: generators; each item is tile data, UI offset, then the object index and the generator id.</summary>
public sealed class GeneratorExtension : ItemStorageExtension<GeneratorExtension.ExtensionData>
{
    public GeneratorExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Here the object index does not open the item: tile data and offset come first. Code that
    /// expects the index in the first two bytes of an item would misread this record.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        var tile = new LevelTileData(reader);
        var uiOffset = new Vector2Data(reader);
        int objectIndex = reader.ReadUInt16();
        int id = reader.ReadByte();
        return new ExtensionData { TileData = tile, UiOffset = uiOffset, ObjectIndex = objectIndex, GeneratorId = id };
    }

    /// <summary>
    /// Keeps the index in third place, as ReadItem does. The generator id gets one byte, so only 0
    /// to 255 can be stored.
    /// </summary>
    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        data.TileData.SaveData(writer);
        data.UiOffset.SaveData(writer);
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.GeneratorId, "a generator id");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Needs a Generator already on the object, then fills its tile data, panel offset and id. The
    /// tile data is applied first, so the offset and id set after it are the values that remain.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        Generator generator = Require<Generator>(obj, objectIndex);
        data.TileData.ApplyData(generator);
        generator.UiOffset = data.UiOffset.Position;
        generator.GeneratorId = data.GeneratorId;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<Generator>() is { } generator)
        {
            into.Add(new ExtensionData
            {
                ObjectIndex = index,
                TileData = new LevelTileData(generator),
                UiOffset = new Vector2Data(generator.UiOffset),
                GeneratorId = generator.GeneratorId,
            });
        }
    }

    /// <summary>
    /// Both reference members must be filled before the item is written or applied, as neither step
    /// checks them for null.
    /// </summary>
    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public LevelTileData TileData = null!;

        public Vector2Data UiOffset = null!;

        public int GeneratorId;
    }
}

/// <summary>Record 26: sector roots: root number and the root object's transform.</summary>
public sealed class SectorRootExtension : ItemStorageExtension<SectorRootExtension.ExtensionData>
{
    public SectorRootExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Locals fix the order of reading: index, root number, position, rotation, scale. The fields
    /// of ExtensionData are declared in another order, which has no effect on the format.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader)
    {
        int objectIndex = reader.ReadUInt16();
        int rootNumber = reader.ReadByte();
        var position = new PositionData(reader);
        var rotation = new RotationData(reader);
        var scale = new ScaleData(reader);
        return new ExtensionData { ObjectIndex = objectIndex, RootNumber = rootNumber, Position = position, Rotation = rotation, Scale = scale };
    }

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.RootNumber, "a sector root number");
        data.Position.SaveData(writer);
        data.Rotation.SaveData(writer);
        data.Scale.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Require comes before the first assignment, so an object that fails that check keeps its
    /// transform untouched.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        SectorRoot root = Require<SectorRoot>(obj, objectIndex);
        obj.Transform.LocalPosition = data.Position.Position;
        // World rotation, paired with the world angles taken in Collect, while position and scale
        // are local on both sides. Changing one side to local rotation would shift the result
        // under a rotated parent.
        obj.Transform.Rotation = data.Rotation.Rotation;
        obj.Transform.LocalScale = data.Scale.Scale;
        root.RootNumber = data.RootNumber;
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<SectorRoot>() is { } root)
        {
            into.Add(new ExtensionData
            {
                ObjectIndex = index,
                RootNumber = root.RootNumber,
                Position = new PositionData(obj.Transform.LocalPosition),
                Rotation = new RotationData(obj.Transform.EulerAngles),
                Scale = new ScaleData(obj.Transform.LocalScale),
            });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public int RootNumber;

        public RotationData Rotation = null!;

        public PositionData Position = null!;

        public ScaleData Scale = null!;
    }
}

/// <summary>Record 29: the game modes an object appears in (its appearance condition, added when it has none).</summary>
public sealed class ConditionalAppearanceExtension : ItemStorageExtension<ConditionalAppearanceExtension.ExtensionData>
{
    public ConditionalAppearanceExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// An item takes 3 bytes: the index and one byte of mode flags.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), GameLevelMode = reader.ReadByte() };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        LevelBinary.WriteByte(writer, data.GameLevelMode, "game-mode flags");
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// The component is added when the template has none, so any level object can be given a
    /// condition. An existing one has its flags replaced, not combined with the stored ones.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        ConditionalAppearance appearance = obj.GetComponent<ConditionalAppearance>() ?? obj.AddComponent<ConditionalAppearance>();
        // The cast checks nothing, so a bit without a named flag is kept and would be written
        // again on saving.
        appearance.GameModeCondition = (GameLevelModeFlags)data.GameLevelMode;
    }

    /// <summary>
    /// The presence of the component decides, not its value, so a condition with no flags set is
    /// recorded as 0.
    /// </summary>
    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (obj.GetComponent<ConditionalAppearance>() is { } appearance)
        {
            into.Add(new ExtensionData { ObjectIndex = index, GameLevelMode = (int)appearance.GameModeCondition });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        /// <summary>
        /// The flags as a number. They must fit in one byte, so flags with a value of 256 or more
        /// have no place in the format.
        /// </summary>
        public int GameLevelMode;
    }
}
