/*
 * Supplies the string keys that callers pass to Pool.SpawnObject, GetItem and PreloadTemplate.
 * Pool uses a key to find the configuration entry, the cached template, the parked copies and the
 * holder object, which is also named after it. The tables compare ordinally, so a key must match
 * the entry's type letter for letter.
 */
namespace Client.Scripts.Tools.ObjectPool;

/// <summary>The item types of the object pool; each is its own name and names a template in the pool configuration.</summary>
public static class PoolItemType
{
    /// <summary>
    /// Pool.Init preloads three copies, and this type comes first: without a configuration entry
    /// for it, GetItem throws KeyNotFoundException and set-up stops there.
    /// </summary>
    public const string FieldHighlight = "FieldHighlight";
    public const string ArcherPlace = "ArcherPlace";
    public const string DynamiteExplosion = "DynamiteExplosion";
    public const string EnemyExplosion = "EnemyExplosion";
    public const string RockExplosion = "RockExplosion";
    public const string EnemyDeath = "EnemyDeath";
    public const string BombExplosion = "BombExplosion";
    public const string DragUnitPlaceHighlight = "DragUnitPlaceHighlight";
    public const string MergeHighlight = "MergeHighlight";
    /// <summary>
    /// Init takes all five copies before parking any, so five distinct ones exist; a sixth in use
    /// at once is instantiated during play.
    /// </summary>
    public const string ArcherPlaceHighlight = "ArcherPlaceHighlight";
    public const string BombTargetHighlight = "BombTargetHighlight";
    public const string PortalBoxClick = "PortalBoxClick";
    public const string PortalSuperBoxClick = "PortalSuperBoxClick";
    public const string MergeEffect = "MergeEffect";
    public const string MergeEffectHover = "MergeEffectHover";
    public const string EnemyReward = "EnemyReward";
    public const string CoinClickEffect = "CoinClickEffect";
    public const string HammerReward = "HammerReward";
    /// <summary>
    /// Has its own parked list, so the copies preloaded for FieldHighlight never serve it.
    /// </summary>
    public const string FieldHighlightTutorial = "FieldHighlightTutorial";
    public const string BossExplosion = "BossExplosion";
    public const string BossLoot = "BossLoot";
    public const string CrystalReward = "CrystalReward";
    public const string BafferHeartFx = "BafferHeartFx";
    public const string CageDeath = "CageDeath";
    /// <summary>
    /// The spelling is part of the key: changing it here but not in the configuration makes GetItem
    /// throw.
    /// </summary>
    public const string PriecessFade = "PriecessFade";
    public const string PlantBossDamageSphere = "PlantBossDamageSphere";
    public const string PlantBossDamageSphereExplosion = "PlantBossDamageSphereExplosion";
    public const string OctopusSimpleDeath_Fx = "OctopusSimpleDeath_Fx";
    public const string OctopusHit = "OctopusHit";
    public const string OctopusDeathHead = "OctopusDeathHead";
    public const string OctopusSimpleDeathWatter = "OctopusSimpleDeathWatter";
    public const string FortuneWheelGold = "FortuneWheelGold";
    public const string FortuneWheelHammer = "FortuneWheelHammer";
    public const string FortuneWheelCrystal = "FortuneWheelCrystal";
    public const string FogLink = "FogLink";
    public const string FairyChainBroken = "FairyChainBroken";
    public const string FieldHighlightKnight = "FieldHighlightKnight";
    public const string FieldHighlightMerchant = "FieldHighlightMerchant";
    public const string LightningPathHighlight = "LightningPathHighlight";
    public const string SplashDamageEffect = "SplashDamageEffect";
    public const string MagePassiveAbility = "MagePassiveAbility";
    /// <summary>
    /// The five LightningHit keys share nothing in the pool: a copy parked as LightningHit_0 is not
    /// handed out for LightningHit_1.
    /// </summary>
    public const string LightningHit_0 = "LightningHit_0";
    public const string LightningHit_1 = "LightningHit_1";
    public const string LightningHit_2 = "LightningHit_2";
    public const string LightningHit_3 = "LightningHit_3";
    public const string LightningHit_4 = "LightningHit_4";
    public const string LightningStart = "LightningStart";
    public const string KnightActiveAbility = "KnightActiveAbility";
    public const string MageActiveAbility = "MageActiveAbility";
    public const string HeroLevelupEffect = "HeroLevelupEffect";
    /// <summary>
    /// A new key also needs exactly one configuration entry, since Init throws on a type listed
    /// twice.
    /// </summary>
    public const string RewardPieceDust = "RewardPieceDust";
}
