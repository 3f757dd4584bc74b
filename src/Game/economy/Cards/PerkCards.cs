namespace Client.Scripts.Korvath.Configs;

/// <summary>The perk cards: each names the card whose parameter drives one game rule while it is unlocked.</summary>
public static class PerkCards
{
    /// <summary>Percent added to the gold that enemies drop.</summary>
    public const string CardGoldSkeleton = "card_gold_skeleton";

    /// <summary>Multiplier of building income (1 while locked).</summary>
    public const string CardGoldBuildings = "card_gold_building";

    /// <summary>Multiplies the frontier warrior-discount perk's value.</summary>
    public const string CardWarriorPriceReduceFrontier = "card_warrior_price_reduce_frontier";

    /// <summary>Free warriors per battle.</summary>
    public const string CardWarriorPriceReduceGlobal = "card_warrior_price_reduce_global";

    /// <summary>Percent added to hammers from enemies, portal boxes and building upgrades, floored.</summary>
    public const string CardIncreaseHammerDrop = "card_increase_hammer_drop";

    /// <summary>Seconds taken off the portal box period.</summary>
    public const string CardDecreasePortalTimer = "card_decrease_portal_timer";

    /// <summary>Percent of base damage added for warriors on buildings.</summary>
    public const string CardArcherDamageBoost = "card_archer_damage_boost";

    /// <summary>Percent of base damage added for warriors on the field.</summary>
    public const string CardWarriorDamageBoost = "card_warrior_damage_boost";

    /// <summary>Minutes added to hero summons and baffer lifetimes.</summary>
    public const string CardPrincessMercy = "card_princess_mercy";

    /// <summary>Percent of base damage added against siege targets.</summary>
    public const string CardSiegeTech = "card_siege_tech";

    /// <summary>Percent more cards in a generated chest, at least one.</summary>
    public const string CardSleightHand = "card_sleight_hand";

    /// <summary>Percent chance that a defeated enemy explodes.</summary>
    public const string CardExplodingSkeleton = "card_exploding_skeleton";

    /// <summary>Percent chance that a free portal warrior box comes two levels higher.</summary>
    public const string CardSuperBox = "card_super_box";

    /// <summary>Percent added to the offline income multiplier of buildings.</summary>
    public const string CardGrowingTreasure = "card_growing_treasure";

    /// <summary>Percent added to automated building income.</summary>
    public const string CardHardWork = "card_hard_work";

    /// <summary>Percent added to hero experience per target.</summary>
    public const string CardHeroExp = "card_hero_exp";

    /// <summary>All sixteen, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        CardGoldSkeleton, CardGoldBuildings, CardWarriorPriceReduceFrontier, CardWarriorPriceReduceGlobal,
        CardIncreaseHammerDrop, CardDecreasePortalTimer, CardArcherDamageBoost, CardWarriorDamageBoost,
        CardPrincessMercy, CardSiegeTech, CardSleightHand, CardExplodingSkeleton, CardSuperBox, CardGrowingTreasure,
        CardHardWork, CardHeroExp,
    ];
}
