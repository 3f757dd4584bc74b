using System.Globalization;
using System.Text.RegularExpressions;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;
using Halvorn.Platform.Sdk;

namespace Client.Scripts.Korvath.DebugMenu;

public sealed partial class DDMMain
{
    public const string GrowingTreasureCard = "card_growing_treasure";

    /// <summary>The largest time scale the "Timescale" entry applies.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>The first option of the level list, which names no level.</summary>
    public const string SelectLevelOption = "Select level from dropdown";

    private static readonly Regex AmountPattern = new(@"\d+\.*\d*", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));

    /// <summary>The language list's options after "Default", with the SDK language each stands for.</summary>
    private static readonly (string Name, VelbrinLanguage Language)[] Languages =
    [
        ("English", VelbrinLanguage.English), ("Russian", VelbrinLanguage.Russian), ("German", VelbrinLanguage.German),
        ("French", VelbrinLanguage.French), ("Spanish", VelbrinLanguage.Spanish), ("Italian", VelbrinLanguage.Italian),
        ("Portuguese", VelbrinLanguage.Portuguese), ("Japanese", VelbrinLanguage.Japanese), ("Chinese", VelbrinLanguage.ChineseSimplified),
        ("Korean", VelbrinLanguage.Korean), ("Ukrainian", VelbrinLanguage.Ukrainian),
    ];

    /// <summary>Fills the root page, entry by entry in the menu's fixed order.</summary>
    public void MainMenuContent(DDMContext context)
    {
        DDMInputButton.Create(context, "Goto level: ", "Ok", InputContentType.Integer, Data.Meta.CurrentLevel.Value.ToString(CultureInfo.InvariantCulture), text =>
        {
            if (TryParseWhole(text, out int level))
            {
                GotoLevel(level);
            }
        });
        DDMDropdown.Create(context, "Levels :", LevelOptions, () => Data.Meta.CurrentLevelIndx.Value + 1, ChooseLevel);
        DDMButton.Create(context, "Complete level", UnlockNextLevel);
        DDMButton.Create(context, "Complete stage", UnlockNextStage);
        DDMCheckbox.Create(context, "Disable tutorials", Data.Debug.DisableTutorial.Value, value =>
        {
            Data.Debug.DisableTutorial.Value = value;
            _isNeedRestart = true;
        });
        DDMCheckbox.Create(context, "Kill immediately", Data.Debug.KillImmidiately.Value, SetKillImmediately);
        DDMInput.Create(context, "Timescale", InputContentType.Decimal, Time.TimeScale.ToString(CultureInfo.InvariantCulture), text => ApplyTimeScale(text));
        DDMHoldButton.Create(context, "Reset Progress", ResetProgress);
        DDMButton.Create(context, "Reset level progress", () =>
        {
            DeleteBattleSave();
            Data.Battle.StartLevelDateTime.Clear();
            _isNeedRestart = true;
        });
        DDMInputButton.Create(context, "Add money:", "Add", InputContentType.Standard, string.Empty, text =>
        {
            if (ParseAmount(text) is { } amount)
            {
                Data.Battle.Empty.MoneyCount.Value += amount;
            }
        });
        DDMInputButton.Create(context, "Add hammer:", "Add", InputContentType.Standard, string.Empty, text =>
        {
            if (ParseAmount(text) is { } amount)
            {
                Data.Meta.HammersCount.Value += amount;
            }
        });
        DDMInputButton.Create(context, "Add crystals:", "Add", InputContentType.Decimal, string.Empty, text => AddCrystals(text));
        DDMButton.Create(context, "Reset resources", () =>
        {
            Data.Meta.Crystals.CrystalsCount.Value = 0;
            Data.Meta.HammersCount.Value = LargeNumber.Zero;
            Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        });
        SpawnPage.Create(context);
        DDMCheckbox.Create(context, "No Reward", Data.Debug.NoRewards.Value, value => Data.Debug.NoRewards.Value = value);
        DDMDropdown.Create(context, "Language", LanguageOptions, LanguageIndex, ChooseLanguage);
        DDMButton.Create(context, "Console", () => Service.TryGet<DebugService>()?.ShowConsole());
        DDMDropdown.Create(context, "Console Filter", () => _logTypeValues.Select(v => ((DebugLogType)v).ToString()).ToList(), ConsoleFilterIndex, ChooseConsoleFilter);
        DDMLabel.Create(context, GetBuildVersion() + (Velbrin.IsPremium ? "p" : string.Empty));
        DDMLabel.Create(context, "LevelName: " + Data.Battle.LoadedLevelName);
        DDMCheckbox.Create(context, "Show menu button", Data.Debug.ShowMenuButton.Value, value => Data.Debug.ShowMenuButton.Value = value);
        foreach (DebugPageEntry page in PageEntries)
        {
            if (page.IsShown?.Invoke() != false)
            {
                page.Create(context);
            }
        }

        DDMButton.Create(context, "Return x2 popup", ShowReturnPopup);
    }

    /// <summary>
    /// The offline-return popup with test values: the remote multiplier of a billion gold, the growing-treasure card's
    /// share on top when it is unlocked, over a billion milliseconds away. Its promise becomes the pending offline income.
    /// </summary>
    public static void ShowReturnPopup()
    {
        float earn = RemoteConfigWrapper.OfflineIncomeMultiplier * 1_000_000_000f;
        float perkEarn = 0f;
        CardsService cards = Service.Get<CardsService>();
        if (Data.Meta.Cards.IsCardUnlocked(GrowingTreasureCard))
        {
            perkEarn = (float)cards.GetParameterValue(GrowingTreasureCard) * earn * 0.01f;
        }

        Service.UiManager.Show<ReturnPopup>(ReturnPopup.Name).Setup(new LargeNumber(earn), new LargeNumber(perkEarn), TimeSpan.FromMilliseconds(1_000_000_000d));
    }

    /// <summary>A whole 32-bit decimal number, with an optional sign and white space around it; anything else is not one.</summary>
    public static bool TryParseWhole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The amount of "Add money:" and "Add hammer:": the first number in the text with its suffix, or null when there is no number.</summary>
    public static LargeNumber? ParseAmount(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        Match match = AmountPattern.Match(text);
        return match.Success ? GetPriceFromString(match.Value, text) : null;
    }

    /// <summary>
    /// Replays at level <paramref name="level"/>: the battle save goes, the level becomes the current one and the menu
    /// closes with a restart. A number below 1 names no level and is refused (the menu stays open).
    /// </summary>
    public void GotoLevel(int level)
    {
        if (level < 1)
        {
            ErrorLog.Write("DDMMain.GotoLevel: level " + level.ToString(CultureInfo.InvariantCulture) + " is not a level number; nothing changes");
            return;
        }

        DeleteBattleSave();
        int count = Data.Configs.LevelConfig?.GetLevelsCount() ?? 0;
        Data.Meta.CurrentLevelIndx.Value = Service.Get<LevelService>().GetLevelIndex(level, count);

        Data.Meta.CurrentLevel.Value = level;
        Data.Battle.StartLevelDateTime.Clear();
        _isNeedRestart = true;
        CloseMenu();
    }

    /// <summary>Writes the kill-immediately switch into the battle's switch entities, then stores it.</summary>
    public static void SetKillImmediately(bool value)
    {
        if (Data.Battle.Empty.World is EcsWorld world && world.IsAlive())
        {
            foreach (int entity in world.Filter<KillImmediatelyCheatComponent>().End())
            {
                Data.Battle.Pools.KillImmediatelyCheatPool.Get(entity).Enabled = value;
            }
        }

        Data.Debug.KillImmidiately.Value = value;
    }

    /// <summary>
    /// "Timescale": a finite number above 0 and at most <see cref="MaxTimeScale"/> becomes the engine's time scale and
    /// the buildings' production speed; other text changes nothing. Returns whether it applied.
    /// </summary>
    public static bool ApplyTimeScale(string? text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float scale) || !float.IsFinite(scale) || !(scale > 0f) || scale > MaxTimeScale)
        {
            return false;
        }

        Time.TimeScale = scale;
        if (Data.Battle.Empty.World is EcsWorld world && world.IsAlive())
        {
            Data.Battle.Pools.IncreaseBuildingProduceSpeedCheatPool.Add(world.NewEntity()).Speed = scale;
        }

        return true;
    }

    /// <summary>
    /// "Add crystals:": the typed amount, truncated toward zero, added to the crystals and the sum kept within
    /// 0 .. 2147483647. A number that is not finite or beyond any crystal count is refused with a log line.
    /// </summary>
    public static bool AddCrystals(string? text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out double amount))
        {
            return false;
        }

        if (!double.IsFinite(amount) || Math.Abs(amount) > 1e15)
        {
            ErrorLog.Write("DDMMain.AddCrystals: " + text + " is not an amount of crystals; nothing changes");
            return false;
        }

        double sum = Data.Meta.Crystals.CrystalsCount.Value + Math.Truncate(amount);
        Data.Meta.Crystals.CrystalsCount.Value = (int)Math.Clamp(sum, 0d, int.MaxValue);
        return true;
    }

    /// <summary>"Reset Progress": every stored key and the battle save go; the running battle writes no further save.</summary>
    public static void ResetProgress()
    {
        PlayerPrefs.Store.DeleteAll();
        DeleteBattleSave();
        Data.Battle.StartLevelDateTime.Clear();
        Data.Debug.DisableSave = true;
    }

    /// <summary>Deletes the battle save, after the save file's writer has dropped a save still waiting for it.</summary>
    internal static void DeleteBattleSave() => BattleSaveFile.Delete(SaveLoadService.GetSavePath());

    private static List<string> LevelOptions()
    {
        var options = new List<string> { SelectLevelOption };
        options.AddRange(Data.Configs.LevelConfig?.GetLevelsList() ?? Array.Empty<string>());
        return options;
    }

    /// <summary>The level list: its first option names no level and is refused with a log line, the others replay at their number.</summary>
    private void ChooseLevel(int index)
    {
        if (index < 1)
        {
            ErrorLog.Write("DDMMain: \"" + SelectLevelOption + "\" names no level; nothing changes");
            return;
        }

        GotoLevel(index);
    }

    private static List<string> LanguageOptions() => ["Default", .. Languages.Select(l => l.Name)];

    private static int LanguageIndex()
    {
        VelbrinLanguage current = Velbrin.GetCurrentLanguage();
        if (Velbrin.Config.overrideSystemLanguage == current)
        {
            return 0;
        }

        int index = Array.FindIndex(Languages, l => l.Language == current);
        return index < 0 ? 0 : index + 1;
    }

    private void ChooseLanguage(int index)
    {
        VelbrinLanguage language = index <= 0 ? Velbrin.Config.overrideSystemLanguage : Languages[Math.Min(index, Languages.Length) - 1].Language;
        Velbrin.ChangeLanguage(language);
        _isNeedRestart = true;
    }

    private int ConsoleFilterIndex()
    {
        int index = Array.IndexOf(_logTypeValues, Data.Debug.DebugLogType.Value);
        return index < 0 ? _logTypeValues.Length - 1 : index;
    }

    private void ChooseConsoleFilter(int index)
    {
        if (index < 0 || index >= _logTypeValues.Length)
        {
            return;
        }

        Data.Debug.DebugLogType.Value = _logTypeValues[index];
        GlobalService.Debug.SetMask((DebugLogType)_logTypeValues[index]);
    }
}
