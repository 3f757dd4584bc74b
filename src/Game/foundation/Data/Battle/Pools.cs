using Client.Scripts.Korvath.Components;
using System.Reflection;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

/// <summary>
/// The battle's component pools, one field per component type, each the pool of that type in the current entity
/// world. Each area declares the fields of its own components in its part of this class; these are the foundation's.
/// The fields are null until <see cref="Init"/> binds them and keep the old pools after the world is destroyed, until
/// the next <see cref="Init"/>.
/// </summary>
public sealed partial class Pools
{
    /// <summary>The number of component types (and fields) the pools cover.</summary>
    public const int Count = 236;

    // Every field with the world's pool getter of its component type, in field order; made once.
    private static readonly (FieldInfo Field, MethodInfo GetPool)[] Bindings = typeof(Pools)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Select(f => (f, typeof(EcsWorld).GetMethod(nameof(EcsWorld.GetPool))!.MakeGenericMethod(f.FieldType.GetGenericArguments()[0])))
        .ToArray();

    public EcsPool<DelayedInterstitialComponent> DelayedInterstitialPool = null!;

    /// <summary>Binds every field, in field order, to the world's pool of its type (created on first request).</summary>
    public void Init(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach ((FieldInfo field, MethodInfo getPool) in Bindings)
        {
            field.SetValue(this, getPool.Invoke(world, null));
        }
    }
}
