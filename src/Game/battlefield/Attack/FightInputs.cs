using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Everything the fight's per-frame sums are worked out from, as versions: which entities carry the components they
/// read (each pool's <see cref="EcsPool{T}.Version"/>: attacks, attackers and their level, tile, id, form, knight area,
/// buff and kill-at-once marker, targets' health, siege mark and statistics, buildings and occupied tiles, splash
/// effects and their links, the occupied map's rebuilds), the writes in place noted in
/// <see cref="Battle.FightChanges"/>, the damage tables and the player's cards. Two equal readings of one world mean
/// that a walk of the attacks gives what it gave at the first: the damage per hit and per second of every attack and
/// the attackers' counts and levels of every target (a target's current health is not among them).
/// </summary>
internal readonly struct FightInputs
{
    private readonly EcsWorld? _world;
    private readonly int _writes;
    private readonly int _attacks;
    private readonly int _attackers;
    private readonly int _levels;
    private readonly int _positions;
    private readonly int _ids;
    private readonly int _forms;
    private readonly int _knightAreas;
    private readonly int _buffs;
    private readonly int _killAtOnce;
    private readonly int _health;
    private readonly int _siege;
    private readonly int _statistics;
    private readonly int _buildings;
    private readonly int _occupiedTiles;
    private readonly int _mapRebuilds;
    private readonly int _splashes;
    private readonly int _links;
    private readonly WarriorConfig? _warriorTable;
    private readonly CardsConfig? _cardTable;
    private readonly CardsMeta? _cards;
    private readonly int _cardsVersion;

    private FightInputs(EcsWorld world, Pools pools)
    {
        _world = world;
        _writes = Data.Battle.FightChanges.Latest;
        _attacks = pools.AttackPool.Version;
        _attackers = pools.AttackerPool.Version;
        _levels = pools.LevelPool.Version;
        _positions = pools.PositionPool.Version;
        _ids = pools.IdPool.Version;
        _forms = pools.ShapeshifterPool.Version;
        _knightAreas = pools.IncreaseDamagePool.Version;
        _buffs = pools.BaffedEntityPool.Version;
        _killAtOnce = pools.KillImmediatelyPool.Version;
        _health = pools.HealthPool.Version;
        _siege = pools.SiegeTargetPool.Version;
        _statistics = pools.DamageAnalyticsPool.Version;
        _buildings = pools.BuildingPool.Version;
        _occupiedTiles = pools.OccupiedTilePool.Version;
        _mapRebuilds = pools.MapRebuildedEventPool.Version;
        _splashes = pools.SplashDamagePool.Version;
        _links = pools.PersistentEntityLinkPool.Version;
        _warriorTable = Data.Configs.WarriorConfig;
        _cardTable = Data.Configs.CardsConfig;
        _cards = Data.Meta.Cards;
        _cardsVersion = _cards.Version;
    }

    /// <summary>The inputs as they stand in <paramref name="world"/>, whose pools the battle's are.</summary>
    public static FightInputs Of(EcsWorld world) => new(world, Data.Battle.Pools);

    /// <summary>Whether both were read from the same world with nothing they cover changed in between; never for a default reading.</summary>
    public bool Same(in FightInputs other) =>
        _world != null && ReferenceEquals(_world, other._world) && _writes == other._writes && _attacks == other._attacks
        && _attackers == other._attackers && _levels == other._levels && _positions == other._positions && _ids == other._ids
        && _forms == other._forms && _knightAreas == other._knightAreas && _buffs == other._buffs && _killAtOnce == other._killAtOnce
        && _health == other._health && _siege == other._siege && _statistics == other._statistics && _buildings == other._buildings
        && _occupiedTiles == other._occupiedTiles && _mapRebuilds == other._mapRebuilds && _splashes == other._splashes
        && _links == other._links && ReferenceEquals(_warriorTable, other._warriorTable) && ReferenceEquals(_cardTable, other._cardTable)
        && ReferenceEquals(_cards, other._cards) && _cardsVersion == other._cardsVersion;
}
