using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The chest roll entities of the bank: a chest shown before it is claimed gets an entity with a seed, and its
/// reward is rolled from that seed, so that the claim (which pays the entity) gives what was shown. The entities live
/// with the battle world; the one that is claimed goes with its claim.
/// </summary>
public static class BankChestRoll
{
    /// <summary>A new roll entity with a fresh seed; -1 without a battle world.</summary>
    public static int NewEntity()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return -1;
        }

        int entity = world.NewEntity();
        Data.Battle.Pools.BankChestPool.Add(entity) = new BankChestComponent { RandomSeed = Seed() };
        return entity;
    }

    /// <summary>The chest's reward rolled from the entity's seed (a draw without reseeding without one).</summary>
    public static RewardData Roll(string chestId, int entity)
    {
        EcsPool<BankChestComponent>? pool = Data.Battle.Pools.BankChestPool;
        int seed = entity >= 0 && pool != null && pool.Has(entity) ? pool.Get(entity).RandomSeed : -1;
        return Service.Get<ChestService>().CreateRewardFromChest(chestId, entity, seed);
    }

    private static int Seed() => Service.Get<ChestService>().GetRandomChestRewardsSeed();

    /// <summary>The chest's look; null (the screens show no icon) for an unknown chest.</summary>
    public static ChestVisualData? Visual(string? chestId) => Data.Configs.ChestVisualConfig?.GetVisualForChest(chestId);
}
