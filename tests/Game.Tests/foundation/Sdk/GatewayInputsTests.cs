/*
 * Checks that writes made through the static gateway inputs reach both the live player data and
 * the store, and that reads see changes made directly to that data.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation.Sdk;

[Collection("Runtime")]
public sealed class GatewayInputsTests : IDisposable
{
    private readonly TestRuntime _test = TestRuntime.Create();

    public GatewayInputsTests()
    {
        // Static state left by an earlier test is dropped before the data is created over this
        // test's runtime.
        Data.Reset();
        VelbrinServiceInputs.Reset();
        Data.Create();
    }

    public void Dispose()
    {
        Data.Reset();
        _test.Dispose();
    }

    [Fact]
    public void TheGatewayWritesThroughTheLiveValuesSoTheirCachesStayRight()
    {
        VelbrinServiceInputs.AddInterstitial();
        VelbrinServiceInputs.AddInterstitial();
        VelbrinServiceInputs.SetRatePopupShown(true);

        Assert.Equal(2, Data.Meta.InterstitialNumber.Value);
        Assert.True(Data.Meta.IsRatePopupShown.Value);
        Assert.Equal(2, _test.Runtime.Store.GetInt(VelbrinServiceInputs.InterstitialNumberKey));
        Assert.True(VelbrinServiceInputs.IsRatePopupShown());

        Data.Meta.CompletedTutorials.Value = new List<string> { "FirstMerge" };
        Assert.True(VelbrinServiceInputs.IsTutorialCompleted("FirstMerge"));
        // "First" is only the beginning of a completed name, so tutorials must match by whole
        // name.
        Assert.False(VelbrinServiceInputs.IsTutorialCompleted("First"));
    }
}
