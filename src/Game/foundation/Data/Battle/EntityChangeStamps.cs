namespace Client.Scripts.DataStorage;

/// <summary>
/// When each entity's values were last written, as a stamp that grows with every write anywhere: what shows those
/// values keeps the stamp it read them at and reads them again only once the stamp differs. Stamps never go back, so a
/// stamp kept from an entity of an earlier world never matches a write to the entity that takes its id later.
/// </summary>
public sealed class EntityChangeStamps
{
    private int[] _stamps = new int[256];
    private int _clock;

    /// <summary>Notes a write to the entity's values; a negative id (no entity) is ignored.</summary>
    public void Changed(int entity)
    {
        if (entity < 0)
        {
            return;
        }

        if (entity >= _stamps.Length)
        {
            Array.Resize(ref _stamps, Math.Max(entity + 1, _stamps.Length * 2));
        }

        _stamps[entity] = ++_clock;
    }

    /// <summary>The stamp of the entity's last noted write; 0 before any.</summary>
    public int Of(int entity) => (uint)entity < (uint)_stamps.Length ? _stamps[entity] : 0;
}
