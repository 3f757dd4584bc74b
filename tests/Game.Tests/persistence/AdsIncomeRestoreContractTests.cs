/*
 * Saves a battle, changes the live one, then starts LoadGameSystem and AdsIncomeRestoreSystem in
 * that order to see whether a pending ad income is paid.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Systems;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>The ad-income restore sees a battle that the save loader, set up before it, restored from the file.</summary>
[Collection("Runtime")]
public class AdsIncomeRestoreContractTests
{
    /// <summary>
    /// With a matching save the result is 321 loaded + 75 pending = 396; otherwise nothing is
    /// loaded or paid and the money stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 396d)]
    [InlineData(false, 0d)]
    public void APendingIncomeIsPaidOnTopOfTheLoadedBattleOnlyWhenTheSaveWasApplied(bool saveMatches, double gold)
    {
        using var world = new SaveWorld();
        Data.Battle.Empty.MoneyCount.Value = new LargeNumber(321d);
        Data.Meta.CurrentLevel.Value = 40;
        Data.Battle.LoadedLevelName = saveMatches ? "Level_7" : "Level_8";
        Data.Battle.LoadedLevelVersion = 3;
        File.WriteAllBytes(SaveWorld.SavePath, world.Save());
        // Emptied after saving, so the 321 can come back only through the loader.
        Data.Battle.Empty.MoneyCount.Value = LargeNumber.Zero;
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { BalanceVersion = 1 };
        Data.Meta.CurrentBalanceVersion.Value = 1;
        Data.Meta.CurrentLevelTemplate.Value = "Level_7";
        Data.Meta.CurrentLevelVersion.Value = 3;
        Data.Battle.LoadedLevelName = "Level_7";
        Data.Battle.LoadedLevelVersion = 3;
        Data.Battle.AwaitingOfflineIncome.Value = "75";

        var load = new LoadGameSystem();
        // The order matters: income paid before the load would be overwritten by the money from
        // the file.
        world.Battle.StartSystems(load, new AdsIncomeRestoreSystem());

        Assert.Equal(saveMatches ? LoadOutcome.Loaded : LoadOutcome.Skipped, load.Outcome);
        Assert.Equal(gold, Data.Battle.Empty.MoneyCount.Value.Value, 6);
        // The pending text is cleared only when it was paid, so a skipped load keeps the income.
        Assert.Equal(saveMatches ? string.Empty : "75", Data.Battle.AwaitingOfflineIncome.Value);
    }
}
