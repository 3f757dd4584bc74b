/*
 * Carries local scales between scene objects and binary level data: Collect picks the entries that
 * WriteItem stores, and ReadItem restores them for ApplyItem to set on the objects.
 */
using Client.Scripts.Korvath.LevelStorage.DataComponents;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>Record 4: the local scales of the scaled objects.</summary>
public sealed class ScaleExtension : ItemStorageExtension<ScaleExtension.ExtensionData>
{
    public ScaleExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    /// <summary>
    /// Initializers run in written order, so the two-byte index is read before the scale, matching
    /// WriteItem; change both together.
    /// </summary>
    protected override ExtensionData ReadItem(BinaryReader reader) => new() { ObjectIndex = reader.ReadUInt16(), ScaleData = new ScaleData(reader) };

    protected override void WriteItem(BinaryWriter writer, ExtensionData data)
    {
        LevelBinary.WriteIndex(writer, data.ObjectIndex, "an object index");
        data.ScaleData.SaveData(writer);
    }

    protected override int ObjectIndexOf(ExtensionData data) => data.ObjectIndex;

    /// <summary>
    /// Uses the index passed in, not the one stored in the entry.
    /// </summary>
    protected override void ApplyItem(ExtensionData data, int objectIndex) =>
        GetObject(objectIndex).Transform.LocalScale = data.ScaleData.Scale;

    protected override void Collect(SceneObject obj, int index, List<ExtensionData> into)
    {
        Vector3 s = obj.Transform.LocalScale;
        // Unit scale has squared length 3: (1.1, 1, 1) gives 3.21 and is stored, (1.01, 1, 1)
        // gives about 3.02 and is skipped.
        if (MathF.Abs(s.LengthSquared() - 3f) > 0.1f)
        {
            into.Add(new ExtensionData { ObjectIndex = index, ScaleData = new ScaleData(s) });
        }
    }

    public sealed class ExtensionData
    {
        public int ObjectIndex;

        public ScaleData ScaleData = null!;
    }
}
