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

        // A tutorial-free level 1: the first battle's tutorial would hold the gate's claim.
        using var folder = GameDataFolder.WithTutorialOff("halvorn-claim-");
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

    [Fact]
    public void APaidPurchaseNotGrantedBeforeTheStopIsGrantedAtTheNextStartAndNeverTwice()
    {
        // What a stop between the store's payment and the grant leaves: the transaction pending, nothing granted.
        using var folder = new GameDataFolder("halvorn-purchase-");
        using (var store = new SqliteKeyValueStore(folder.Path))
        {
            store.SetString("Store.Pending", "crystals_small sandbox-0123456789abcdef0123456789abcdef");
            store.Flush();
        }

        GameProcess.Result granted = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "200", "--fixed-dt", "0.05", "--log-level", "info"], window: false, TimeSpan.FromMinutes(2));
        Assert.True(granted.ExitCode == 0, granted.Output);
        Assert.Contains("is handed over again", granted.Output, StringComparison.Ordinal);
        Assert.Equal((SmallPack, string.Empty, "sandbox-0123456789abcdef0123456789abcdef"), Purchases(folder));

        GameProcess.Result again = GameProcess.Run(["--headless", "--data-dir", folder.Path, "--frames", "200", "--fixed-dt", "0.05", "--log-level", "info"], window: false, TimeSpan.FromMinutes(2));
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.DoesNotContain("crystals_small", again.Output, StringComparison.Ordinal);
        Assert.Equal((SmallPack, string.Empty, "sandbox-0123456789abcdef0123456789abcdef"), Purchases(folder));
    }

    [Fact]
    public void APurchaseKilledWhileItIsGrantedIsGrantedExactlyOnce()
    {
        if (!GameProcess.IsDevelopmentBuild)
        {
            return;
        }

        using var folder = new GameDataFolder("halvorn-purchase-kill-");
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), """{ "sdk": { "framesPerStage": 0 }, "store": { "mode": "complete" } }""");
        string[] args = ["--headless", "--data-dir", folder.Path, "--fixed-dt", "0.05", "--log-level", "info"];

        // The kill lands somewhere after the grant has begun: before the store commits it, or after.
        GameProcess.Result killed = GameProcess.RunAndKill([.. args, "--scene", "Purchase:crystals_small", "--frames", "2000"], line => line.Contains("Store: granting crystals_small", StringComparison.Ordinal), TimeSpan.FromMinutes(2));
        Assert.True(killed.ExitCode == -1, killed.Output);

        GameProcess.Result next = GameProcess.Run([.. args, "--frames", "200"], window: false, TimeSpan.FromMinutes(2));
        Assert.True(next.ExitCode == 0, next.Output);
        (int crystals, string pending, string processed) = Purchases(folder);
        Assert.Equal((SmallPack, string.Empty), (crystals, pending));
        Assert.StartsWith("sandbox-", processed, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", processed, StringComparison.Ordinal);
    }

    // The crystals of the small crystal pack (content/Configs/bank_config.json); a new player has none.
    private const int SmallPack = 80;

    private static GameProcess.Result Run(GameDataFolder folder, string script) =>
        GameProcess.Run(
            ["--headless", "--data-dir", folder.Path, "--seed", "1", "--fixed-dt", "0.05", "--log-level", "info", "--input-script", script],
            window: false,
            TimeSpan.FromMinutes(2));

    // The player's crystals and the store's pending and processed transactions.
    private static (int Crystals, string Pending, string Processed) Purchases(GameDataFolder folder)
    {
        using var store = new SqliteKeyValueStore(folder.Path);
        return (store.GetInt("Meta.CrystalsCount"), store.GetString("Store.Pending", string.Empty), store.GetString("Store.Processed", string.Empty));
    }

    // The hammers and the card copies the player holds.
    private static (string Hammers, string Cards) Grants(GameDataFolder folder)
    {
        using var store = new SqliteKeyValueStore(folder.Path);
        return (store.GetString("Meta.HammersCount", "0"), store.GetString("Meta.BuildingsCardsCount", string.Empty));
    }
}
