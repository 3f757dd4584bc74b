using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Desktop.Tests;

/// <summary>
/// What the game grants survives a stop at the worst moment, and only once: the program is stopped right after a
/// grant (quit or killed), started again on the same data folder, and the player's store is compared.
/// </summary>
public sealed class GrantOnceProcessTests
{
    private const string GateClaim = "GatesUi(Clone)/SubpanelParent/ClaimBuildingRewardSubpanel(Clone)/ClaimRewardButton";

    [Fact]
    public void AGateChestClaimedJustBeforeQuittingIsNotOfferedAgainAtTheNextStart()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        using var folder = new GameDataFolder("halvorn-claim-");
        string first = Path.Combine(folder.Path, "claim.script");
        string second = Path.Combine(folder.Path, "again.script");

        // Level 1: G beats the first gate, its claim lets it fall, the popup's claim grants the chest, and the game
        // quits two frames later, while the popup closes and the reward screen opens.
        File.WriteAllText(first, $"at 200 key G\nat 250 click button {GateClaim}\nat 330 click button ClaimButton\nat 332 quit\n");
        File.WriteAllText(second, "at 150 click button ClaimButton\nat 200 quit\n");

        GameProcess.Result claimed = Run(folder, first);
        Assert.True(claimed.ExitCode == 0, claimed.Output);
        Assert.DoesNotContain(" ERROR ", claimed.Output, StringComparison.Ordinal);
        (string hammers, string cards) = Grants(folder);
        Assert.NotEqual("0", hammers);

        // At the next start the gate has moved past its claim: no popup offers the chest again.
        GameProcess.Result again = Run(folder, second);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("no shown, clickable button named 'ClaimButton'", again.Output, StringComparison.Ordinal);
        Assert.Equal((hammers, cards), Grants(folder));
    }

    private static GameProcess.Result Run(GameDataFolder folder, string script) =>
        GameProcess.Run(
            ["--headless", "--data-dir", folder.Path, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script],
            window: false,
            TimeSpan.FromMinutes(2));

    // The hammers and the card copies the player holds.
    private static (string Hammers, string Cards) Grants(GameDataFolder folder)
    {
        using var store = new SqliteKeyValueStore(folder.Path);
        return (store.GetString("Meta.HammersCount", "0"), store.GetString("Meta.BuildingsCardsCount", string.Empty));
    }
}
