/*
 * Creates reward objects on battlefield tiles and tells whether a tile already holds a reward. The
 * creation methods go through Create, which checks the world and the template, instantiates a copy
 * and finds its reward script; the method then calls that script's SetupEntity and returns the
 * entity. The reward filter belongs to one world: Bind builds it, DeInit drops it, and EnsureWorld
 * has to succeed before it is used.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects.Rewards;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Makes stand-alone field rewards: a copy of the kind's template from the game configuration, whose reward script
/// builds the entity on the tile. The caller adds the attribution. Takes the battle's world when it is announced (or,
/// before that, the battle's live world at the first use).
/// </summary>
public sealed class FieldRewardService : BattleWorldService
{
    /// <summary>
    /// Null until Bind has run and again after DeInit.
    /// </summary>
    private EcsFilter? _rewards;

    public override void DeInit()
    {
        base.DeInit();
        _rewards = null;
    }

    /// <summary>A gold reward on the tile; -1 (logged) when it cannot be made.</summary>
    public int CreateSoftReward(Vector2Int position, LargeNumber count) =>
        Create<FieldRewardGold>(Data.Configs.GameConfig?.EnemyRewardTemplate, "CreateSoftReward", out FieldRewardGold? script, out EcsWorld? world)
            ? script!.SetupEntity(world!, position, count)
            : -1;

    /// <summary>
    /// The null-forgiving marks rest on Create: SetupEntity is evaluated only after it returned
    /// true, when both out values are set.
    /// </summary>
    public int CreateHammerReward(Vector2Int position, LargeNumber count) =>
        Create<FieldRewardHammer>(Data.Configs.GameConfig?.EnemyHummerRewardTemplate, "CreateHammerReward", out FieldRewardHammer? script, out EcsWorld? world)
            ? script!.SetupEntity(world!, position, count)
            : -1;

    public int CreateCrystalReward(Vector2Int position, int count) =>
        Create<FieldRewardCrystal>(Data.Configs.GameConfig?.EnemyCrystalRewardTemplate, "CreateCrystalReward", out FieldRewardCrystal? script, out EcsWorld? world)
            ? script!.SetupEntity(world!, position, count)
            : -1;

    /// <summary>
    /// The chestId is not checked here: an unknown one still gives a valid entity, only without a
    /// model.
    /// </summary>
    public int CreateChestReward(Vector2Int position, string? chestId) =>
        Create<FieldRewardChest>(Data.Configs.GameConfig?.ChestRewardTemplate, "CreateChestReward", out FieldRewardChest? script, out EcsWorld? world)
            ? script!.SetupEntity(world!, position, chestId)
            : -1;

    /// <summary>
    /// A result other than -1 does not promise a card: when no card can be chosen, the entity
    /// exists with no card in it.
    /// </summary>
    public int CreateCardReward(Vector2Int position, RarityType cardRarity, int count) =>
        Create<FieldRewardCard>(Data.Configs.GameConfig?.CardTemplate, "CreateCardReward", out FieldRewardCard? script, out EcsWorld? world)
            ? script!.SetupEntity(world!, position, cardRarity, count)
            : -1;

    /// <summary>True when any field reward (a carried chest included) stands on the tile.</summary>
    public bool IsAnyFieldRewardOnPosition(Vector2Int position)
    {
        // Without a world the answer is a plain false, with no log entry, unlike the creation
        // methods.
        if (!EnsureWorld())
        {
            return false;
        }

        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        foreach (int reward in _rewards!)
        {
            // The filter asks only for FieldRewardComponent, so the position has to be checked
            // before it is read.
            if (positions.Has(reward) && positions.Get(reward).Position == position)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// World and template are checked before anything is instantiated, so those two failures leave
    /// nothing in the scene. The operation name serves only the log messages.
    /// </summary>
    private bool Create<T>(Template? template, string operation, out T? script, out EcsWorld? world)
        where T : FieldReward
    {
        script = null;
        world = null;
        if (!EnsureWorld())
        {
            ErrorLog.Write("FieldRewardService." + operation + ": there is no battle world");
            return false;
        }

        if (template == null)
        {
            ErrorLog.Write("FieldRewardService." + operation + ": the game configuration has no template for this reward");
            return false;
        }

        SceneObject copy = template.Instantiate(null);
        script = copy.GetComponent<T>();
        if (script == null)
        {
            ErrorLog.Write("FieldRewardService." + operation + ": the template " + template.Path + " has no " + typeof(T).Name);
            // The copy is already in the scene at this point; without this call it would stay
            // there with no reward entity behind it.
            SceneObject.Destroy(copy);
            return false;
        }

        world = World;
        return true;
    }

    protected override void Bind(EcsWorld world)
    {
        // DestroyedComponent is not excluded, so a reward counts for as long as it keeps its
        // FieldRewardComponent; CollectRewardsSystem removes that on collection, which frees the
        // tile for IsAnyFieldRewardOnPosition.
        _rewards = world.Filter<FieldRewardComponent>().End();
    }
}
