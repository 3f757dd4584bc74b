using System.Collections.Concurrent;
using System.Reflection;

namespace Halvorn.Engine;

/// <summary>One field or property a template may set.</summary>
internal sealed class TemplateMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public TemplateMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public TemplateMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The members templates may set on a type, by name: public instance fields, public properties with a setter, and
/// non-public fields and properties marked <see cref="SerializedAttribute"/> (those of base classes included).
/// A key matches a member of exactly its name, or, when it starts in lower case, the member whose name is the key
/// with its first letter in upper case ("sprite" sets <c>Sprite</c>); nothing else matches.
/// </summary>
internal static class TemplateMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, TemplateMember>> _maps = new();

    public static TemplateMember? Find(Type type, string key)
    {
        Dictionary<string, TemplateMember> map = _maps.GetOrAdd(type, Build);
        if (map.TryGetValue(key, out TemplateMember? member))
        {
            return member;
        }

        if (key.Length > 0 && char.IsLower(key[0]))
        {
            string upper = char.ToUpperInvariant(key[0]) + key[1..];
            if (map.TryGetValue(upper, out member))
            {
                return member;
            }
        }

        return null;
    }

    private static Dictionary<string, TemplateMember> Build(Type type)
    {
        var map = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (!f.IsInitOnly && FieldsOnlyContractResolver.IsMapped(f))
                {
                    map.TryAdd(f.Name, new TemplateMember(f));
                }
            }

            foreach (PropertyInfo p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length != 0 || p.SetMethod == null || p.SetMethod.IsStatic)
                {
                    continue;
                }

                if (p.SetMethod.IsPublic || p.IsDefined(typeof(SerializedAttribute), true))
                {
                    map.TryAdd(p.Name, new TemplateMember(p));
                }
            }
        }

        return map;
    }
}
