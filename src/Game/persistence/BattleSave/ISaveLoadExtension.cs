using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// A record of the battle save file, or a component codec. Saving is <see cref="CollectData"/> (copy from the world
/// and the services; false leaves the record out) then <see cref="WriteData"/>; loading is <see cref="ReadData"/>
/// then <see cref="ApplyData"/>. Records work on a reader or writer they are given and never open files.
/// </summary>
public interface ISaveLoadExtension
{
    void ReadData(BinaryReader reader);

    void WriteData(BinaryWriter writer);

    bool CollectData(EcsWorld world);

    void ApplyData(EcsWorld world);
}
