namespace Client.Scripts.Tools.Audio;

/// <summary>The names of the game's sounds; each is the name of its asset under "Audio/SoundEffects/".</summary>
public static class Sounds
{
    // Attack swings.
    public const string AttackArcher = "AttackArcher";

    public const string AttackMelee = "AttackMelee";

    // Defeats and gate openings.
    public const string BossDeath = "BossDeath";

    public const string BossExplosion = "BossExplosion";

    public const string BuildingExplosion = "BuildingExplosion";

    public const string EnemyDeath = "EnemyDeath";

    public const string DeathSkeletonWithChain = "DeathSkeletonWithChain";

    // Portal and stagecoach boxes.
    public const string BoxCrack = "BoxCrack";

    public const string BoxFall = "BoxFall";

    public const string PortalBoxSpawned = "PortalBoxSpawned";

    // Dynamite.
    public const string DynamiteBoom = "DynamiteBoom";

    public const string DynamiteMerge = "DynamiteMerge";

    public const string DynamitePickup = "DynamitePickup";

    public const string DynamiteRelease = "DynamiteRelease";

    // Generators.
    public const string FairyFree = "FairyFree";

    public const string FairyGoAway = "FairyGoAway";

    public const string FairyReadyForSpawn = "FairyReadyForSpawn";

    public const string FairySpawnPiece = "FairySpawnPiece";

    // The baffer.
    public const string PrincessAppear = "PrincessAppear";

    public const string PrincessKiss = "PrincessKiss";

    // Reward pieces.
    public const string RewardPieceBubbleOpen = "RewardPieceBubbleOpen";

    public const string RewardPieceBubbleSpawn = "RewardPieceBubbleSpawn";

    public const string RewardPieceLastMerge = "RewardPieceLastMerge";

    public const string RewardPieceMerge = "RewardPieceMerge";

    // Warrior drag and merge.
    public const string WarriorCarry = "WarriorCarry";

    public const string WarriorMerge = "WarriorMerge";

    public const string WarriorRelease = "WarriorRelease";

    // The buy-warrior button and a bonus warrior reward.
    public const string WarriorBuy = "WarriorBuy";

    // Every button press; preloaded by the audio manager.
    public const string ButtonClick = "ButtonClick";

    // Building information, card and building upgrades.
    public const string BuildingAutomate = "BuildingAutomate";

    public const string CardUpgrade = "CardUpgrade";

    public const string BuildingLevelUp = "BuildingLevelUp";

    // Meta screens: cards, chests and the fortune wheel.
    public const string CardScreenJingle = "CardScreenJingle";

    public const string ChestCard = "ChestCard";

    public const string ChestCreak = "ChestCreak";

    public const string FortuneWheelClick = "FortuneWheelClick";

    public const string FortuneWheelJingle = "FortuneWheelJingle";

    // The only music, started by the level's init sequence.
    public const string MainTheme = "MainTheme";

    // Flying rewards of gold, crystals and hammers.
    public const string PickUpCoin = "PickUpCoin";

    public const string PickUpGem = "PickUpGem";

    public const string PickUpHammer = "PickUpHammer";
}
