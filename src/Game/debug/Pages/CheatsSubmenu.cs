using System.Text;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// The page "Cheats": shortcuts through progress, damage to stored data on purpose (to exercise the recovery paths)
/// and switches for the game's own panels. Requests go to the cheats system of the running battle.
/// </summary>
public static class CheatsSubmenu
{
    public const string Title = "Cheats";

    /// <summary>The words the save damage writes over the head of the battle save.</summary>
    public const string CorruptionHead = "all your base are belong to us";

    public static void Create(DDMContext context) => DDMSubmenu.CreatePageEntry(context, Title, GenerateContent);

    public static void GenerateContent(DDMContext context)
    {
        EcsWorld? captured = Data.Battle.Empty.World;
        DDMButton.Create(context, "Get Actual Progress", CollectResources);
        DDMButton.Create(context, "Corrupt save", () =>
        {
            Data.Debug.DisableSave = true;
            CorruptSave();
        });
        DDMButton.Create(context, "Corrupt time converter", CorruptTimeConverter);
        DDMCheckbox.Create(context, "Passive Income UI", Data.Debug.IncomeUI.Value, value => Data.Debug.IncomeUI.Value = value);
        DDMCheckbox.Create(context, "Auto collect", Data.Debug.AutoCollect.Value, value => Data.Debug.AutoCollect.Value = value);
        DDMButton.Create(context, "Get all buildings on stage", () => DebugRequests.New(captured, Data.Battle.Pools.GetAllBuildingsOnStageCheatPool));
        DDMInputButton.Create(context, "Increase building local level:", "Ok", InputContentType.Integer, string.Empty, text =>
        {
            if (DDMMain.TryParseWhole(text, out int level) && DebugRequests.New(captured, Data.Battle.Pools.ChangeBuildingLevelCheatPool) is int request)
            {
                ref ChangeBuildingLevelCheatComponent change = ref Data.Battle.Pools.ChangeBuildingLevelCheatPool.Get(request);
                change.Local = true;
                change.Level = Math.Clamp(level, 1, 1000);
            }
        });
        DDMInputButton.Create(context, "Increase building card level:", "Ok", InputContentType.Integer, string.Empty, text =>
        {
            if (DDMMain.TryParseWhole(text, out int level))
            {
                IncreaseGlobalLevel(level);
            }
        });
        DDMInputButton.Create(context, "Add free chest :", "Add", InputContentType.Decimal, string.Empty, text =>
        {
            if (DDMMain.TryParseWhole(text, out int count))
            {
                AddFreeChests(count);
            }
        });
        DDMInputButton.Create(context, "Decrease free chest timer:", "Add", InputContentType.Decimal, string.Empty, text =>
        {
            if (DDMMain.TryParseWhole(text, out int seconds))
            {
                DecreaseFreeChestTimer(seconds);
            }
        });
        DDMInputButton.Create(context, "Spend crystals:", "Spend", InputContentType.Decimal, string.Empty, text => SpendCrystals(text));
        DDMCheckbox.Create(context, "Enable Ui:", Data.Debug.DisableUi, DisableUi);
        DDMCheckbox.Create(context, "Enable Gameplay Ui:", Data.Debug.DisableWarriorUi, EnableWarriorUi);
        DDMCheckbox.Create(context, "Enable Debug Damage Ui:", Data.Debug.EnableDebugUi, EnableDebugUi);
    }

    /// <summary>Asks the cheats to collect the rewards of every level before the current one.</summary>
    public static void CollectResources()
    {
        if (DebugRequests.New(Data.Battle.Pools.CollectAllCardsCheatCompnentPool) is int request)
        {
            ref CollectAllCardsCheatCompnent collect = ref Data.Battle.Pools.CollectAllCardsCheatCompnentPool.Get(request);
            collect.CurrentLevel = 1;
            collect.TargetCollectLevel = Data.Meta.CurrentLevel.Value;
        }
    }

    /// <summary>
    /// Overwrites the head of the battle save (made when missing) with two strings and a number in the save's own
    /// encoding, leaving the rest of the old bytes behind them, so the next load meets a damaged file.
    /// </summary>
    public static void CorruptSave() => CorruptSave(SaveLoadService.GetSavePath());

    internal static void CorruptSave(string path)
    {
        // A save the writer still holds would be written over the damage.
        BattleSaveFile.Flush();
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false));
        writer.Write(CorruptionHead);
        writer.Write("ololo");
        writer.Write(42);
    }

    /// <summary>Formats 2^63 seconds as a duration and drops the text: the formatter must live through it.</summary>
    public static void CorruptTimeConverter() => Service.Get<TimeService>().SecondsToString(9.223372036854776e18);

    /// <summary>Every card at <paramref name="level"/>, kept within the levels the card defines (1 at least); locked cards unlock first.</summary>
    public static void IncreaseGlobalLevel(int level)
    {
        if (Data.Configs.CardsConfig is not { } cards)
        {
            return;
        }

        foreach (CardInfo card in cards.AllCards)
        {
            Data.Meta.Cards.SetCardLevel(card.Id, Math.Clamp(level, 1, Math.Max(1, card.CardLevels.Count)));
        }
    }

    /// <summary>Adds free chests to the bank, the count kept within 0 .. the bank's capacity.</summary>
    public static void AddFreeChests(int count)
    {
        BankFreeChest bank = Data.Meta.BankFreeChest;
        int next = (int)Math.Clamp((long)bank.FreeChestCount.Value + count, 0L, Math.Max(0, RemoteConfigWrapper.MaxChestInBank));
        Service.Get<FreeChestService>().SetFreeChest(next);
    }

    /// <summary>Moves the free chest's ready time <paramref name="seconds"/> earlier; it stops at the smallest and largest dates.</summary>
    public static void DecreaseFreeChestTimer(int seconds)
    {
        PlayerPrefsDateTime ready = Data.Meta.BankFreeChest.FreeChestReadyTime;
        long ticks = ready.Value.Ticks - (seconds * TimeSpan.TicksPerSecond);
        ready.Value = new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), ready.Value.Kind);
    }

    /// <summary>"Spend crystals:": the typed amount truncated, or every crystal held when it asks for more.</summary>
    public static void SpendCrystals(string? text)
    {
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.CurrentCulture, out double amount) || double.IsNaN(amount))
        {
            return;
        }

        Crystals crystals = Data.Meta.Crystals;
        int held = crystals.CrystalsCount.Value;
        int spend = amount > held ? held : (int)Math.Max(Math.Truncate(amount), int.MinValue);
        crystals.TrySpendCrystals(spend, "cheats", BankOpenReason.NotEnoughCrystals);
    }

    /// <summary>"Enable Ui:": shows (true) or hides every screen panel with the panel manager's canvas.</summary>
    public static void DisableUi(bool enable)
    {
        Data.Debug.DisableUi = enable;
        if (Service.Get<UiManager>().Canvas is { } canvas && canvas.IsAlive())
        {
            canvas.SceneObject.SetActive(enable);
        }
    }

    public static void EnableWarriorUi(bool enable)
    {
        if (DebugRequests.New(Data.Battle.Pools.DisableDamageUiPool) is int request)
        {
            Data.Battle.Pools.DisableDamageUiPool.Get(request).Enable = enable;
        }

        Data.Debug.DisableWarriorUi = enable;
    }

    public static void EnableDebugUi(bool enable)
    {
        if (DebugRequests.New(Data.Battle.Pools.EnableDebugUiPool) is int request)
        {
            Data.Battle.Pools.EnableDebugUiPool.Get(request).Enable = enable;
        }

        Data.Debug.EnableDebugUi = enable;
    }
}
