namespace Client.Scripts.Korvath.Components;

/// <summary>Marker of a hero.</summary>
public struct HeroComponent
{
}

/// <summary>A request to create the hero named by the entity's id, on its tile when it has one.</summary>
public struct CreateHeroRequestComponent
{
    public TimeSpan HeroLifetime;

    /// <summary>A timed hero; false for a permanent one.</summary>
    public bool HasLifetime;
}

/// <summary>The animation of a chain-lightning explosion.</summary>
public struct ChainLightningExplosionAnimationComponent
{
}

/// <summary>One chain-lightning strike, on an entity of its own.</summary>
public struct ChainLightningExplosionComponent
{
    /// <summary>The ability entity that struck.</summary>
    public int ExplosionSourceEntity;

    /// <summary>The chain in strike order; entry 0 is the picked target.</summary>
    public int[]? TargetEntities;

    /// <summary>The strike animation has ended.</summary>
    public bool Finished;
}

/// <summary>The source of a coin-generating ability.</summary>
public struct GenerateCoinsAbilitySourceComponent
{
}

/// <summary>A building inside a hero's income area.</summary>
public struct IncreaseBuildingIncomeComponent
{
    public float IncreaseIncomePercent;
}

/// <summary>A warrior inside a hero's damage area.</summary>
public struct IncreaseDamageComponent
{
    public float DamagePercent;
}

/// <summary>An active ability whose reload shortens with each enemy kill.</summary>
public struct ReloadAbilityOnEnemyKillComponent
{
    /// <summary>How much reload time one kill takes off.</summary>
    public TimeSpan TimeToDecreaseReload;
}

/// <summary>Splash damage of an ability.</summary>
public struct SplashDamageComponent
{
    public float DamagePercent;
}

/// <summary>A warrior discount of a hero's ability.</summary>
public struct WarriorDiscountComponent
{
    /// <summary>The share taken off the warrior price (0.5 halves it; 1 or more makes warriors free).</summary>
    public float Discount;
}

/// <summary>The target picked for a hero's active ability; consumed by the ability's system in the frame of the pick.</summary>
public struct AbilityTargetComponent
{
    public int TargetEntity;

    /// <summary>The clicked tile.</summary>
    public Halvorn.Engine.Vector2Int TargetPosition;
}

/// <summary>The chain-lightning ability.</summary>
public struct ChainLightningAbilityComponent
{
}

/// <summary>The coin-generating ability.</summary>
public struct GenerateCoinsAbilityComponent
{
}

/// <summary>A hero's active ability.</summary>
public struct HeroActiveAbilityComponent
{
    /// <summary>Triggered and not yet consumed by the system that carries the ability out.</summary>
    public bool Activated;
}

/// <summary>A hero's passive ability.</summary>
public struct HeroPassiveAbilityComponent
{
}

/// <summary>On the merchant: the passive ability that increases the income of buildings in its area.</summary>
public struct IncreaseBuildingIncomePassiveAbilityComponent
{
    /// <summary>The income increase, in percent.</summary>
    public float IncreaseIncomePercent;
}

/// <summary>On the knight: the passive ability that increases the damage of warriors in its area.</summary>
public struct IncreaseDamagePassiveAbilityComponent
{
    /// <summary>The damage increase, in percent.</summary>
    public float IncreaseDamagePercent;
}

/// <summary>The passive ability that reloads on kills.</summary>
public struct ReloadOnKillPassiveAbilityComponent
{
}

/// <summary>Marks an active ability that needs a target chosen on the field.</summary>
public struct SelectAbilityTargetFromUiComponent
{
    public SelectAbilityTargetState SelectState;
}

/// <summary>The warrior discount ability.</summary>
public struct WarriorDiscountAbilityComponent
{
}

/// <summary>A link to another entity by persistent id.</summary>
public struct PersistentEntityLinkComponent
{
    public string? LinkedPersistentId;
    public int LinkedEntity;
}

/// <summary>Where the target selection of an active ability stands.</summary>
public enum SelectAbilityTargetState
{
    None = 0,

    /// <summary>A selection was asked for and has not been shown yet.</summary>
    SelectTargetStart = 1,

    /// <summary>The target markers are shown; waiting for a click.</summary>
    SelectTargetInProgress = 2,
}
