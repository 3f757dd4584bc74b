/*
 * Boots the whole game at level 5 and plays the fortune wheel through its real buttons, checking
 * texts, button states, drawn prizes, sounds and the portal. The nested Game owns one booted
 * world, and its Open taps the main screen's wheel button and hands back the screen. Tests that
 * need a known prize call OnlySlotWeighs after the boot and before the spin, because the draw
 * happens inside the click. From there they step frames until the wheel stops, the grant lands or
 * the presentation ends, and compare the shared static Data with values read beforehand. The
 * angle-to-section theory needs no booted game.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Startup;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Game.Tests.World.Level;

namespace Halvorn.Game.Tests.Screens.Wheel;

/// <summary>
/// The fortune wheel screen in the booted game, opened by the main screen's wheel button: its buttons and texts, a
/// spin driven frame by frame by the wheel's animation events, the portal held until the grant, the ticks, and the
/// prize granted at once when the screen closes mid-spin.
/// </summary>
[Collection("Runtime")]
public sealed class FortuneWheelScreenTests
{
    /// <summary>The shipped slots with only the slot at <paramref name="index"/> weighing, so a spin's prize is known.</summary>
    private static void OnlySlotWeighs(int index)
    {
        // Starts from the shipped table rather than the config in memory, so prizes and amounts
        // stay as shipped and only the weights differ.
        string json = Resources.Load<TextAsset>("Configs/" + FortuneWheelConfig.Key)!.Text;
        var table = Newtonsoft.Json.Linq.JObject.Parse(json);
        foreach (Newtonsoft.Json.Linq.JToken slot in table["Slots"]!)
        {
            // Slots are matched by their Id, while callers also use the same number as a cell
            // position, so the two must agree for the tests to hold.
            bool weighs = (int)slot["Id"]! == index;
            // Both weights change together, so a free spin and a later ad spin land on the same
            // slot. With index 2, slot 2 gets 5 and 5 and the rest get 0 and 0.
            slot["SpinWeight"] = weighs ? 5 : 0;
            slot["FreeSpinWeight"] = weighs ? 5 : 0;
        }

        // Replaces the config for the whole process state, so it has to run after the boot and
        // before the click that draws.
        Data.Configs.FortuneWheelConfig = new FortuneWheelConfig(table.ToString());
    }

    /// <summary>
    /// One booted game per test, with the sounds played since the boot recorded and shortcuts to
    /// the services under test.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public Game(string ads = "instant-success")
        {
            // Statics outlive a test, so they are cleared before the new world is built; the level
            // is then set before the boot, which reads it to pick the battle.
            BattleWorld.ForgetStatics();
            World = new StartupWorld("{ \"sdk\": { \"framesPerStage\": 0 }, \"ads\": { \"mode\": \"" + ads + "\" } }");
            Data.Meta.CurrentLevel.Value = 5;

            // Level 5 introduces its cage at the start, with the buttons locked, and opens the cloud-save invitation.
            Data.Debug.DisableTutorial.Value = true;
            World.Boot();
            // Two waits in a row: first for the game scene, at most 400 frames, then for the
            // battle inside it, without which the main screen's buttons could not be used.
            Assert.True(World.RunUntil(() => World.ActiveScene.Name == Client.Scripts.Korvath.Loading.Scenes.Game, 400), "the game scene never loaded");
            BootedGame.WaitForBattle(World, null);
            // Subscribed only once the battle is up, so sounds from the loading stages never enter
            // the list.
            Audio.PlayRequested += (name, _) => Sounds.Add(name);
            World.RunFrames(2);
        }

        public StartupWorld World { get; }

        public List<string> Sounds { get; } = new();

        /// <summary>
        /// The service properties look their service up on each read instead of keeping a reference
        /// from the boot.
        /// </summary>
        public AudioManager Audio => Service.TryGet<AudioManager>()!;

        public UiManager Ui => Service.UiManager!;

        public FortuneWheelService Wheel => Service.TryGet<FortuneWheelService>()!;

        public bool PortalBlocked => Service.TryGet<PortalService>()!.IsBlocked;

        /// <summary>
        /// Counts from the boot onwards and is never reset, so a test with a second spin must
        /// compare against a count taken before it.
        /// </summary>
        public int Clicks => Sounds.Count(s => s == Client.Scripts.Tools.Audio.Sounds.FortuneWheelClick);

        /// <summary>Opens the screen by a tap on the main screen's wheel button.</summary>
        public FortuneWheelScreen Open()
        {
            MainBottomButtons bar = Ui.TryGet<MainScreen>(MainScreen.PanelName)!.TryGetSubpanel<MainBottomButtons>()!;
            World.Driver.Click(bar.Panel.Transform, "FortuneWheelButton/Button");
            // No frame runs between the tap and this lookup: the screen has to exist as soon as
            // the click returns.
            FortuneWheelScreen? screen = Ui.TryGet<FortuneWheelScreen>(FortuneWheelScreen.PanelName);
            Assert.NotNull(screen);
            return screen;
        }

        public void Dispose()
        {
            // The count of open full-screen screens is process-wide: every screen left open goes, as at a battle's end.
            Service.UiManager?.DestroyAllPanels();
            World.Dispose();
        }
    }

    [Fact]
    public void TheWheelButtonOpensTheCellsWithTheirPrizesAndOnlyTheFreeSpinEvenWithAdSpinsInStock()
    {
        using var g = new Game();
        // Counts the event from before the opening, so a screen announced twice fails as surely as
        // one never announced.
        int shown = 0;
        Service.GlobalEvent!.AddListener<FortuneWheelScreenShown>(_ => shown++);
        g.Wheel.Refill();
        Assert.Equal(5, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);

        FortuneWheelScreen screen = g.Open();

        Assert.Equal(1, shown);
        Assert.Contains(g.World.Sink.Calls, c => c.Call == "trackScreen" && (string?)c.Args[0] == "ui_roulette");
        Assert.Equal(8, screen.Cells.Count);
        int warriorLevel = Data.Configs.WarriorShopConfig!.CurrentWarriorLevel;
        for (int i = 0; i < 8; i++)
        {
            FortuneWheelSlot slot = g.Wheel.GetSlotByIndex(i)!;
            Assert.Same(slot, screen.Cells[i].Slot);
            // The expected text is rebuilt from the slot by its type. Warriors are relative to the
            // shop's current level: level 10 with a Value1 of 3 reads "Lv. 13". The remaining
            // types pay passive income for Value2 seconds, times Value1: 3600 and 2 give two
            // hours' worth.
            string expected = slot.SlotType switch
            {
                FortuneWheelSlotType.Gems or FortuneWheelSlotType.Hammers => slot.Value1.ToString(System.Globalization.CultureInfo.InvariantCulture),
                FortuneWheelSlotType.Warrior => "Lv. " + (warriorLevel + slot.Value1),
                FortuneWheelSlotType.TimeSkipper => Service.TryGet<TimeSkipperService>()!.GetShortLocale(slot.Value1),
                _ => (Service.TryGet<BuildingIncomeService>()!.GetSoftPassiveIncome(TimeSpan.FromSeconds(slot.Value2)) * (double)slot.Value1).ToStringFormatted(3),
            };
            Assert.Equal(expected, screen.Cells[i].Text);
        }

        // The stock was filled to 5 above, yet the ad button stays hidden: a ready free spin takes
        // precedence over it.
        Assert.True(screen.FreeSpinButtonShown);
        Assert.False(screen.SpinButtonShown);
        Assert.False(screen.NotReadyShown);
        Assert.False(screen.SpinsDescriptionShown);
        Assert.False(screen.TimerDescriptionShown);
        Assert.Equal("Your free spin is ready!", screen.DescriptionText);
        Assert.True(screen.CloseButtonShown && screen.InfoButtonShown);

        // The information button opens the wheel's popup; its confirm button closes it.
        g.World.Driver.Click(screen.Panel.Transform, "InfoButton");
        TutorialFortuneWheelPopUp? popup = g.Ui.TryGet<TutorialFortuneWheelPopUp>(TutorialFortuneWheelPopUp.Name);
        Assert.True(popup != null, g.World.ErrorText);
        Assert.Equal("Fortune Wheel", popup.Panel.Transform.Find("PopupAnimator/TitleText")!.SceneObject.GetComponent<Halvorn.Engine.UI.RichLabel>()!.Text);
        // The popup exists at once but counts as shown only some frames later, so the confirm
        // button is clicked after this wait.
        Assert.True(g.World.RunUntil(() => popup.IsShown, 120));
        g.World.Driver.Click(popup.Panel.Transform, "PopupAnimator/ConfirmButton");
        Assert.True(g.World.RunUntil(() => !g.Ui.IsShown(TutorialFortuneWheelPopUp.Name), 120));

        g.World.Driver.Click(screen.Panel.Transform, "CloseButton");
        Assert.False(g.Ui.IsShown(FortuneWheelScreen.PanelName));
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    /// <summary>
    /// A negative first value puts the free spin's time in the past, which makes it ready. The
    /// other rows block it for an hour and vary the stock: 3 offers the ad spin with a timer, 0
    /// leaves only the timer, and a full 5 needs no timer.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, string?> States => new()
    {
        // minutes until the free spin, spins in stock, ad button, not-ready state, timer shown, stock text
        { -1, 5, false, false, false, null },
        { 60, 3, true, false, true, "Spins: <color=orange>3/5" },
        { 60, 0, false, true, true, "Spins: <color=orange>0/5" },
        { 60, 5, true, false, false, "Spins: <color=orange>5/5" },
    };

    /// <summary>
    /// Runs the table in a loop inside one test, so the game boots once for all rows; the row label
    /// in the assertions tells which one failed.
    /// </summary>
    [Fact]
    public void TheButtonsAndTextsFollowTheFreeSpinTheStockAndTheRefillTime()
    {
        using var g = new Game();
        FortuneWheelScreen screen = g.Open();
        // Read once, and no frame runs inside the loop, so the 90 minutes set below are still
        // exactly 90 when the timer text is compared.
        DateTime now = Data.Battle.Time.CurrSimulationTimestamp;
        foreach ((int freeIn, int stock, bool ad, bool notReady, bool timer, string? stockText) in States.Select(r => ((int)r[0], (int)r[1], (bool)r[2], (bool)r[3], (bool)r[4], (string?)r[5])))
        {
            Data.Meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.Value = now.AddMinutes(freeIn);
            Data.Meta.FortuneWheel.AvailableSpinsCount.Value = stock;
            // A stock below the total has its refill ahead; a full one left its refill time behind.
            Data.Meta.FortuneWheel.NextSpinAtTimestamp.Value = stock < 5 ? now.AddMinutes(90) : now.AddMinutes(-5);

            screen.UpdateState();

            string row = freeIn + "/" + stock;
            // The comparison binds tighter than the equality: this reads as (freeIn < 0) == shown,
            // so the free button must show on the first row and stay hidden on the others.
            Assert.True(freeIn < 0 == screen.FreeSpinButtonShown, row);
            Assert.True(ad == screen.SpinButtonShown, row);
            Assert.True(notReady == screen.NotReadyShown, row);
            Assert.True(timer == screen.TimerDescriptionShown, row);
            Assert.True((stockText != null) == screen.SpinsDescriptionShown, row);
            if (stockText != null)
            {
                Assert.Equal(stockText, screen.SpinsDescriptionText);
                Assert.Equal("Spin the wheel to win crystals, hammers, gold, warriors and time skips!", screen.DescriptionText);
            }

            if (timer)
            {
                Assert.StartsWith("Next spin in <color=orange>", screen.TimerDescriptionText, StringComparison.Ordinal);
                // Cuts the fixed prefix off and compares the rest with the time service's own
                // wording for 5400 seconds.
                Assert.Equal(Service.TryGet<TimeService>()!.SecondsToString(TimeSpan.FromMinutes(90).TotalSeconds), screen.TimerDescriptionText["Next spin in <color=orange>".Length..]);
            }
        }
    }

    [Fact]
    public void AFreeSpinTurnsToThePrizesCellWithATickPerCellHoldsThePortalUntilTheGrantAndThenOffersTheAdSpin()
    {
        using var g = new Game();
        const int prize = 2; // 50 hammers in the shipped table
        OnlySlotWeighs(prize);
        // Fills the stock to 5, which is why the ad spin at the end must leave 4.
        g.Wheel.Refill();
        FortuneWheelScreen screen = g.Open();
        FortuneWheelAnimations wheel = screen.Animations!;
        LargeNumber hammers = Data.Meta.HammersCount.Value;

        g.World.Driver.Click(screen.Panel.Transform, "FreeSpinButton");

        // Drawn, stored and the portal held before the wheel turns.
        Assert.Equal((prize, true), (Data.Meta.FortuneWheel.SlotIndexToGive.Value, Data.Meta.FortuneWheel.IsSlotIndexToGiveFree.Value));
        Assert.False(g.Wheel.IsFreeSpinAvailable());
        Assert.True(wheel.WheelIsRotating && screen.IsAnimationRunning);
        Assert.True(g.PortalBlocked);
        Assert.False(screen.CloseButtonShown || screen.InfoButtonShown || screen.FreeSpinButtonShown || screen.SpinButtonShown);
        Assert.True(screen.NotReadyShown);
        Assert.True(screen.ResourcesTopPanel!.BankEnabled);

        Assert.True(g.World.RunUntil(() => !wheel.WheelIsRotating, 400), "the wheel never stopped");

        // The cell of the prize is under the pointer: the highest cell, straight above the hub.
        Vector3 hub = wheel.Center.Position;
        // The pointer sits above the hub, so the cell with the greatest Y is the one it points at;
        // the X check then allows less than one unit of sideways error.
        SceneObject top = wheel.Cells.OrderByDescending(c => c!.Transform.Position.Y).First()!;
        Assert.Same(wheel.Cells[prize], top);
        Assert.True(MathF.Abs(top.Transform.Position.X - hub.X) < 1f, "the prize cell is off the pointer by " + (top.Transform.Position.X - hub.X));
        // Eight cells times five gives 40 ticks for spin index 0, and times six gives 48 for
        // another index. The index is read back from the animator because the test does not fix
        // it.
        Assert.Equal(8 * (Animator_SpinIndex(screen) == 0 ? 5 : 6), g.Clicks);
        Assert.Contains(Sounds.FortuneWheelJingle, g.Sounds);
        Assert.Equal(screen.Cells[prize].Slot, wheel.Reward.Slot);
        Assert.True(screen.CloseButtonShown);
        // A stopped wheel has not paid yet: the portal stays held and the hammers unchanged until
        // the grant a little later.
        Assert.True(screen.IsAnimationRunning && g.PortalBlocked);
        Assert.Equal(hammers, Data.Meta.HammersCount.Value);

        Assert.True(g.World.RunUntil(() => Data.Meta.HammersCount.Value != hammers, 120), "the prize was never granted");
        Assert.Equal(hammers + new LargeNumber(50), Data.Meta.HammersCount.Value);
        Assert.False(g.PortalBlocked);
        Assert.Equal(-1, Data.Meta.FortuneWheel.SlotIndexToGive.Value);
        Assert.True(screen.IsAnimationRunning);

        // The prize stays in the centre for the display time, then the ad spin is offered.
        Assert.True(g.World.RunUntil(() => !screen.IsAnimationRunning, (int)(RemoteConfigWrapper.FortuneWheelItemDisplayTime * 60) + 10));
        Assert.True(screen.SpinButtonShown);
        Assert.False(screen.NotReadyShown);

        // An ad spin takes one from the stock and is stored as not free.
        int clicks = g.Clicks;
        g.World.Driver.Click(screen.Panel.Transform, "SpinButton/ButtonObj");
        // Unlike the free spin, this one is given up to 30 frames to start, since an ad comes
        // first.
        Assert.True(g.World.RunUntil(() => screen.IsAnimationRunning, 30), "the ad spin never started");
        Assert.Equal((prize, false), (Data.Meta.FortuneWheel.SlotIndexToGive.Value, Data.Meta.FortuneWheel.IsSlotIndexToGiveFree.Value));
        Assert.Equal(4, Data.Meta.FortuneWheel.AvailableSpinsCount.Value);
        Assert.True(g.PortalBlocked);
        // Both spins pay 50 hammers, so the total has to reach 100 above the starting count.
        Assert.True(g.World.RunUntil(() => Data.Meta.HammersCount.Value == hammers + new LargeNumber(100), 500));
        Assert.True(g.Clicks > clicks);
        Assert.False(g.PortalBlocked);
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    /// <summary>
    /// Covers two ways to lose the screen before the grant: false opens the bank while the wheel
    /// turns, true closes the screen after it stops.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBankOpeningMidSpinOrClosingMidPresentationGrantsThePendingPrizeAtOnceAndFreesThePortal(bool presenting)
    {
        using var g = new Game();
        const int prize = 0; // 10 crystals
        OnlySlotWeighs(prize);
        FortuneWheelScreen screen = g.Open();
        int crystals = Data.Meta.Crystals.CrystalsCount.Value;
        g.World.Driver.Click(screen.Panel.Transform, "FreeSpinButton");
        g.World.RunFrames(30);
        Assert.True(screen.Animations!.WheelIsRotating);

        if (presenting)
        {
            // Stopped and the prize on its way to the centre: the close button is back.
            Assert.True(g.World.RunUntil(() => !screen.Animations.WheelIsRotating, 400));
            Assert.Equal(crystals, Data.Meta.Crystals.CrystalsCount.Value);
            screen.CloseButton.InvokeButtonClick();
        }
        else
        {
            BankScreen.Show(BankShelfType.Chests, BankOpenReason.BottomMenuButton);
            Assert.True(g.Ui.IsShown(BankScreen.PanelName));
        }

        // No frame has run since the screen was closed, so the grant, the portal's release and the
        // reset to -1 must all happen within the closing itself.
        Assert.False(g.Ui.IsShown(FortuneWheelScreen.PanelName));
        Assert.Equal(crystals + 10, Data.Meta.Crystals.CrystalsCount.Value);
        Assert.False(g.PortalBlocked);
        Assert.Equal(-1, Data.Meta.FortuneWheel.SlotIndexToGive.Value);

        // Nothing of the closed screen grants again.
        g.World.RunFrames(400);
        Assert.Equal(crystals + 10, Data.Meta.Crystals.CrystalsCount.Value);
        BootedGame.AssertOnlyKnownErrors(g.World);
    }

    [Fact]
    public void ATimeSkipPrizeShowsTheBuildingsIncomeForItsDisplayTimeAndFadesItOutInAThirdOfASecond()
    {
        using var g = new Game();
        // The position found here doubles as the slot's Id in OnlySlotWeighs and as the index for
        // GetSlotByIndex.
        int prize = g.Wheel.Slots.ToList().FindIndex(s => s.SlotType == FortuneWheelSlotType.TimeSkipper);
        Assert.True(prize >= 0, "the shipped wheel has no time skip");
        OnlySlotWeighs(prize);
        FortuneWheelScreen screen = g.Open();
        FortuneWheelAnimations wheel = screen.Animations!;
        g.World.Driver.Click(screen.Panel.Transform, "FreeSpinButton");
        Assert.True(g.World.RunUntil(() => wheel.TimeSkipperAlpha > 0f, 500), "the time-skip text never showed");
        // Value1 of a time skip counts minutes, and the expected text is the buildings' income
        // over that span.
        LargeNumber income = Service.TryGet<BuildingIncomeService>()!.GetBuildingsIncome(TimeSpan.FromMinutes(g.Wheel.GetSlotByIndex(prize)!.Value1));
        Assert.Equal("<sprite=4>" + income.ToStringFormatted(3), wheel.RewardText);

        // At 60 frames a second 1.5 s is 90 frames: after 85 the text is still fully opaque, and
        // the fade must begin within the next 10.
        g.World.RunFrames(85);
        Assert.Equal(1f, wheel.TimeSkipperAlpha);
        Assert.True(g.World.RunUntil(() => wheel.TimeSkipperAlpha < 1f, 10), "the fade never started after 1.5 s");
        // A third of a second is 20 frames, so 21 more bring the alpha to exactly zero.
        g.World.RunFrames(21);
        Assert.Equal(0f, wheel.TimeSkipperAlpha);
        Assert.False(screen.IsAnimationRunning);
    }

    /// <summary>
    /// Sections are 45 degrees wide and section 0 starts at 22.5, so 180 gives (180 - 22.5) / 45 =
    /// 3.5, section 3. Angles outside a turn wrap: -30 is 330, section 6, and 765 is 45, section 0.
    /// The pairs around 22.5, 67.5 and 337.5 pin the lower edge as inclusive.
    /// </summary>
    public static TheoryData<float, int> Sections => new()
    {
        { 0f, 7 }, { 22.49f, 7 }, { 22.5f, 0 }, { 67.49f, 0 }, { 67.5f, 1 }, { 180f, 3 }, { 337.49f, 6 }, { 337.5f, 7 }, { 359.99f, 7 },
        { -10f, 7 }, { -30f, 6 }, { 720f + 45f, 0 },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void AnAnglesSectionStartsHalfACellPastEachMultipleOfFortyFiveDegrees(float angle, int section) =>
        Assert.Equal(section, FortuneWheelAnimations.GetSectionFromAngle(angle));

    /// <summary>
    /// Reads the spin variant from the wheel's animator after the spin, which works because the
    /// parameter keeps its value once the wheel has stopped.
    /// </summary>
    private static int Animator_SpinIndex(FortuneWheelScreen screen) =>
        screen.Panel.Transform.Find("WheelContainer")!.SceneObject.GetComponent<Animator>()!.GetInteger(FortuneWheelAnimations.SpinIndexParameter);
}
