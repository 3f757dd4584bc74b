namespace Client.Scripts.Tools.PlayerPrefsWrapper;

/// <summary>A registry entry: a store key and the kind of slot holding its value. Entries compare by key only.</summary>
public class PlayerPrefsValueInfo : IEquatable<PlayerPrefsValueInfo>
{
    public PlayerPrefsValueInfo(string key, PlayerPrefsBaseType type)
    {
        Key = key;
        Type = type;
    }

    public string Key { get; }

    public PlayerPrefsBaseType Type { get; }

    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        return obj.GetType() == GetType() && Equals((PlayerPrefsValueInfo)obj);
    }

    public override int GetHashCode() => Key is null ? 0 : StringComparer.Ordinal.GetHashCode(Key);

    public bool Equals(PlayerPrefsValueInfo? other)
    {
        if (other is null)
        {
            return false;
        }

        return ReferenceEquals(this, other) || string.Equals(Key, other.Key, StringComparison.Ordinal);
    }
}

/// <summary>Marks the type whose instances are persistent values: holder fields of such types are registry candidates.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PlayerPrefsMarkerAttribute : Attribute
{
}

/// <summary>Keeps a holder field's value (or every value inside the field's holder) out of the cloud-carried registry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PlayerPrefsNoCollectAttribute : Attribute
{
}
