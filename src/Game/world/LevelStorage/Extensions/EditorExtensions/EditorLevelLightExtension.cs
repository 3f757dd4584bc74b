namespace Client.Scripts.Korvath.LevelStorage.Extensions.EditorExtensions;

/// <summary>The light record's counterpart for editing tools: it reads the 20 bytes of the light payload and keeps nothing.</summary>
public sealed class EditorLevelLightExtension : BaseStorageExtension
{
    public EditorLevelLightExtension(SharedStorageData sharedData)
        : base(sharedData)
    {
    }

    public override void LoadData(BinaryReader reader)
    {
        if (reader.ReadBytes(20).Length < 20)
        {
            throw new EndOfStreamException("The light payload ends early.");
        }
    }
}
