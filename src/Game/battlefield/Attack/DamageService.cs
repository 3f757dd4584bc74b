using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// How hard a warrior hits: the warrior table's damage at its level, raised by the damage cards (the archer card on a
/// tower, the warrior card on the ground, the siege card against siege targets) and by a knight's damage area. Every
/// bonus is a percentage of the base damage, and the bonuses add up.
/// </summary>
public sealed class DamageService : IService
{
    public const string ArcherDamageBoostCard = "card_archer_damage_boost";
    public const string WarriorDamageBoostCard = "card_warrior_damage_boost";
    public const string SiegeTechCard = "card_siege_tech";

    private static readonly DataErrorLog _errors = new();

    // Each attacker's last damage per hit and what it was worked out from: an attacker hits, is estimated and is
    // counted by analytics many times between changes of its level, place, target kind, knight area or the cards.
    private AttackerDamage[] _lastDamage = new AttackerDamage[512];

    // The damage cards' bonuses and the cards they were read from.
    private CardsMeta? _bonusCards;
    private int _bonusCardsVersion;
    private CardsConfig? _bonusTable;
    private CardBonusFactor _archerBonus;
    private CardBonusFactor _warriorBonus;
    private CardBonusFactor _siegeBonus;

    public void Init()
    {
    }

    public void DeInit()
    {
    }

    /// <summary>The level's registered service; a level without it is a wiring fault named with <paramref name="requiredBy"/>.</summary>
    internal static DamageService Resolve(string requiredBy) => Service.Require<DamageService>(requiredBy);

    /// <summary>The configured damage of the warrior kind at a level; zero (logged) without the warrior table.</summary>
    public LargeNumber GetBaseWarriorDamage(string warriorId, int level)
    {
        WarriorConfig? table = Data.Configs.WarriorConfig;
        if (table == null)
        {
            ErrorLog.Write("DamageService.GetBaseWarriorDamage: the warrior table " + WarriorConfig.Key + " is not built; warrior " + warriorId + " deals nothing");
            return LargeNumber.Zero;
        }

        return table.GetWarriorDamage(warriorId, level);
    }

    /// <summary>Damage per hit of the warrior kind at a level, with the card bonuses for its place and its target.</summary>
    public LargeNumber GetWarriorDamage(string warriorId, int level, bool onTower, bool isSiegeTarget)
    {
        LargeNumber baseDamage = GetBaseWarriorDamage(warriorId, level);
        LargeNumber damage = baseDamage;
        damage += CardBonus(baseDamage, onTower ? ArcherDamageBoostCard : WarriorDamageBoostCard);
        if (isSiegeTarget)
        {
            damage += CardBonus(baseDamage, SiegeTechCard);
        }

        return damage;
    }

    /// <summary>
    /// Damage per hit of the attacker on the target, its level moved by <paramref name="levelOffset"/>: the largest
    /// finite number for a kill-at-once attacker; otherwise with the tower, siege and knight-area bonuses.
    /// </summary>
    public LargeNumber GetWarriorEntityDamage(EcsWorld world, int attacker, int target, int levelOffset)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (KillImmediatelyEnabled(attacker))
        {
            return new LargeNumber(double.MaxValue);
        }

        Pools pools = Data.Battle.Pools;
        string id = pools.IdPool.Has(attacker) ? pools.IdPool.Get(attacker).Id ?? string.Empty : string.Empty;
        int level = (pools.LevelPool.Has(attacker) ? pools.LevelPool.Get(attacker).Level : 0) + levelOffset;
        bool onTower = pools.PositionPool.Has(attacker) && IsBuildingAt(pools.PositionPool.Get(attacker).Position);
        bool siege = world.IsEntityAlive(target) && pools.SiegeTargetPool.Has(target);
        bool increased = pools.IncreaseDamagePool.Has(attacker);
        float percent = increased ? pools.IncreaseDamagePool.Get(attacker).DamagePercent / 100f : 0f;
        var inputs = new AttackerDamageInputs(id, level, onTower, siege, increased, percent, Data.Configs.WarriorConfig, Data.Meta.Cards, Data.Configs.CardsConfig);

        // Without the warrior table every call logs that it deals nothing: nothing is kept then.
        bool keep = inputs.Table != null && attacker >= 0;
        if (keep && attacker < _lastDamage.Length && _lastDamage[attacker].Inputs.Same(inputs))
        {
            return _lastDamage[attacker].Damage;
        }

        LargeNumber damage = GetWarriorDamage(id, level, onTower, siege);
        if (increased)
        {
            damage += GetBaseWarriorDamage(id, level) * percent;
        }

        if (keep)
        {
            if (attacker >= _lastDamage.Length)
            {
                Array.Resize(ref _lastDamage, Math.Max(attacker + 1, _lastDamage.Length * 2));
            }

            _lastDamage[attacker] = new AttackerDamage(inputs, damage);
        }

        return damage;
    }

    /// <summary>Whether the attacker carries the debug kill-at-once marker.</summary>
    public bool KillImmediatelyEnabled(int attacker) => Data.Battle.Pools.KillImmediatelyPool.Has(attacker);

    /// <summary>
    /// A bomb's damage on a target at this moment: the bomb table's damage for its id and level; zero (logged) for a
    /// source that is not a bomb or without the bomb table.
    /// </summary>
    public LargeNumber GetBombDamage(int bomb, int target)
    {
        Pools pools = Data.Battle.Pools;
        if (!pools.BombPool.Has(bomb))
        {
            ErrorLog.Write("Unknown explosion source");
            return LargeNumber.Zero;
        }

        BombsConfig? bombs = Data.Configs.BombsConfig;
        if (bombs == null)
        {
            ErrorLog.Write("DamageService.GetBombDamage: the bomb table " + BombsConfig.Key + " is not built; the blast deals nothing");
            return LargeNumber.Zero;
        }

        string id = pools.IdPool.Has(bomb) ? pools.IdPool.Get(bomb).Id ?? string.Empty : string.Empty;
        int level = pools.LevelPool.Has(bomb) ? pools.LevelPool.Get(bomb).Level : 1;
        return bombs.GetBombDamage(id, level, target);
    }

    /// <summary>
    /// The chain lightning's damage to the target at place <paramref name="targetIndex"/> of its chain (0: the picked
    /// target), at the ability's current level: the table's absolute damage plus a share of the target's maximum
    /// health: the special-target share for a special target, the building share for buildings and gates, else the
    /// default share. Zero without a chain-lightning level row.
    /// </summary>
    public LargeNumber GetChainLightningDamage(int target, string abilityId, int targetIndex)
    {
        HeroAbilitiesConfig.ChainLightningAbilityLevelConfig? config = GetConfig(abilityId);
        if (config == null)
        {
            return LargeNumber.Zero;
        }

        if (IsSpecialTarget(target, config))
        {
            return new LargeNumber(Entry(config.AbsoluteDamageSpecialTargets, targetIndex, nameof(config.AbsoluteDamageSpecialTargets)))
                + GetSpecialTargetAdditionalDamage(target, targetIndex, config);
        }

        return new LargeNumber(Entry(config.AbsoluteDamageDefault, targetIndex, nameof(config.AbsoluteDamageDefault)))
            + GetNormalTargetAdditionalDamage(target, targetIndex, config);
    }

    /// <summary>The ability's level row at its current level when it is a chain-lightning row; null otherwise.</summary>
    public HeroAbilitiesConfig.ChainLightningAbilityLevelConfig? GetConfig(string abilityId)
    {
        int level = Service.Get<HeroService>().AbilitiesServiceComponent.GetAbilityLevel(abilityId);
        return Data.Configs.HeroAbilitiesConfig?.GetAbilityLevel(abilityId, level) as HeroAbilitiesConfig.ChainLightningAbilityLevelConfig;
    }

    /// <summary>Whether the target's id is one of the row's special targets.</summary>
    public bool IsSpecialTarget(int target, HeroAbilitiesConfig.ChainLightningAbilityLevelConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Pools pools = Data.Battle.Pools;
        string? id = pools.IdPool.Has(target) ? pools.IdPool.Get(target).Id : null;
        return id != null && config.SpecialTargetIds != null && Array.IndexOf(config.SpecialTargetIds, id) >= 0;
    }

    /// <summary>The special target's share of its maximum health (the table's factor as it stands).</summary>
    public LargeNumber GetSpecialTargetAdditionalDamage(int target, int targetIndex, HeroAbilitiesConfig.ChainLightningAbilityLevelConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return MaxHealth(target) * (double)Entry(config.SpecialTargetsHealthPercent, targetIndex, nameof(config.SpecialTargetsHealthPercent));
    }

    /// <summary>A normal target's share of its maximum health: the building share for buildings and gates, else the default share.</summary>
    public LargeNumber GetNormalTargetAdditionalDamage(int target, int targetIndex, HeroAbilitiesConfig.ChainLightningAbilityLevelConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Pools pools = Data.Battle.Pools;
        float factor = pools.BuildingPool.Has(target) || pools.GatesPool.Has(target)
            ? Entry(config.BuildingAndGatesDamageHealthPercent, targetIndex, nameof(config.BuildingAndGatesDamageHealthPercent))
            : Entry(config.DefaultDamageHealthPercent, targetIndex, nameof(config.DefaultDamageHealthPercent));
        return MaxHealth(target) * (double)factor;
    }

    private static LargeNumber MaxHealth(int target) =>
        Data.Battle.Pools.HealthPool.Has(target) ? Data.Battle.Pools.HealthPool.Get(target).MaxHealth : LargeNumber.Zero;

    // A table shorter than the chain counts the missing place as 0; reported once per table and place.
    private static float Entry(float[]? table, int index, string name)
    {
        if (table != null && index >= 0 && index < table.Length)
        {
            return table[index];
        }

        _errors.Write("DamageService: the chain-lightning table " + name + " has no entry " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it counts as 0");
        return 0f;
    }

    private LargeNumber CardBonus(LargeNumber baseDamage, string card)
    {
        CardsMeta cards = Data.Meta.Cards;
        CardsConfig? table = Data.Configs.CardsConfig;
        if (!ReferenceEquals(cards, _bonusCards) || cards.Version != _bonusCardsVersion || !ReferenceEquals(table, _bonusTable))
        {
            _bonusCards = cards;
            _bonusCardsVersion = cards.Version;
            _bonusTable = table;
            _archerBonus = CardBonusFactor.Unknown;
            _warriorBonus = CardBonusFactor.Unknown;
            _siegeBonus = CardBonusFactor.Unknown;
        }

        ref CardBonusFactor factor = ref card == ArcherDamageBoostCard ? ref _archerBonus
            : ref card == WarriorDamageBoostCard ? ref _warriorBonus
            : ref _siegeBonus;
        if (!factor.Known)
        {
            factor = CardBonusFactor.Of(card);
        }

        return factor.Unlocked ? baseDamage * factor.Share : LargeNumber.Zero;
    }

    /// <summary>
    /// A damage card's bonus as read from the cards: whether it is unlocked and its parameter as a share of the base
    /// damage. Every hit, estimate and analytics update of every attack reads the same three cards, which change only
    /// when the player's cards do (<see cref="CardsMeta.Version"/>).
    /// </summary>
    private readonly struct CardBonusFactor
    {
        public static CardBonusFactor Unknown => default;

        public bool Known { get; private init; }

        public bool Unlocked { get; private init; }

        public double Share { get; private init; }

        public static CardBonusFactor Of(string card) => Data.Meta.Cards.IsCardUnlocked(card)
            ? new CardBonusFactor { Known = true, Unlocked = true, Share = Service.Get<CardsService>().GetParameterValue(card) / 100d }
            : new CardBonusFactor { Known = true };
    }

    // The maps asked for once: the damage of every attack asks it each frame.
    private static bool IsBuildingAt(Halvorn.Engine.Vector2Int tile)
    {
        LevelMapService maps = Service.Get<LevelMapService>();
        return maps.HasMaps && FieldService.IsBuildingAtPosition(maps.OccupiedMap, tile);
    }

    /// <summary>Everything an attacker's damage per hit is worked out from, the cards by their version.</summary>
    private readonly struct AttackerDamageInputs
    {
        private readonly string? _id;
        private readonly int _level;
        private readonly bool _onTower;
        private readonly bool _siege;
        private readonly bool _increased;
        private readonly float _percent;
        private readonly CardsMeta? _cards;
        private readonly int _cardsVersion;
        private readonly CardsConfig? _cardTable;

        public AttackerDamageInputs(string id, int level, bool onTower, bool siege, bool increased, float percent, WarriorConfig? table, CardsMeta cards, CardsConfig? cardTable)
        {
            _id = id;
            _level = level;
            _onTower = onTower;
            _siege = siege;
            _increased = increased;
            _percent = percent;
            Table = table;
            _cards = cards;
            _cardsVersion = cards.Version;
            _cardTable = cardTable;
        }

        public WarriorConfig? Table { get; }

        public bool Same(in AttackerDamageInputs other) =>
            Table != null && ReferenceEquals(Table, other.Table) && string.Equals(_id, other._id, StringComparison.Ordinal) && _level == other._level
            && _onTower == other._onTower && _siege == other._siege && _increased == other._increased && _percent == other._percent
            && ReferenceEquals(_cards, other._cards) && _cardsVersion == other._cardsVersion && ReferenceEquals(_cardTable, other._cardTable);
    }

    private readonly record struct AttackerDamage(AttackerDamageInputs Inputs, LargeNumber Damage);
}
