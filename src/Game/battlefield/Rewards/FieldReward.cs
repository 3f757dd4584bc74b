using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.LevelObjects.Rewards;

/// <summary>The persistent-id prefixes of the field rewards; the battle-save loader recreates a reward by its prefix.</summary>
public static class FieldRewardPersistantIds
{
    public const string CardId = "card_";
    public const string CrystalId = "crystal_";
    public const string ChestId = "chest_";
    public const string HammerId = "hammer_";
    public const string CoinsId = "coins_";
}

/// <summary>
/// The scene script of a field reward's template: it builds the reward's entity on a tile and, when its object starts,
/// shows the amount and stands the object on the tile. Each reward kind derives from it.
/// </summary>
public abstract class FieldReward : Behaviour
{
    /// <summary>The pool item of the effect shown where a reward was collected.</summary>
    public const string ClickEffectPoolItem = "CoinClickEffect";

    private static bool[]? _persistentTypesMask;

    /// <summary>The world the reward's entity lives in.</summary>
    public EcsWorld? World;

    /// <summary>The reward's entity; -1 before <see cref="SetupEntity(EcsWorld, Vector2Int)"/>.</summary>
    public int RewardEntity = -1;

    public abstract string PersistentIdPrefix { get; }

    public abstract string Id { get; }

    /// <summary>True while the reward's world is alive and its entity exists.</summary>
    protected bool IsEntityAlive => World != null && World.IsAlive() && RewardEntity >= 0 && World.IsEntityAlive(RewardEntity);

    /// <summary>The shared mask of the component types a stand-alone reward saves.</summary>
    public static bool[] GetPersistentTypesMask() =>
        _persistentTypesMask ??= LevelObjectSupport.PersistentMask(PersistentObjectTypes.FieldReward);

    /// <summary>
    /// Creates the reward's entity: unclaimed and destroyed on claim, with its click effect, tile, scene object, kind id
    /// and persistent id. The kind adds its reward component afterwards.
    /// </summary>
    public int SetupEntity(EcsWorld world, Vector2Int position)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        RewardEntity = world.NewEntity();
        Pools pools = Data.Battle.Pools;
        ref FieldRewardComponent reward = ref pools.FieldRewardPool.Add(RewardEntity);
        reward.Claimed = false;
        reward.DestroyEntityOnClaim = true;
        SetupClickEffect(position);
        pools.PositionPool.Add(RewardEntity).Position = position;
        pools.SceneObjectPool.Add(RewardEntity).SceneObject = SceneObject;
        pools.IdPool.Add(RewardEntity).Id = Id;
        SetupPersistentId(position);
        return RewardEntity;
    }

    /// <summary>The entity's persistent id: the kind's prefix, the row, "_" and the column.</summary>
    public void SetupPersistentId(Vector2Int position)
    {
        ref PersistentIdComponent id = ref Data.Battle.Pools.PersistentIdPool.Add(RewardEntity);
        id.Id = PersistentIdPrefix + position.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + position.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        id.TypesMask = GetPersistentTypesMask();
    }

    /// <summary>Stands the object on its tile at the tile's height and moves the click effect's place with it.</summary>
    public void SetupPosition()
    {
        if (!IsEntityAlive)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        Vector2Int tile = pools.PositionPool.Get(RewardEntity).Position;
        LevelMapService maps = Service.Get<LevelMapService>();
        float height = maps.HasMaps ? maps.Height.GetTileHeight(tile) : 0f;
        var world = new Vector3(tile.Y, height, tile.X);
        Transform.Position = world;
        if (pools.SpawnOnDestroyPool.Has(RewardEntity))
        {
            pools.SpawnOnDestroyPool.Get(RewardEntity).Position = world + new Vector3(0.5f, 0f, 0.5f);
        }
    }

    protected override void Start()
    {
        SetupText();
        SetupPosition();
        OnStarted();
    }

    /// <summary>What the kind builds once the object started (its model), after the text and the position.</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>The first text label among the object's children shows the reward's amount.</summary>
    protected virtual void SetupText()
    {
        TextGraphic? label = SceneObject.GetComponentInChildren<TextGraphic>(true);
        if (label != null)
        {
            label.Text = GetRewardString();
        }
    }

    /// <summary>The amount as the reward shows it; empty once the world is destroyed.</summary>
    public abstract string GetRewardString();

    /// <summary>The collection effect appears where the reward stood when its entity is destroyed.</summary>
    protected virtual void SetupClickEffect(Vector2Int position)
    {
        ref SpawnOnDestroyComponent effect = ref Data.Battle.Pools.SpawnOnDestroyPool.Add(RewardEntity);
        effect.PoolItem = ClickEffectPoolItem;
        effect.Position = FieldService.TileToCenterWorldPosition(position);
    }
}

/// <summary>A pile of gold coins.</summary>
public sealed class FieldRewardGold : FieldReward
{
    public override string PersistentIdPrefix => FieldRewardPersistantIds.CoinsId;

    public override string Id => "coins";

    public int SetupEntity(EcsWorld world, Vector2Int position, LargeNumber moneyAmount)
    {
        int entity = SetupEntity(world, position);
        Data.Battle.Pools.GoldRewardPool.Add(entity).Amount = moneyAmount;
        return entity;
    }

    public override string GetRewardString() =>
        IsEntityAlive && Data.Battle.Pools.GoldRewardPool.Has(RewardEntity) ? Data.Battle.Pools.GoldRewardPool.Get(RewardEntity).Amount.ToStringFormatted(1) : string.Empty;
}

/// <summary>Hammers; collected without an effect.</summary>
public sealed class FieldRewardHammer : FieldReward
{
    public override string PersistentIdPrefix => FieldRewardPersistantIds.HammerId;

    public override string Id => "hammer";

    public int SetupEntity(EcsWorld world, Vector2Int position, LargeNumber hammersCount)
    {
        int entity = SetupEntity(world, position);
        Data.Battle.Pools.HammersRewardPool.Add(entity).Amount = hammersCount;
        return entity;
    }

    public override string GetRewardString() =>
        IsEntityAlive && Data.Battle.Pools.HammersRewardPool.Has(RewardEntity) ? Data.Battle.Pools.HammersRewardPool.Get(RewardEntity).Amount.ToStringFormatted(1) : string.Empty;

    protected override void SetupClickEffect(Vector2Int position)
    {
    }
}

/// <summary>Crystals.</summary>
public sealed class FieldRewardCrystal : FieldReward
{
    public override string PersistentIdPrefix => FieldRewardPersistantIds.CrystalId;

    public override string Id => "crystal";

    public int SetupEntity(EcsWorld world, Vector2Int position, int count)
    {
        int entity = SetupEntity(world, position);
        Data.Battle.Pools.CrystalsRewardPool.Add(entity).Amount = count;
        return entity;
    }

    public override string GetRewardString() =>
        IsEntityAlive && Data.Battle.Pools.CrystalsRewardPool.Has(RewardEntity)
            ? Data.Battle.Pools.CrystalsRewardPool.Get(RewardEntity).Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Empty;
}

/// <summary>Registers the reward scripts so that the reward templates can carry them.</summary>
public static class FieldRewardTypes
{
    public static void Register()
    {
        ComponentRegistry.Register<FieldRewardGold>();
        ComponentRegistry.Register<FieldRewardHammer>();
        ComponentRegistry.Register<FieldRewardCrystal>();
        ComponentRegistry.Register<FieldRewardChest>();
        ComponentRegistry.Register<FieldRewardCard>();
    }
}
