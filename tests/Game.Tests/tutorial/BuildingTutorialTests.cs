/*
 * Checks tutorial logic without booting a level: simple choices are called directly as static
 * methods, while whole tutorials are registered as rows in a TutorialWorld and run frame by frame.
 * Input and results travel through the process-wide Data, Service and RemoteConfigWrapper, so a
 * test makes its world first, then writes the Data values, and only then starts the tutorial. The
 * cloud-save tests share two helpers that must run in order: CloudWorld maps the popup and sets
 * the remote config, then StartCloud starts the tutorial and runs its first frame.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine.Ecs;

namespace Halvorn.Game.Tests.Tutorial;

/// <summary>
/// The building, library and cloud-save tutorials on a small world: where the automation message goes, the copies
/// the library grants, which building the gold tutorial looks at, when the automation's card step is done, and the
/// triggers of the sign-in invitation.
/// </summary>
[Collection("Runtime")]
public sealed class BuildingTutorialTests
{
    /// <summary>
    /// The ratio is height over width, and the switch to the top includes 1.9 itself: 1900 by 1000
    /// goes to the top, while 1920 by 1080, about 1.78, stays in the center. A width of 0 has no
    /// usable ratio and must give the center.
    /// </summary>
    [Theory]
    [InlineData(960, 540, TutorialMessagePlace.Center)] // 16:9
    [InlineData(1920, 1080, TutorialMessagePlace.Center)]
    [InlineData(1900, 1000, TutorialMessagePlace.Top)] // exactly 1.9
    [InlineData(2340, 1080, TutorialMessagePlace.Top)] // 19.5:9
    [InlineData(960, 0, TutorialMessagePlace.Center)]
    public void TheAutomationsFirstMessageGoesToTheTopOnlyOnTallScreens(int height, int width, TutorialMessagePlace place)
    {
        Assert.Equal(place, AutomateBuildingTutorial.FirstMessagePlace(height, width));
    }

    /// <summary>
    /// The cost is read from the level being reached, not the one held: at level 1 with 3 copies
    /// the level 2 entry gives 5 − 3 = 2, and at level 2 with none the level 3 entry gives 9. With
    /// 7 copies the difference would be −2, and the grant stops at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)] // next level costs 5
    [InlineData(1, 5, 0)]
    [InlineData(1, 7, 0)]
    [InlineData(2, 0, 9)] // the level after costs 9
    public void TheLibraryGrantsOnlyTheCopiesTheNextLevelLacks(int level, int copies, int granted)
    {
        var card = new CardInfo
        {
            Id = "tent",
            CardLevels =
            [
                new CardLevelData { Level = 1, CostCards = 0 },
                new CardLevelData { Level = 2, CostCards = 5 },
                new CardLevelData { Level = 3, CostCards = 9 },
            ],
        };

        Assert.Equal(granted, LibraryUpgradeTutorial.MissingCopies(card, level, copies));
        // A null card grants nothing at any of the levels and counts above, so a caller may pass
        // on a failed lookup.
        Assert.Equal(0, LibraryUpgradeTutorial.MissingCopies(null, level, copies));
    }

    [Fact]
    public void TheGoldTutorialEndsOnlyWithTheFirstWaitingBuildingsGold()
    {
        using TutorialWorld world = FirstBattleTutorialTests.Field();
        var tutorial = new CollectBuildingGoldTutorial(TutorialSystem.CollectBuildingGoldTutorial, TutorialSystem.AnalyticsId);
        world.Start(TutorialWorld.Rows([tutorial]), [tutorial.Id], TutorialKit.BuildMaps);
        var finish = (CollectBuildingGoldTutorial.CollectBuildingGoldTutorialFinishCondition)tutorial.FinishCondition!;
        // With no building waiting there is nothing to confirm, and that must count as not
        // finished rather than as done.
        Assert.False(finish.CanFinish(world.World));
        // The order of creation matters: the condition follows the first waiting building, so
        // confirming only the second one below must not end the tutorial.
        int first = WaitingBuilding(world.World, false);
        int second = WaitingBuilding(world.World, false);

        Data.Battle.Pools.ConfirmRewardPool.Get(second).Confirmed = true;
        Assert.False(finish.CanFinish(world.World));
        Data.Battle.Pools.ConfirmRewardPool.Get(first).Confirmed = true;
        Assert.True(finish.CanFinish(world.World));
    }

    /// <summary>
    /// Each id needs exactly one row in TutorialSystem.Registry, because the replay test looks it
    /// up with Single and would throw on a missing or doubled one.
    /// </summary>
    public static TheoryData<string> OwnTutorials => new()
    {
        TutorialSystem.ActivateBuildingTutorial, TutorialSystem.AutomateBuildingTutorial, TutorialSystem.AutomateBuildingTutorialGoblin,
        TutorialSystem.LibraryUpgradeTutorial, TutorialSystem.CollectBuildingGoldTutorial, TutorialSystem.MergeRewardPieces,
        TutorialSystem.RewardPiecesInfo, TutorialSystem.CloudSaveLoginTutorial, "KnightActiveAbilityTutorial",
        "MageActiveAbilityTutorial", TutorialSystem.UnbubbleRewardPiece,
    };

    [Theory]
    [MemberData(nameof(OwnTutorials))]
    public void ACompletedTutorialsReplayShowsNothingAndLeavesNothingRestricted(string id)
    {
        using TutorialWorld world = FirstBattleTutorialTests.Field();
        // Field does not itself register these two services, so they are added before the tutorial
        // is created and set up.
        Service.Register(new MergeService());
        Service.Register(new HeroService());
        // Having the id among the completed ones before the start is what turns this run into a
        // replay.
        Data.Meta.CompletedTutorials.Value = [id];
        TutorialRegistryRow row = TutorialSystem.Registry.Single(r => r.Id == id);
        BaseTutorial tutorial = row.Create!(id, TutorialSystem.AnalyticsId);
        // A row listed as Always is also named in the second argument of Rows, the way StartCloud
        // does it; the other rows rely on the list of ids given to Start.
        world.Start(TutorialWorld.Rows([tutorial], row.Listing == TutorialListing.Always ? [id] : []), [id], TutorialKit.BuildMaps);
        world.SkipIdleRuns();
        world.Frame();

        UiButtonsData buttons = Data.Battle.UiButtons!;
        Assert.True(tutorial.IsFinished);
        Assert.Equal((false, false), (buttons.UiButtonsDisabled, buttons.LibraryButtonDisabled));
        // The allow list must be emptied along with the lock: an id left in it would let that
        // button through during the next tutorial's lock.
        Assert.Empty(buttons.UiButtonsExcludedFromDisable);
        Assert.False(world.Tutorials.IsFieldInputDisabled());
        Assert.Equal(0, TutorialKit.TutorialLockedTiles());
        Assert.Equal((0, 0, 0, 0), (world.World.GetPool<TutorialDisableLootCollectionComponent>().Count, Data.Battle.Pools.DisableCameraDragPool.Count, Data.Battle.Pools.HeroActiveAbilityTutorialInProgressPool.Count, Data.Battle.Pools.DisableUnitDragPool.Count));
        Assert.Empty(world.Tutorials.Fingers);
        Assert.Empty(world.Ui.ShownScreensNames);
        // A replay reports no steps, so a completed tutorial is not counted a second time.
        Assert.Empty(world.Steps);
        Assert.Empty(world.Battle.Log.Errors);
    }

    /// <summary>Cloud-save cases: start level, purchase switch, level, premium, purchase started; the trigger written ("" = none).</summary>
    public static TheoryData<int, int, int, bool, bool, string, string> CloudTriggers => new()
    {
        { 0, 0, 9, true, true, "", "" },
        { 5, 0, 4, false, false, "", "" },
        { 5, 0, 5, false, false, "Level", "5" },
        { 5, 0, 7, false, false, "Level", "7" },
        { 5, 1, 7, true, true, "Level", "7" }, // the level trigger wins over a purchase
        { 0, 1, 2, true, false, "Iap", "crystals_small" },
        { 0, 1, 2, false, true, "Iap", "crystals_small" },
        { 0, 1, 2, false, false, "", "" },
        { 9, 1, 2, false, true, "Iap", "crystals_small" },
    };

    /// <summary>
    /// The level trigger needs a start level above 0 and a current level that has reached it: 5
    /// opens at 5 and 7 but not at 4, and 0 keeps it off even at level 9. The purchase trigger
    /// needs the switch at 1 and either premium or a started purchase. The value recorded for a
    /// level is the current one, 7, not the start level 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(CloudTriggers))]
    public void TheSignInInvitationOpensOnceFromItsLevelOrAfterAPurchaseAndRecordsWhy(int startLevel, int afterPurchase, int level, bool premium, bool purchaseStarted, string trigger, string value)
    {
        using TutorialWorld world = CloudWorld(startLevel, afterPurchase);
        Data.Meta.CurrentLevel.Value = level;
        Data.Settings.IsPremium.Value = premium;
        Data.Meta.Purchases.PurchaseStarted.Value = purchaseStarted;
        // The bundle is set in the cases without a purchase too, which shows that the two flags
        // open the invitation and the bundle only names the reason.
        Data.Meta.Purchases.LastPurchaseBundle = "crystals_small";
        BaseTutorial cloud = StartCloud(world);

        bool opens = trigger.Length > 0;
        // Opening already finishes and records the tutorial: all three checks hold while the popup
        // is still on screen, before it is hidden below.
        Assert.Equal(opens, cloud.IsFinished);
        Assert.Equal(opens, world.Ui.IsShown(Panels.CloudSaveTutorialPopup));
        Assert.Equal(opens, Data.Meta.CompletedTutorials.Value.Contains(TutorialSystem.CloudSaveLoginTutorial));
        // Enum.Parse throws on an empty name, so the reason is compared only in the cases that
        // open.
        if (opens)
        {
            Assert.Equal((CloudAuthReason.Popup, Enum.Parse<CloudAuthTrigger>(trigger), value), (Data.CloudSave.AuthReason, Data.CloudSave.AuthTrigger, Data.CloudSave.AuthTriggerValue));
        }

        // Closed without a sign-in, it is not offered again.
        world.Ui.Hide(Panels.CloudSaveTutorialPopup);
        world.Frame();
        Assert.False(world.Ui.IsShown(Panels.CloudSaveTutorialPopup));
        Assert.Empty(world.Battle.Log.Errors);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("locked")]
    [InlineData("offline")]
    [InlineData("income")]
    [InlineData("signed in")]
    public void TheInvitationWaitsOutATimeSkipALockedInterfaceAndOfflineIncomeAndIsNeverShownToAPlayerWhoSignedInByHand(string situation)
    {
        using TutorialWorld world = CloudWorld(startLevel: 3, afterPurchase: 0);
        // The current level equals the start level, so the level trigger is met and only the
        // situation can hold the invitation back.
        Data.Meta.CurrentLevel.Value = 3;
        Data.CloudSave.LoggedInManually.Value = situation == "signed in";
        TimeData clock = Data.Battle.Time;
        clock.Timeskip = situation == "skip" ? TimeSpan.FromMinutes(5) : TimeSpan.Zero;
        clock.IsOffline = situation == "offline";
        Data.Battle.UiButtons!.UiButtonsDisabled = situation == "locked";
        // The income component needs an entity of the started world, so it is added in the
        // callback that StartCloud runs between the start and the first frame.
        BaseTutorial cloud = StartCloud(world, w =>
        {
            if (situation == "income")
            {
                Data.Battle.Empty.StaticEntity = w.NewEntity();
                w.GetPool<BuildingTotalIncomeComponent>().Add(Data.Battle.Empty.StaticEntity);
            }
        });
        // A manual sign-in finishes the tutorial without the popup, while the other situations
        // only delay it; nothing remains to be released here.
        if (situation == "signed in")
        {
            Assert.True(cloud.IsFinished);
            Assert.False(world.Ui.IsShown(Panels.CloudSaveTutorialPopup));
            return;
        }

        Assert.False(cloud.IsStarted);
        Assert.Equal(CloudAuthTrigger.None, Data.CloudSave.AuthTrigger);
        // All the blockers are cleared whatever the case, which changes nothing for those not set.
        // The income component is removed only in its own case, since the entity is created only
        // there.
        clock.Timeskip = TimeSpan.Zero;
        clock.IsOffline = false;
        Data.Battle.UiButtons.UiButtonsDisabled = false;
        if (situation == "income")
        {
            world.World.GetPool<BuildingTotalIncomeComponent>().Del(Data.Battle.Empty.StaticEntity);
        }

        world.Frame();
        Assert.True(cloud.IsFinished);
        Assert.True(world.Ui.IsShown(Panels.CloudSaveTutorialPopup));
    }

    [Fact]
    public void APurchaseStartedThroughTheStoreIsRemembered()
    {
        using TutorialWorld world = new();
        // The flag must be false first, so that the true below can only come from MarkStarted. It
        // is the same flag the purchase trigger of the invitation reads.
        Assert.False(Data.Meta.Purchases.PurchaseStarted.Value);
        Client.Scripts.Korvath.Purchases.StorePlatform.MarkStarted();
        Assert.True(Data.Meta.Purchases.PurchaseStarted.Value);
    }

    /// <summary>
    /// Maps the popup to a bare panel so that it can be shown here, and replaces the process-wide
    /// remote config. Call it before StartCloud, so the tutorial finds these values when it starts.
    /// </summary>
    private static TutorialWorld CloudWorld(int startLevel, int afterPurchase)
    {
        var world = new TutorialWorld();
        world.Ui.AddMapping<BarePanel>(Panels.CloudSaveTutorialPopup);
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig { CloudSaveAuthTutorialStartLevel = startLevel, CloudSaveAuthTutorialAfterPurchase = afterPurchase };
        return world;
    }

    /// <summary>
    /// Passes no list of ids to Start, since the row is registered as always listed. The optional
    /// callback places entities after the world has started but before the first frame, so the
    /// first start check already sees them.
    /// </summary>
    private static BaseTutorial StartCloud(TutorialWorld world, Action<EcsWorld>? field = null)
    {
        var cloud = new CloudSaveTutorial(TutorialSystem.CloudSaveLoginTutorial, TutorialSystem.AnalyticsId);
        world.Start(TutorialWorld.Rows([cloud], TutorialSystem.CloudSaveLoginTutorial), null);
        field?.Invoke(world.World);
        world.SkipIdleRuns();
        world.Frame();
        return cloud;
    }

    /// <summary>
    /// Makes an owned building whose reward awaits confirmation; calls made one after the other
    /// decide which building counts as the first.
    /// </summary>
    private static int WaitingBuilding(EcsWorld world, bool confirmed)
    {
        int building = world.NewEntity();
        world.GetPool<BuildingComponent>().Add(building).Owned = true;
        world.GetPool<ConfirmRewardComponent>().Add(building).Confirmed = confirmed;
        return building;
    }
}
