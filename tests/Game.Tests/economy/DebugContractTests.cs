using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Economy;

/// <summary>
/// What the debug pages take from the economy, checked against its own services on the booted game: an offer's weight
/// read for the first time is stored as configured, and a reset of the one-time offer's session starts it now.
/// </summary>
[Collection("Runtime")]
public sealed class DebugContractTests
{
    [Fact]
    public void AWeightNeverSavedIsStoredAsConfiguredWhenItIsFirstRead()
    {
        using var world = BootedGame.Boot(out _, out _);
        string offer = Data.Configs.OfferConfig!.Data!.Items[0].Id;
        Assert.Null(Data.Meta.Offers.OfferWeights.TryGetData(offer));

        int weight = OffersDataManager.GetOfferWeight(offer);

        Assert.Equal(Data.Configs.OfferConfig.TryGetDataById(offer)!.OfferWeight, weight);
        Assert.Equal(weight, Data.Meta.Offers.OfferWeights.TryGetData(offer)!.Value);
    }

    [Fact]
    public void AResetOfTheOneTimeOffersSessionCountsFromNothingAndFromNow()
    {
        using var world = BootedGame.Boot(out _, out _);
        OfferGemsMeta meta = Data.Meta.OfferGemsMeta;
        meta.AppearedOffersCount.Value = 3;
        meta.LastOfferAppearanceTime.Value = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Service.Require<OfferGemsService>(nameof(DebugContractTests)).ResetSessionData();

        Assert.Equal(0, meta.AppearedOffersCount.Value);
        Assert.Equal(Service.Require<TimestampService>(nameof(DebugContractTests)).GetSimulationTimestamp(), meta.LastOfferAppearanceTime.Value, TimeSpan.FromSeconds(1));
    }
}
