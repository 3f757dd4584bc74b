using Halvorn.Engine;
using Halvorn.Platform.Sdk;

namespace Halvorn.Platform.Tests.Sdk;

[Collection("Runtime")]
public class SdkStartUpTests
{
    public static TheoryData<string, int, EInitState> Pacing => new()
    {
        { """{ "sdk": { "framesPerStage": 2 } }""", 1, EInitState.None },
        { """{ "sdk": { "framesPerStage": 2 } }""", 2, EInitState.Platform },
        { """{ "sdk": { "framesPerStage": 2 } }""", 5, EInitState.RemoteConfig },
        { """{ "sdk": { "framesPerStage": 2 } }""", 11, EInitState.Gdpr },
        { """{ "sdk": { "framesPerStage": 2 } }""", 12, EInitState.Done },
        { """{ "sdk": { "framesPerStage": 1 } }""", 3, EInitState.Consent },
        { """{ "sdk": { "framesPerStage": 0 } }""", 1, EInitState.Done },
        { """{ "sdk": { "framesPerStage": 0, "holdAtStage": 3 } }""", 50, EInitState.Consent },
        { """{ "sdk": { "framesPerStage": 1, "holdAtStage": 0 } }""", 50, EInitState.None },
        { """{ "sdk": { "framesPerStage": 1, "holdAtStage": 6 } }""", 50, EInitState.Done },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void StagesAdvanceOnePerFramesPerStageAndStopAtTheHold(string settings, int frames, EInitState expected)
    {
        using var world = new SdkWorld(settings);

        world.RunFrames(frames);

        Assert.Equal(expected, world.Sdk.GetInitState());
        Assert.Equal((int)expected / 6f, world.Sdk.InitializedProgress);
        Assert.Equal(expected == EInitState.Done, world.Sdk.IsInitialized);
    }

    [Fact]
    public void NothingAdvancesBeforeInitAndEveryStageIsAnnouncedOnceInOrder()
    {
        using var world = new SdkWorld("""{ "sdk": { "framesPerStage": 0 } }""", init: false);
        var seen = new List<EInitState>();
        world.Sdk.InitStateChanged += seen.Add;

        world.RunFrames(5);
        Assert.Equal(EInitState.None, world.Sdk.GetInitState());

        world.Sdk.Init(new VelbrinConfig());
        Assert.Empty(seen);
        world.RunFrames(3);
        world.Sdk.Init(new VelbrinConfig());

        Assert.Equal(new[] { EInitState.Platform, EInitState.RemoteConfig, EInitState.Consent, EInitState.IDFA, EInitState.Gdpr, EInitState.Done }, seen);
    }

    public sealed class Record
    {
        public int MaxUnits = -1;
        public string bombs_config = string.Empty;
    }

    [Fact]
    public void TheGameRecordIsTheDefaultsUntilTheRemoteStageHasPassedThenTheLocalRecord()
    {
        using var world = new SdkWorld("""{ "sdk": { "framesPerStage": 1 } }""");

        world.RunFrames(2);
        Assert.Equal(EInitState.RemoteConfig, world.Sdk.GetInitState());
        Assert.Equal(-1, world.Sdk.GetGameConfig<Record>().MaxUnits);

        world.RunFrames(1);
        Record record = world.Sdk.GetGameConfig<Record>();
        Assert.Equal(20, record.MaxUnits);
        Assert.Equal("outfile:bombs_config", record.bombs_config);
        Assert.Same(record, world.Sdk.GetGameConfig<Record>());
    }

    public static TheoryData<string?> BrokenRecords => new()
    {
        { null },
        { "{ broken" },
        { """{ "MaxUnits": 4 }""" },
        { """{ "game_settings": [] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void AMissingOrBrokenRecordIsLoggedAndGivesTheDefaults(string? text)
    {
        var content = new MemoryResources();
        if (text != null)
        {
            content.Add("Configs/default_velbrin_configs.json", text);
        }

        using var world = new SdkWorld("""{ "sdk": { "framesPerStage": 0 } }""", content);
        using var log = new MemoryLog();
        world.RunFrames(1);

        Assert.Equal(-1, world.Sdk.GetGameConfig<Record>().MaxUnits);
        Assert.Contains(log.Errors, e => e.StartsWith("Velbrin: ", StringComparison.Ordinal) && e.Contains("the defaults apply", StringComparison.Ordinal));
    }

    [Fact]
    public void TheConsentWindowHoldsTheConsentStageUntilThePlayerAnswers()
    {
        using var world = new SdkWorld("""{ "sdk": { "framesPerStage": 0, "consentWindow": true } }""");
        SceneObject window = world.Sdk.ConsentWindow!;
        Assert.False(window.ActiveSelf);

        world.RunFrames(10);
        Assert.Equal(EInitState.Consent, world.Sdk.GetInitState());
        Assert.True(window.ActiveInHierarchy);
        Assert.Equal(GdprApplicability.Yes, world.Sdk.IsGdprApplicable());

        world.Click(window, "Window/AcceptButton");
        world.RunFrames(1);

        Assert.False(window.ActiveSelf);
        Assert.Equal(EInitState.Done, world.Sdk.GetInitState());
        Assert.Equal(1, world.Store.GetInt(DesktopVelbrinSdk.ConsentKey, -1));
    }

    [Fact]
    public void WithoutTheConsentWindowThereIsNoWindowAndNoAnswer()
    {
        using var world = new SdkWorld("""{ "sdk": { "framesPerStage": 0 } }""");
        world.RunFrames(1);

        Assert.Null(world.Sdk.ConsentWindow);
        Assert.Equal(GdprApplicability.NoAnswer, world.Sdk.IsGdprApplicable());
        Assert.True(world.Sdk.IsInitialized);
    }

    [Fact]
    public void PremiumBannerAndRuntimeFactsAreKeptAndTheSegmentComesFromTheSettings()
    {
        using var world = new SdkWorld("""{ "sdk": { "segment": 3 } }""");

        Assert.False(world.Sdk.IsPremium);
        world.Sdk.EnablePremium();
        world.Sdk.HideBanner();

        Assert.True(world.Sdk.IsPremium);
        Assert.Equal(1, world.Store.GetInt(DesktopVelbrinSdk.PremiumKey));
        Assert.True(world.Sdk.IsBannerHidden);
        Assert.Equal(3, world.Sdk.RemoteConfig.segment);
        Assert.Equal(world.Test.Runtime.Version, world.Sdk.RuntimeInfo.version);
        Assert.Equal("test-key", world.Sdk.Config.appKey);
        Assert.DoesNotContain("test-key", world.Sdk.Config.ToString(), StringComparison.Ordinal);
    }
}
