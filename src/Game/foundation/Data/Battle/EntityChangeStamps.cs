namespace Client.Scripts.DataStorage;

/// <summary>
/// When each followed entity's values were last written, as a stamp that grows with every write anywhere: what shows
/// those values follows its entity, keeps the stamp it read them at and reads them again only once the stamp differs.
/// Stamps never go back, so a stamp kept from an entity of an earlier world never matches a write to the entity that
/// takes its id later.
/// </summary>
/// <remarks>
/// Room is made when an entity is followed, not when it is written: a write to an id beyond every followed one is
/// not kept (nothing shows it, and what starts to show it reads it then), so a write never grows the table in the
/// middle of a battle.
/// </remarks>
public sealed class EntityChangeStamps
{
    private int[] _stamps = new int[512];
    private int _clock;

    /// <summary>Makes room for the entity's stamp before something starts showing it; a negative id is ignored.</summary>
    public void Follow(int entity)
    {
        if (entity >= _stamps.Length)
        {
            Array.Resize(ref _stamps, Math.Max(entity + 1, _stamps.Length * 2));
        }
    }

    /// <summary>Notes a write to the entity's values.</summary>
    public void Changed(int entity)
    {
        int stamp = ++_clock;
        if ((uint)entity < (uint)_stamps.Length)
        {
            _stamps[entity] = stamp;
        }
    }

    /// <summary>
    /// The stamp of the last noted write to any entity, followed or not: what is worked out from many entities at once
    /// keeps it and is worked out again only once it differs.
    /// </summary>
    public int Latest => _clock;

    /// <summary>The stamp of the entity's last noted write; 0 before any.</summary>
    public int Of(int entity) => (uint)entity < (uint)_stamps.Length ? _stamps[entity] : 0;
}
