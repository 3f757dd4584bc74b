/*
 * Tile differences between a level's objects and their templates are stored as three record kinds:
 * a tile added, a tile removed, and tile data changed. Each class supplies the per-item steps for
 * reading, writing, applying and collecting, and reaches the level through the shared storage
 * data. When collecting, an object is compared with the probe of its template, and the conditions
 * exclude one another, so one object lands in at most one of the three lists. Reading and writing
 * must keep the same field order, because items carry no field names.
 */
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.EnemySectors;
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage.Extensions;

/// <summary>Record 8: a new <see cref="LevelTile"/> with the stored tile data for each item's object.</summary>
public sealed class AddLevelTileExtension : ItemStorageExtension<AddLevelTileExtension.ExtensionData>
{
    public AddLevelTileExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>Writer side: a plain tile on an object whose template has no tile was added to it.</summary>
    internal static bool IsAdded(SharedStorageData shared, SceneObject obj, int index)
    {
        // The lookup can also return a derived tile such as a building, so the exact type
        // comparison below keeps those out. An object with no probe also passes the template test,
        // so its plain tile counts as added.
        LevelTile? tile = obj.GetComponent<LevelTile>();
        return tile != null && tile.GetType() == typeof(LevelTile) && TemplateProbe(shared, index)?.GetComponent<LevelTile>() == null;
    }

    /// <summary>
    /// Gives null when no templates are set or the index lies past their end: with 3 templates,
    /// index 2 has a probe and index 3 has none. Callers must handle null.
    /// </summary>
    internal static SceneObject? TemplateProbe(SharedStorageData shared, int index)
    {
        Template[]? templates = shared.ObjectTemplates;
        return templates != null && index < templates.Length ? shared.GetTemplateProbe(templates[index]) : null;
    }

    /// <summary>
    /// Initializers run in written order, so the two-byte index is consumed before the tile data,
    /// matching WriteItem.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), TileData = new LevelTileData(reader) };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.TileData.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex) =>
        data.TileData.ApplyData(GetObject(objectIndex).AddComponent<LevelTile>());

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        if (IsAdded(SharedData, obj, index))
        {
            into.Add(new ExtensionData { ObjectIndex = index, TileData = new LevelTileData(obj.GetComponent<LevelTile>()!) });
        }
    }

    public sealed class ExtensionData
    {
        /// <summary>
        /// Held as an int though stored in 16 bits; WriteIndex throws for values outside 0 to 65535
        /// instead of cutting them off.
        /// </summary>
        public int ObjectIndex;

        public LevelTileData TileData = null!;
    }
}

/// <summary>Record 9: each listed object loses its first tile behaviour at once (an object without one is left alone).</summary>
public sealed class RemoveLevelTileExtension : ItemStorageExtension<int>
{
    public RemoveLevelTileExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override int ReadItem(BinaryReader reader) => reader.ReadUInt16();

    protected override void WriteItem(BinaryWriter writer, int data) => LevelBinary.WriteIndex(writer, data, "an object index");

    protected override int ObjectIndexOf(int data) => data;

    protected override void ApplyItem(int data, int objectIndex)
    {
        LevelTile? tile = GetObject(objectIndex).GetComponent<LevelTile>();
        if (tile != null)
        {
            // Immediate removal matters because records are applied one after another in the same
            // pass, and a later one may look up this object's tile.
            SceneObject.DestroyImmediate(tile);
        }
    }

    protected override void Collect(SceneObject obj, int index, List<int> into)
    {
        // Without a probe the right side is false, so an object is listed only when its template
        // is known to have a tile.
        if (obj.GetComponent<LevelTile>() == null && AddLevelTileExtension.TemplateProbe(SharedData, index)?.GetComponent<LevelTile>() != null)
        {
            into.Add(index);
        }
    }
}

/// <summary>
/// Record 10: tile data for an object's existing tile. The writer lists the tiles whose data differs from their
/// template's, leaving out buildings, sectors and generators, whose own records carry their tile data.
/// </summary>
public sealed class ChangeLevelTileExtension : ItemStorageExtension<ChangeLevelTileExtension.ExtensionData>
{
    public ChangeLevelTileExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), TileData = new LevelTileData(reader) };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.TileData.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    protected override void ApplyItem(ExtensionData data, int objectIndex)
    {
        SceneObject obj = GetObject(objectIndex);
        data.TileData.ApplyData(Require<LevelTile>(obj, objectIndex));
    }

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        LevelTile? tile = obj.GetComponent<LevelTile>();
        // Added tiles are skipped because record 8 already carries their full data.
        if (tile == null || tile is Building or EnemySector or Generator || AddLevelTileExtension.IsAdded(SharedData, obj, index))
        {
            return;
        }

        var data = new LevelTileData(tile);
        LevelTile? original = AddLevelTileExtension.TemplateProbe(SharedData, index)?.GetComponent<LevelTile>();
        // With no template tile to compare against, the data is listed unconditionally.
        if (original != null && data.SameAs(new LevelTileData(original)))
        {
            return;
        }

        into.Add(new ExtensionData { ObjectIndex = index, TileData = data });
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public LevelTileData TileData = null!;
    }
}
