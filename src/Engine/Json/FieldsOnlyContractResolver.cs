using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Halvorn.Engine;

/// <summary>
/// The field mapping of the engine's JSON: an object is its public instance fields and its non-public fields marked
/// <see cref="SerializedAttribute"/>, base class fields first; properties are not mapped and fields marked
/// <see cref="NonSerializedAttribute"/> are skipped. Keys are the field names as written in code.
/// </summary>
public sealed class FieldsOnlyContractResolver : DefaultContractResolver
{
    /// <summary>The shared instance (contracts are cached per resolver, so share it).</summary>
    public static readonly FieldsOnlyContractResolver Instance = new();

    /// <summary>True when a field takes part in the mapping.</summary>
    public static bool IsMapped(FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false))
        {
            return false;
        }

        if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
        {
            return false;
        }

        return field.IsPublic || field.IsDefined(typeof(SerializedAttribute), true);
    }

    protected override List<MemberInfo> GetSerializableMembers(Type objectType)
    {
        var chain = new List<Type>();
        for (Type? t = objectType; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        var members = new List<MemberInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            FieldInfo[] fields = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (FieldInfo f in fields)
            {
                if (IsMapped(f) && names.Add(f.Name))
                {
                    members.Add(f);
                }
            }
        }

        return members;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        JsonProperty property = base.CreateProperty(member, memberSerialization);
        if (member is FieldInfo field)
        {
            property.Readable = true;
            property.Writable = !field.IsInitOnly;
        }

        return property;
    }
}
