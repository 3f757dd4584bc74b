namespace Halvorn.Engine.Ecs;

/// <summary>
/// An entity id together with the generation it had when it was packed. Keep this, not the bare id, for anything held
/// across frames: the id of a deleted entity is recycled, the generation tells the two apart
/// (<see cref="EcsWorld.TryUnpack"/>).
/// </summary>
public readonly struct EntityRef : IEquatable<EntityRef>
{
    /// <summary>The entity id.</summary>
    public readonly int Id;

    /// <summary>The generation of the entity when packed; 0 for <see cref="None"/>.</summary>
    public readonly int Gen;

    public EntityRef(int id, int gen)
    {
        Id = id;
        Gen = gen;
    }

    /// <summary>A reference to no entity; it never unpacks.</summary>
    public static EntityRef None => default;

    public bool IsNone => Gen == 0;

    public bool Equals(EntityRef other) => Id == other.Id && Gen == other.Gen;

    public override bool Equals(object? obj) => obj is EntityRef other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Id, Gen);

    public override string ToString() => IsNone ? "EntityRef(none)" : "EntityRef(" + Id + ":" + Gen + ")";

    public static bool operator ==(EntityRef left, EntityRef right) => left.Equals(right);

    public static bool operator !=(EntityRef left, EntityRef right) => !left.Equals(right);
}
