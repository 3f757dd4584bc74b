using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// What the configuration tables read of the game's live state, until the subsystems that own it exist. Each member
/// names the place it becomes; the owners assign their reader here at start-up (or the member is rewritten to read
/// them directly), and the tables need no change.
/// </summary>
/// <remarks>Main thread only. Tests assign readers and call <see cref="Reset"/> afterwards.</remarks>
public static class ConfigInputs
{
    private const string _currentLevelKey = "Meta.CurrentLevel";

    /// <summary>Warriors bought in this battle: <c>Data.Battle.Empty.WarriorsBought</c>.</summary>
    public static Func<int> WarriorsBought { get; set; } = DefaultWarriorsBought;

    /// <summary>The current warrior cost: <c>Data.Battle.Empty.WarriorCost</c>.</summary>
    public static Func<LargeNumber> WarriorCost { get; set; } = DefaultWarriorCost;

    /// <summary>The player's level number from 1: <c>Data.Meta.CurrentLevel</c> (read from its store key meanwhile).</summary>
    public static Func<int> CurrentLevel { get; set; } = DefaultCurrentLevel;

    /// <summary>The name of the loaded level: <c>Data.Battle.LoadedLevelName</c>.</summary>
    public static Func<string> LoadedLevelName { get; set; } = DefaultLoadedLevelName;

    /// <summary>The debug switch that forces a generator by id: <c>Data.Debug.DebugGeneratorId</c>.</summary>
    public static Func<string?> DebugGeneratorId { get; set; } = DefaultDebugGeneratorId;

    /// <summary>Whether the player has unlocked a card: <c>CardsMeta</c>.</summary>
    public static Func<string, bool> IsCardUnlocked { get; set; } = DefaultIsCardUnlocked;

    /// <summary>A card's parameter at the player's card level: <c>CardsService.GetParameterValue</c>.</summary>
    public static Func<string, double> CardParameterValue { get; set; } = DefaultCardParameterValue;

    /// <summary>The soft income of the automated buildings over a time: <c>BuildingIncomeService.GetSoftPassiveIncome</c>.</summary>
    public static Func<TimeSpan, LargeNumber> SoftPassiveIncome { get; set; } = DefaultSoftPassiveIncome;

    /// <summary>
    /// A warrior's damage with the card bonuses (id, level, on a tower, against a siege target):
    /// <c>DamageService.GetWarriorDamage</c>. Meanwhile the warrior table's base damage.
    /// </summary>
    public static Func<string, int, bool, bool, LargeNumber> WarriorDamage { get; set; } = DefaultWarriorDamage;

    /// <summary>Whether an entity carries the siege-target component (battle world).</summary>
    public static Func<int, bool> IsSiegeTarget { get; set; } = DefaultIsSiegeTarget;

    /// <summary>The card meta set-up after the tables are built: <c>Data.Meta.Cards.Setup()</c>.</summary>
    public static Action SetupCardsMeta { get; set; } = DefaultSetup;

    /// <summary>The free bank chest set-up after the tables are built: <c>Data.Meta.BankFreeChest.Setup()</c>.</summary>
    public static Action SetupBankFreeChest { get; set; } = DefaultSetup;

    /// <summary>Puts every reader back to its stand-in.</summary>
    public static void Reset()
    {
        WarriorsBought = DefaultWarriorsBought;
        WarriorCost = DefaultWarriorCost;
        CurrentLevel = DefaultCurrentLevel;
        LoadedLevelName = DefaultLoadedLevelName;
        DebugGeneratorId = DefaultDebugGeneratorId;
        IsCardUnlocked = DefaultIsCardUnlocked;
        CardParameterValue = DefaultCardParameterValue;
        SoftPassiveIncome = DefaultSoftPassiveIncome;
        WarriorDamage = DefaultWarriorDamage;
        IsSiegeTarget = DefaultIsSiegeTarget;
        SetupCardsMeta = DefaultSetup;
        SetupBankFreeChest = DefaultSetup;
    }

    private static int DefaultWarriorsBought() => 0;

    private static LargeNumber DefaultWarriorCost() => LargeNumber.Zero;

    private static int DefaultCurrentLevel() => Runtime.Current == null ? 1 : PlayerPrefs.GetInt(_currentLevelKey, 1);

    private static string DefaultLoadedLevelName() => string.Empty;

    private static string? DefaultDebugGeneratorId() => null;

    private static bool DefaultIsCardUnlocked(string cardId) => false;

    private static double DefaultCardParameterValue(string cardId) => 0d;

    private static LargeNumber DefaultSoftPassiveIncome(TimeSpan time) => LargeNumber.Zero;

    private static LargeNumber DefaultWarriorDamage(string warriorId, int level, bool onTower, bool isSiegeTarget) =>
        Client.Scripts.DataStorage.Data.Configs.WarriorConfig?.GetWarriorDamage(warriorId, level) ?? LargeNumber.Zero;

    private static bool DefaultIsSiegeTarget(int entity) => false;

    private static void DefaultSetup()
    {
    }
}
