namespace Client.Scripts.Korvath.Components;

/// <summary>Marker of a hero.</summary>
public struct HeroComponent
{
}

/// <summary>A request to create a hero; its record comes with the hero rules.</summary>
public struct CreateHeroRequestComponent
{
}

/// <summary>The animation of a chain-lightning explosion.</summary>
public struct ChainLightningExplosionAnimationComponent
{
}

/// <summary>A chain-lightning explosion; its record comes with the hero abilities.</summary>
public struct ChainLightningExplosionComponent
{
    /// <summary>The struck targets in strike order.</summary>
    public int[]? TargetEntities;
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

/// <summary>An ability reloaded by enemy kills.</summary>
public struct ReloadAbilityOnEnemyKillComponent
{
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

/// <summary>The target chosen for a hero's active ability.</summary>
public struct AbilityTargetComponent
{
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
}

/// <summary>A hero's passive ability.</summary>
public struct HeroPassiveAbilityComponent
{
}

/// <summary>The passive ability that increases building income.</summary>
public struct IncreaseBuildingIncomePassiveAbilityComponent
{
}

/// <summary>The passive ability that increases damage.</summary>
public struct IncreaseDamagePassiveAbilityComponent
{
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
}
