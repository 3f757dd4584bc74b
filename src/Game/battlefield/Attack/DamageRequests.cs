using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>Creates damage request entities, the only way health falls on the battlefield.</summary>
public static class DamageRequests
{
    /// <summary>Item type of damage dealt by a warrior.</summary>
    public const string UnitItemType = "unit";

    /// <summary>A request of <paramref name="amount"/> on <paramref name="target"/>, booked to the owner, sent by the sender, with its attribution.</summary>
    public static int Create(EcsWorld world, LargeNumber amount, int owner, int sender, int target, string? source, string? itemType, string? itemId)
    {
        ArgumentNullException.ThrowIfNull(world);
        Pools pools = Data.Battle.Pools;
        int request = world.NewEntity();
        pools.DamagePool.Add(request).DamageAmount = amount;
        pools.DamageOwnerPool.Add(request).Entity = owner;
        pools.DamageSenderPool.Add(request).Entity = sender;
        pools.DamageTargetPool.Add(request).Entity = target;
        ref DamageSourceComponent attribution = ref pools.DamageSourcePool.Add(request);
        attribution.Source = source;
        attribution.ItemType = itemType;
        attribution.ItemId = itemId;
        return request;
    }

    /// <summary>A request from a warrior (a hit or its splash), attributed to the warrior's id as a unit.</summary>
    public static int CreateFromWarrior(EcsWorld world, LargeNumber amount, int warrior, int target)
    {
        Pools pools = Data.Battle.Pools;
        string? id = pools.IdPool.Has(warrior) ? pools.IdPool.Get(warrior).Id : null;
        return Create(world, amount, warrior, warrior, target, id, UnitItemType, id);
    }
}
