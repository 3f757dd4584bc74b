/*
 * Holds compile-time string constants with no logic or state; because the compiler copies each
 * value into the code that uses it, a separately built assembly sees a changed path only after it
 * is rebuilt.
 */
namespace Client.Scripts.Korvath.Configs;

/// <summary>The resource paths of the configuration assets.</summary>
public static class ConfigPath
{
    /// <summary>
    /// The one path here rooted at "Audio/"; the others start with "Configs/".
    /// </summary>
    public const string Audio = "Audio/AudioConfig";
    public const string DebugItems = "Configs/DebugItemsConfig";
    public const string Pool = "Configs/PoolConfig";
    public const string Ui = "Configs/UiTemplates";
    public const string StateMachine = "Configs/StateMachineConfig";
    public const string SceneConfig = "Configs/SceneConfig";
    public const string GameConfig = "Configs/GameConfig";
    public const string ChestVisualConfig = "Configs/ChestVisualConfig";
    /// <summary>
    /// The path says "Offers" where the constant says "Offer", so it can't be derived from the
    /// constant's name.
    /// </summary>
    public const string OfferVisualConfig = "Configs/OffersVisualConfig";
    public const string FortuneWheelVisualConfig = "Configs/FortuneWheelVisualConfig";
    public const string LevelTemplatesConfig = "Configs/LevelTemplatesConfig";
    /// <summary>
    /// The last segment is "BuildingsIconsConfig", not the constant's name; search for both when
    /// renaming.
    /// </summary>
    public const string BuildingVisualConfig = "Configs/BuildingsIconsConfig";
    public const string TutorConfig = "Configs/TutorConfig";
    public const string AnimationsConfig = "Configs/AnimationsConfig";
    public const string WarriorsConfig = "Configs/WarriorsConfig";
    public const string RewardsViewConfig = "Configs/RewardsViewConfig";
    public const string RewardPiecesVisualConfig = "Configs/RewardPiecesVisualConfig";
    public const string HeroObjectsConfig = "Configs/HeroObjectsConfig";
    public const string CardVisualConfig = "Configs/CardVisualConfig";
}
