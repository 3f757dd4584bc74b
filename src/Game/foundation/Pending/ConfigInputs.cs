using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Configs;

/// <summary>
/// What the configuration tables read of the game's live state. Most readers go to the player-data container; the
/// ones that name a service of a subsystem not built yet read a stand-in until that subsystem assigns its reader
/// here (or the member is rewritten to read it directly), and the tables need no change. Without a container (a
/// table built on its own) each container reader answers the fresh-install value.
/// </summary>
/// <remarks>Main thread only. Tests assign readers and call <see cref="Reset"/> afterwards.</remarks>
public static class ConfigInputs
{
    /// <summary>Warriors bought in this battle: <c>Data.Battle.Empty.WarriorsBought</c>.</summary>
    public static Func<int> WarriorsBought { get; set; } = DefaultWarriorsBought;

    /// <summary>The current warrior cost: <c>Data.Battle.Empty.WarriorCost</c>.</summary>
    public static Func<LargeNumber> WarriorCost { get; set; } = DefaultWarriorCost;

    /// <summary>The player's level number from 1: <c>Data.Meta.CurrentLevel</c>.</summary>
    public static Func<int> CurrentLevel { get; set; } = DefaultCurrentLevel;

    /// <summary>The name of the loaded level: <c>Data.Battle.LoadedLevelName</c>.</summary>
    public static Func<string> LoadedLevelName { get; set; } = DefaultLoadedLevelName;

    /// <summary>The debug switch that forces a generator by id: <c>Data.Debug.DebugGeneratorId</c>.</summary>
    public static Func<string?> DebugGeneratorId { get; set; } = DefaultDebugGeneratorId;

    /// <summary>Whether the player has unlocked a card: <c>CardsMeta</c>.</summary>
    public static Func<string, bool> IsCardUnlocked { get; set; } = DefaultIsCardUnlocked;

    /// <summary>A card's parameter at the player's card level: <c>CardsService.GetParameterValue</c> (its stand-in meanwhile).</summary>
    public static Func<string, double> CardParameterValue { get; set; } = DefaultCardParameterValue;

    /// <summary>
    /// A warrior's damage with the card bonuses (id, level, on a tower, against a siege target):
    /// <c>DamageService.GetWarriorDamage</c>; zero without the warrior table.
    /// </summary>
    public static Func<string, int, bool, bool, LargeNumber> WarriorDamage { get; set; } = DefaultWarriorDamage;

    /// <summary>Whether an entity of the current battle world carries the siege-target component.</summary>
    public static Func<int, bool> IsSiegeTarget { get; set; } = DefaultIsSiegeTarget;

    /// <summary>The card meta set-up after the tables are built: <c>Data.Meta.Cards.Setup()</c>.</summary>
    public static Action SetupCardsMeta { get; set; } = DefaultSetupCardsMeta;

    /// <summary>The free bank chest set-up after the tables are built: <c>Data.Meta.BankFreeChest.Setup()</c>.</summary>
    public static Action SetupBankFreeChest { get; set; } = DefaultSetupBankFreeChest;

    /// <summary>Puts every reader back to its default.</summary>
    public static void Reset()
    {
        WarriorsBought = DefaultWarriorsBought;
        WarriorCost = DefaultWarriorCost;
        CurrentLevel = DefaultCurrentLevel;
        LoadedLevelName = DefaultLoadedLevelName;
        DebugGeneratorId = DefaultDebugGeneratorId;
        IsCardUnlocked = DefaultIsCardUnlocked;
        CardParameterValue = DefaultCardParameterValue;
        WarriorDamage = DefaultWarriorDamage;
        IsSiegeTarget = DefaultIsSiegeTarget;
        SetupCardsMeta = DefaultSetupCardsMeta;
        SetupBankFreeChest = DefaultSetupBankFreeChest;
    }

    private static int DefaultWarriorsBought() => Data.IsCreated ? Data.Battle.Empty.WarriorsBought.Value : 0;

    private static LargeNumber DefaultWarriorCost() => Data.IsCreated ? Data.Battle.Empty.WarriorCost : LargeNumber.Zero;

    private static int DefaultCurrentLevel() => Data.IsCreated ? Data.Meta.CurrentLevel.Value : 1;

    private static string DefaultLoadedLevelName() => (Data.IsCreated ? Data.Battle.LoadedLevelName : null) ?? string.Empty;

    private static string? DefaultDebugGeneratorId() => Data.IsCreated ? Data.Debug.DebugGeneratorId : null;

    private static bool DefaultIsCardUnlocked(string cardId) => Data.IsCreated && Data.Meta.Cards.IsCardUnlocked(cardId);

    private static double DefaultCardParameterValue(string cardId) => Data.IsCreated ? CardsService.ParameterValue(cardId) : 0d;

    private static LargeNumber DefaultWarriorDamage(string warriorId, int level, bool onTower, bool isSiegeTarget) =>
        Data.IsCreated && Data.Configs.WarriorConfig != null ? DamageService.Resolve(nameof(ConfigInputs)).GetWarriorDamage(warriorId, level, onTower, isSiegeTarget) : LargeNumber.Zero;

    private static bool DefaultIsSiegeTarget(int entity)
    {
        if (!Data.IsCreated)
        {
            return false;
        }

        EcsPool<Components.SiegeTargetComponent>? pool = Data.Battle.Pools.SiegeTargetPool;
        return pool != null && pool.GetWorld().IsAlive() && pool.GetWorld().IsEntityAlive(entity) && pool.Has(entity);
    }

    private static void DefaultSetupCardsMeta()
    {
        if (Data.IsCreated)
        {
            Data.Meta.Cards.Setup();
        }
    }

    private static void DefaultSetupBankFreeChest()
    {
        if (Data.IsCreated)
        {
            Data.Meta.BankFreeChest.Setup();
        }
    }
}
