/*
 * Pins down the byte format of the started-purchase records and the rules by which
 * OffersPurchaseService keeps them. The static Write and Read are tested directly on byte arrays,
 * with and without the cohort field. The instance tests go through Init, which loads the stored
 * list, and then through the start, failure and completion calls that change it. The last test
 * puts an old block in the store and lets MigrationService move it to the block with cohorts.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.World.Battle;

namespace Halvorn.Game.Tests.Economy.Offers;

/// <summary>The record of started offer purchases: its block, its rules and the migration of 1.3.0 saves.</summary>
[Collection("Runtime")]
public class OffersPurchaseServiceTests
{
    [Fact]
    public void TheBlockIsACountThenLengthPrefixedUtf8IdsAndTheCohortLittleEndian()
    {
        // The constructor takes the offer id first, but the block stores the product id first:
        // count 1 in four bytes, length 4 and "sp_1", length 0x0C (12) and "starter_pack", then
        // cohort 2 in four bytes.
        byte[] block = OffersPurchaseService.Write(new[] { new OffersPurchaseData("starter_pack", "sp_1", 2) }, withCohort: true);

        Assert.Equal("01000000" + "04" + "73705F31" + "0C" + "737461727465725F7061636B" + "02000000", Convert.ToHexString(block));
        Assert.Equal(
            "01000000" + "04" + "73705F31" + "0C" + "737461727465725F7061636B",
            Convert.ToHexString(OffersPurchaseService.Write(new[] { new OffersPurchaseData("starter_pack", "sp_1", 2) }, withCohort: false)));
    }

    [Fact]
    public void ALongOrNonAsciiIdIsWrittenWholeAndReadBack()
    {
        // The offer id is 200 letters plus "_" (one byte) and "é" (two bytes), 203 in all. The
        // product id is two characters of three bytes each, which gives the 6 in the offset below.
        var record = new OffersPurchaseData(new string('o', 200) + "_é", "产品", 1);
        byte[] block = OffersPurchaseService.Write(new[] { record }, withCohort: true);
        var read = new List<OffersPurchaseData>();

        OffersPurchaseService.Read(block, withCohort: true, read);

        Assert.Equal(new[] { record }, read);
        // 203 UTF-8 bytes take two length bytes, low seven bits first.
        Assert.Equal((0x80 | (203 & 0x7F), 203 >> 7), (block[4 + 1 + 6], block[4 + 1 + 6 + 1]));
    }

    /// <summary>
    /// The first row declares two records but ends after the second product id, and the second
    /// declares five but holds one. The third has a count of all one bits with nothing behind it,
    /// and the fourth has only two of the count's four bytes.
    /// </summary>
    [Theory]
    [InlineData("02000000" + "0161" + "0162" + "01000000" + "0163", 1)]
    [InlineData("05000000" + "0161" + "0162" + "01000000", 1)]
    [InlineData("FFFFFFFF", 0)]
    [InlineData("0100", 0)]
    public void ADamagedBlockKeepsTheCompleteRecordsBeforeTheBreakAndIsLogged(string hex, int kept)
    {
        using var world = new BattleWorld();
        var read = new List<OffersPurchaseData>();

        OffersPurchaseService.Read(Convert.FromHexString(hex), withCohort: true, read);

        Assert.Equal(kept, read.Count);
        Assert.NotEmpty(world.Log.Errors);
    }

    [Fact]
    public void OneRecordPerProductTheFirstStartWinsAndCompletionOrFailureRemovesIt()
    {
        using var world = new BattleWorld();
        Data.Create();
        var service = new OffersPurchaseService();
        service.Init();

        service.LogStartPurchase("p", "a", 2);
        // A second start of the same product is ignored, so the cohort stays 2 and does not become
        // 5.
        service.LogStartPurchase("p", "a", 5);
        service.LogStartPurchase("p2", "b", 1);
        // Offer "b" now has two started products. The lookup by offer returns the earlier one,
        // "p2", and reaches "shared" only after "p2" has failed and been removed.
        service.LogStartPurchase("shared", "b", 3);

        Assert.Equal(("p", 2), service.TryGetOfferData("a"));
        Assert.Equal(("p2", 1), service.TryGetOfferData("b"));
        service.OnPurchaseFailed("p2", "cancelled");
        Assert.Equal(("shared", 3), service.TryGetOfferData("b"));
        // A failure without a product id must pass quietly and leave the other records in place.
        service.OnPurchaseFailed(null, "no product");
        service.OnPurchaseCompleted("p");
        Assert.Equal((null, -1), service.TryGetOfferData("a"));

        // Across a restart the list comes back from the store.
        var next = new OffersPurchaseService();
        next.Init();
        Assert.Equal(new[] { new OffersPurchaseData("b", "shared", 3) }, next.Purchases);
    }

    [Theory]
    [InlineData("1.3.0", true)]
    [InlineData("1.3.1", false)]
    [InlineData(null, false)]
    public void ASaveOf130MovesTheOldRecordsToTheNewBlockInCohortZero(string? version, bool migrated)
    {
        using var world = new BattleWorld();
        Data.Create();
        // The cohort 7 never reaches the old block, since it is written without cohorts. That is
        // why the migrated record is expected in cohort 0.
        Data.Meta.Purchases.OffersPurchases.Value = OffersPurchaseService.Write(new[] { new OffersPurchaseData("a", "p", 7) }, withCohort: false);
        var service = new OffersPurchaseService();
        Service.Register(service);
        world.StartSystems();
        // The migration takes the save's version from this component, so it must exist before
        // MigrateWorld runs. Of the three versions tried, only "1.3.0" moves the records.
        world.Add<GameLoadedComponent>(world.World.NewEntity()).GameVersion = version;

        // Through the world migrations, after their own steps.
        new MigrationService().MigrateWorld(world.World);

        Assert.Equal(migrated ? new[] { new OffersPurchaseData("a", "p", 0) } : Array.Empty<OffersPurchaseData>(), service.Purchases);
        Assert.Equal(migrated, Data.Meta.Purchases.OffersPurchasesWithCohort.Value is { Length: > 0 });
    }
}
