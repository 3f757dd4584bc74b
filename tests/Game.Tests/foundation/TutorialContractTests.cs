/*
 * Builds a battle world or an advert gateway at the start of each test and then works through the
 * static Data, Service and Resources entry points that game code uses. Since that state is shared
 * by the process, the class belongs to the "Runtime" collection, whose tests xUnit does not run in
 * parallel with each other. Several tests compare a wrapper with the raw store or raw JSON behind
 * it, so a changed key, format or field name fails here even if the wrapper still agrees with
 * itself.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Sdk;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;
using Halvorn.Game.Tests.Foundation.Sdk;
using Halvorn.Game.Tests.Tutorial;
using Halvorn.Game.Tests.World.Battle;
using Newtonsoft.Json.Linq;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>
/// What the tutorial takes from the foundation, checked against its own code: the per-battle button lock and finger
/// reset, the stored completed list and debug switch, the shipped tutorial config, the event dispatcher, the locator,
/// and the advert gateway's two tutorial rules.
/// </summary>
[Collection("Runtime")]
public sealed class TutorialContractTests
{
    [Fact]
    public void ALevelStartRenewsTheButtonLockAndForgetsTheFingerHintsWithoutRemovingThem()
    {
        using var world = new BattleWorld();
        var tutorial = new TutorialService();
        Service.Register(tutorial);
        // The first start only supplies a buttons object to alter; the second one, below, is under
        // test. Flags and exclusion list are all changed first, so a value carried over would
        // show.
        Data.Battle.StartNewBattle();
        UiButtonsData old = Data.Battle.UiButtons!;
        old.UiButtonsDisabled = true;
        old.LibraryButtonDisabled = true;
        old.UiButtonsExcludedFromDisable.Add("MainScreen_Warrior");
        TutorialFinger finger = TutorialKit.ShowFinger(tutorial);

        Data.Battle.StartNewBattle();

        UiButtonsData renewed = Data.Battle.UiButtons!;
        // A new object, not the old one cleared: a reference taken before a level start goes
        // stale, so Data.Battle.UiButtons has to be read again.
        Assert.NotSame(old, renewed);
        Assert.Equal((false, false), (renewed.UiButtonsDisabled, renewed.LibraryButtonDisabled));
        Assert.Empty(renewed.UiButtonsExcludedFromDisable);
        Assert.False(tutorial.IsCanvasInputBlocked());
        // The finger object outlives the reset although the service no longer reports blocked
        // input, so a level start alone does not destroy it.
        Assert.True(finger.IsAlive());
    }

    [Fact]
    public void TheCompletedListIsStoredUnderItsMisspelledKeyJoinedByCommasWrittenThroughAndCarriedByTheCloudCopy()
    {
        using var world = new BattleWorld();
        IKeyValueStore store = world.Test.Runtime.Store;
        PlayerPrefsListString completed = Data.Meta.CompletedTutorials;
        // The misspelling is part of the stored format. A corrected key would not find lists that
        // were saved under this one.
        Assert.Equal("Meta.CompetedTutorials", completed.Key);
        Assert.Empty(completed.Value);

        completed.Add("BuyUnitTutorial");
        completed.Add("MoveUnitTutorial");
        // Read from the store directly after Add, with no save call between, so each change has to
        // reach the store by itself.
        Assert.Equal("BuyUnitTutorial,MoveUnitTutorial", store.GetString("Meta.CompetedTutorials"));
        completed.Remove("BuyUnitTutorial");
        Assert.Equal("MoveUnitTutorial", store.GetString("Meta.CompetedTutorials"));

        store.SetString("Meta.CompetedTutorials", string.Empty);
        // The store was changed behind the wrapper, so it must be read again. Splitting an empty
        // text in .NET yields one empty entry, and the list must not end up holding that as a
        // completed tutorial.
        completed.Refresh();
        Assert.Empty(completed.Value);

        // Listed exactly once, and as a String because the joined text is what gets stored. The
        // debug switch must stay off this list.
        PlayerPrefsValueInfo carried = Assert.Single(Data.PlayerPrefsData.Infos, i => i.Key == "Meta.CompetedTutorials");
        Assert.Equal(PlayerPrefsBaseType.String, carried.Type);
        Assert.DoesNotContain(Data.PlayerPrefsData.Infos, i => i.Key == "DebugData.DisableTutorial");
    }

    [Fact]
    public void TheTutorialSwitchIsAStoredDebugSwitchThatStartsOff()
    {
        using var world = new BattleWorld();
        Assert.Equal("DebugData.DisableTutorial", Data.Debug.DisableTutorial.Key);
        Assert.False(Data.Debug.DisableTutorial.Value);

        Data.Debug.DisableTutorial.Value = true;
        // The switch is a bool in code but an integer in the store, with 1 for true.
        Assert.Equal(1, world.Test.Runtime.Store.GetInt("DebugData.DisableTutorial"));
        // 4194304 is 1 << 22, a single bit; renumbering the enum would break this.
        Assert.Equal(4194304, (int)DebugLogType.Tutorial);
    }

    [Fact]
    public void TheShippedTutorialConfigNamesTheFingerTemplateAndKeepsTheBafferOffsetUnderItsStoredName()
    {
        using var world = new BattleWorld();
        TutorConfig config = TutorialKit.UseShippedTutorConfig();

        Template template = config.FingerTemplate!;
        Assert.Equal("Templates/Ui/TutorialFinger", template.Path);
        SceneObject finger = template.Instantiate(null);
        Assert.NotNull(finger.GetComponent<TutorialFinger>());
        // IsType wants exactly RectTransform, so a template whose root has a plain Transform
        // fails.
        Assert.IsType<RectTransform>(finger.Transform);
        // Ranges instead of exact values leave room to tune the timings without touching the test.
        Assert.InRange(config.CenterCameraTime, 0.2f, 3f);
        Assert.InRange(config.SwipeTime, 0.3f, 3f);

        JObject stored = JObject.Parse(Resources.Load<TextAsset>(ConfigPath.TutorConfig)!.Text);
        // The JSON field ends in Mage while the property it fills ends in Baffer. Renaming either
        // side alone would break the link, so the raw text is checked for both names and element 1
        // is compared with Y.
        Assert.NotNull(stored["_fingerOffsetBafferTutorialMage"]);
        Assert.Null(stored["_fingerOffsetBafferTutorialBaffer"]);
        Assert.Equal((float)stored["_fingerOffsetBafferTutorialMage"]![1]!, config.FingerOffsetBafferTutorialBaffer.Y);
    }

    [Fact]
    public void TheDispatcherCallsTheListenersOfTheExactEventTypeInTheOrderTheyCame()
    {
        using var world = new BattleWorld();
        var heard = new List<string>();
        world.Events.AddListener<TutorialSequenceStepInitEvent>(_ => heard.Add("first"));
        world.Events.AddListener<TutorialSequenceStepInitEvent>(_ => heard.Add("second"));
        // Listeners for GlobalEvent and for another event type are added as well; if dispatch went
        // beyond the exact type, "base" or "completed" would appear in the list.
        world.Events.AddListener<GlobalEvent>(_ => heard.Add("base"));
        world.Events.AddListener<TutorialCompletedEvent>(_ => heard.Add("completed"));

        world.Events.Dispatch(new TutorialSequenceStepInitEvent());

        Assert.Equal(["first", "second"], heard);
    }

    [Fact]
    public void AServiceATutorialCannotWorkWithoutFailsLoudlyNamingBothSides()
    {
        using var world = new BattleWorld();

        // No TutorialService is registered in this test. The string names the asker, so the
        // message tells who needed the service as well as which one is absent.
        var error = Assert.Throws<InvalidOperationException>(() => Service.Require<TutorialService>("TutorialSystem"));

        Assert.Contains("TutorialSystem", error.Message, StringComparison.Ordinal);
        Assert.Contains("TutorialService", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInterstitialWaitsWhileATutorialBlockerExistsAndTheRateUsStepWaitsForThePortalTutorial()
    {
        using var g = new VelbrinServiceTests.Gateway();
        const string place = "ad_interstitial_field_object";
        Assert.True(g.Service_.CanShowInterstitial(place));

        // Two blockers, because the rule is whether any exists: deleting the first must not open
        // the way while the second remains.
        int first = g.Battle.NewEntity();
        g.Battle.GetPool<TutorialDisableInterstitialsComponent>().Add(first);
        int second = g.Battle.NewEntity();
        g.Battle.GetPool<TutorialDisableInterstitialsComponent>().Add(second);
        Assert.False(g.Service_.CanShowInterstitial(place));
        g.Battle.DelEntity(first);
        Assert.False(g.Service_.CanShowInterstitial(place));
        g.Battle.DelEntity(second);
        Assert.True(g.Service_.CanShowInterstitial(place));

        g.RateShown = false;
        // A refused attempt must not use up the request: the same call shows one popup once the
        // portal tutorial is complete.
        g.Service_.TryShowRateUs();
        Assert.Equal(0, g.RatePopups);
        g.CompleteTutorial(TutorialSystem.PortalTutorial);
        g.Service_.TryShowRateUs();
        Assert.Equal(1, g.RatePopups);
    }
}
