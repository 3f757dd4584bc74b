/*
 * Runs FlyingMoney flights on the shipped pool and animation settings and checks when icons
 * appear, land, sound and go back to the pool. The constructor builds a fresh PopupWorld,
 * registers the Pool and AudioManager as services and records requested sound names; xUnit makes a
 * new instance for each test case, and Dispose ends the world. A test calls StartFly with a
 * landing callback and an end callback, then steps frames with RunUntil or RunFrames. The
 * callbacks are counted apart because a stopped flight ends without landing.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Game.Tests.Ui.Popups;

namespace Halvorn.Game.Tests.Ui.Flights;

/// <summary>Reward icons flying into a counter: the shipped icons from the pool, on the shipped timings, frame by frame.</summary>
[Collection("Runtime")]
public sealed class FlyingMoneyTests : IDisposable
{
    private readonly PopupWorld _w;
    private readonly Pool _pool;
    private readonly List<string> _sounds = new();

    public FlyingMoneyTests()
    {
        _w = new PopupWorld();
        Halvorn.Game.GameTypes.RegisterAll();
        _pool = new Pool(Resources.Load<PoolConfig>("Configs/PoolConfig")!);
        Service.Register(_pool);
        AudioManager audio = AudioManager.Create();
        Service.Register(audio);
        audio.PlayRequested += (name, _) => _sounds.Add(name);
        _w.World.Configs.AnimationsConfig = Resources.Load<AnimationsConfig>("Configs/AnimationsConfig")!;

        // The canvas is laid out (and its root scaled) in the first frame.
        _w.RunFrames(1);
    }

    private static AnimationsConfig Config => Data.Configs.AnimationsConfig!;

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EveryIconFliesToTheCounterTheCallbackRunsOnceAtTheFirstLandingAndTheIconsComeBackReset()
    {
        int count = Config.FlyingMoneyCoinsCount;
        // With a single icon the first landing would also be the last, and the check on what still
        // flies at that moment would prove nothing.
        Assert.True(count > 1, "the shipped flight needs several icons");
        var flight = new FlyingMoney("EnemyReward", new Vector3(2f, 0f, 3f), _w.Ui.RootTransform.Position + new Vector3(1f, 2f, 0f), 0.25f, Vector3.Zero);
        int landed = 0;
        int ended = 0;
        int flyingAtFirstLanding = -1;
        flight.StartFly(() =>
        {
            landed++;
            // Taken inside the callback: the landing icon must already be off the count, so with 5
            // icons 4 would still be flying.
            flyingAtFirstLanding = flight.FlyingCount;
        }, () => ended++);

        // StartFly itself puts out no icon; they appear over the following frames.
        Assert.Equal(0, flight.FlyingCount);
        Assert.True(_w.RunUntil(() => flight.FlyingCount == count, 120), "the icons never all appeared");
        Assert.Equal(0, landed);
        Assert.True(_w.RunUntil(() => landed > 0, 240), "no icon landed");
        Assert.Equal(count - 1, flyingAtFirstLanding);
        // The end callback has already run at the first landing, while other icons are still in
        // the air, so it is no sign that the flight is empty.
        Assert.Equal(1, ended);
        Assert.True(_w.RunUntil(() => flight.FlyingCount == 0, 240), "icons kept flying");
        _w.RunFrames(30);

        Assert.Equal((1, 1), (landed, ended));
        Assert.Equal(Enumerable.Repeat(Sounds.PickUpCoin, count), _sounds);
        Assert.Equal(count, _pool.GetParkedCount("EnemyReward"));
        // Parked icons are inactive, so they have to be asked for explicitly. Root and child
        // transforms are both checked, since an offset or scale left on either would carry over to
        // the next flight that reuses the icon.
        foreach (FlyingRewardPoolItem icon in Icons(_pool.GetHolder("EnemyReward")!, includeInactive: true))
        {
            Assert.False(icon.SceneObject.ActiveSelf);
            Assert.Equal((Vector3.Zero, Vector3.One), (icon.Transform.LocalPosition, icon.Transform.LocalScale));
            Assert.Equal((Vector3.Zero, Vector3.One), (icon.ChildTransform!.LocalPosition, icon.ChildTransform.LocalScale));
        }
    }

    [Fact]
    public void AnIconLandsOnTheCounterAndTheCoinSpinsFromThePhaseItHadOnTheField()
    {
        Vector3 counter = _w.Ui.RootTransform.Position + new Vector3(1f, 2f, 0f);
        var flight = new FlyingMoney("EnemyReward", Vector3.Zero, counter, 0.25f, Vector3.Zero);
        flight.StartFly(null);
        Assert.True(_w.RunUntil(() => flight.FlyingCount > 0, 30));
        FlyingRewardPoolItem icon = Icons(_w.Ui.RootTransform).First();
        AnimatorStateInfo state = icon.SceneObject.GetComponentInChildren<Animator>()!.GetCurrentStateInfo(0);
        Assert.True(state.IsName(FlyingMoney.CoinIdleState));
        // The flight was given phase 0.25, and the animation may have moved on a little by the
        // time the first icon is seen, which the upper bound of 0.35 allows for.
        Assert.InRange(state.NormalizedTime, 0.2f, 0.35f);
        // The icon undoes the scale of the canvas root it flies under: a root scale of 0.01 would
        // call for a local scale of 100.
        Assert.True(Math.Abs(1f / _w.Ui.RootTransform.LocalScale.X - icon.Transform.LocalScale.X) < 0.01f, "root " + _w.Ui.RootTransform.LocalScale + " icon " + icon.Transform.LocalScale);

        Vector3 last = Vector3.Zero;
        _w.RunUntil(
            () =>
            {
                // The position is kept only while the icon is active, because parking resets it to
                // zero and would wipe out the last point of the flight.
                if (icon.SceneObject.ActiveSelf)
                {
                    last = icon.Transform.LocalPosition;
                }

                return !icon.SceneObject.ActiveSelf;
            },
            240);
        // The last frame before the landing: within one frame's step of the counter.
        Assert.True(Vector3.Distance(flight.LocalTo, last) < 20f, "the icon ended at " + last + ", the counter is at " + flight.LocalTo);
    }

    /// <summary>
    /// HeroesScreenShown is listed twice because it stops a flight that started from a field point
    /// but not one of the other kind.
    /// </summary>
    public static TheoryData<string, bool, bool> StoppingEvents => new()
    {
        // event, from a field point, stops
        { nameof(PopupInitialized), true, true },
        { nameof(PopupInitialized), false, true },
        { nameof(BankScreenShownEvent), false, true },
        { nameof(LibraryScreenShownEvent), true, true },
        { nameof(ChestScreenShown), false, true },
        { nameof(FortuneWheelScreenShown), true, true },
        { nameof(BattleFinishedEvent), false, true },
        { nameof(HeroesScreenShown), true, true },
        { nameof(HeroesScreenShown), false, false },
    };

    [Theory]
    [MemberData(nameof(StoppingEvents))]
    public void AScreenOrPopupOpeningMidFlightMakesEveryIconVanishWithoutTheCallback(string eventName, bool fromField, bool stops)
    {
        Vector3 counter = _w.Ui.RootTransform.Position;
        // The type of the last argument picks the constructor: a Vector3 for a start on the field,
        // a number for the other kind, which here starts beside the canvas root.
        FlyingMoney flight = fromField
            ? new FlyingMoney("EnemyReward", Vector3.Zero, counter, 0f, Vector3.Zero)
            : new FlyingMoney("CrystalReward", _w.Ui.RootTransform.Position + Vector3.UnitX, counter, 0f, 0f);
        int landed = 0;
        int ended = 0;
        flight.StartFly(() => landed++, () => ended++);
        // At least two icons are out but not all of them, so the event has to remove those in the
        // air and also hold back those not yet spawned.
        Assert.True(_w.RunUntil(() => flight.FlyingCount >= 2, 60));
        Assert.True(flight.FlyingCount < Config.FlyingMoneyCoinsCount, "every icon was already out");

        Dispatch(eventName);
        int flyingAfter = flight.FlyingCount;
        int maxLater = 0;
        // The condition never holds, so all 200 frames run and the lambda serves as a probe for
        // the highest count seen.
        _w.RunUntil(
            () =>
            {
                maxLater = Math.Max(maxLater, flight.FlyingCount);
                return false;
            },
            200);

        if (stops)
        {
            Assert.Equal((0, 0), (flyingAfter, maxLater));
            Assert.Equal((0, 1), (landed, ended));
            Assert.Empty(Icons(_w.Ui.RootTransform));
        }
        else
        {
            Assert.Equal(Config.FlyingMoneyCoinsCount, maxLater);
            Assert.Equal((1, 1), (landed, ended));
        }

        // A later popup finds nothing left to stop.
        Dispatch(nameof(PopupInitialized));
        Assert.Equal(stops ? (0, 1) : (1, 1), (landed, ended));
    }

    [Fact]
    public void WithoutIconsNothingFliesOrSoundsAndTheFlightEndsAtOnceWithoutItsCallback()
    {
        Assert.True(EngineJson.TryDeserialize("""{ "_flyingMoneyCoinsCount": 0 }""", "test", out AnimationsConfig? none));
        _w.World.Configs.AnimationsConfig = none;
        var flight = new FlyingMoney("EnemyReward", Vector3.Zero, Vector3.One, 0f, Vector3.Zero);
        int landed = 0;
        int ended = 0;
        flight.StartFly(() => landed++, () => ended++);
        // Checked before any frame runs: with no icons the end callback must come from within
        // StartFly.
        Assert.Equal(1, ended);
        _w.RunFrames(200);

        Assert.Equal((0, 1, 0), (landed, ended, flight.FlyingCount));
        Assert.Empty(_sounds);
        Assert.Equal(0, _pool.GetParkedCount("EnemyReward"));
    }

    [Theory]
    [InlineData("EnemyReward", Sounds.PickUpCoin)]
    [InlineData("CrystalReward", Sounds.PickUpGem)]
    [InlineData("HammerReward", Sounds.PickUpHammer)]
    [InlineData("FortuneWheelGold", "")]
    public void EachKindOfIconHasItsPickUpSound(string poolItem, string sound)
    {
        var flight = new FlyingMoney(poolItem, Vector3.Zero, Vector3.One, 0f, 0f);
        flight.StartFly(null);
        _w.RunFrames(200);

        Assert.Equal(sound, flight.SoundOnSpawn);
        // An empty name means that the icons fly silently, so no request is expected; they must be
        // parked all the same.
        Assert.Equal(sound.Length == 0 ? 0 : Config.FlyingMoneyCoinsCount, _sounds.Count);
        Assert.All(_sounds, s => Assert.Equal(sound, s));
        Assert.Equal(Config.FlyingMoneyCoinsCount, _pool.GetParkedCount(poolItem));
    }

    [Fact]
    public void AFlightDestroyedBeforeItStartsEndsOnceAndShowsNothing()
    {
        var flight = new FlyingMoney("HammerReward", Vector3.Zero, Vector3.One, 0f, Vector3.Zero);
        int ended = 0;
        // No callback is known yet at this point, so the end can only be reported once StartFly is
        // called on the destroyed flight. The second Destroy must not report it again.
        flight.Destroy();
        flight.StartFly(() => Assert.Fail("a destroyed flight landed"), () => ended++);
        flight.Destroy();
        _w.RunFrames(200);

        Assert.Equal((1, 0), (ended, flight.FlyingCount));
    }

    [Fact]
    public void AnIconTypeThePoolDoesNotKnowIsLoggedAndEndsTheFlightWithoutALanding()
    {
        var flight = new FlyingMoney("NoSuchIcon", Vector3.Zero, Vector3.One, 0f, Vector3.Zero);
        int ended = 0;
        flight.StartFly(() => Assert.Fail("an unknown icon landed"), () => ended++);
        _w.RunFrames(120);

        Assert.Equal((1, 0), (ended, flight.FlyingCount));
        Assert.True(flight.IsDestroyed);
        // One error and not one per icon: the flight is destroyed at the first icon it fails to
        // get.
        Assert.Single(_w.World.Log.Errors, e => e.Contains("NoSuchIcon", StringComparison.Ordinal));
    }

    private static List<FlyingRewardPoolItem> Icons(Transform under, bool includeInactive = false)
    {
        var icons = new List<FlyingRewardPoolItem>();
        under.SceneObject.GetComponentsInChildren(icons, includeInactive);
        return icons;
    }

    /// <summary>
    /// Theory rows carry event names, and each name is turned into its typed event here. A new row
    /// in StoppingEvents needs a case as well, or the test throws.
    /// </summary>
    private void Dispatch(string eventName)
    {
        GlobalEventDispatcher events = _w.Events;
        switch (eventName)
        {
            case nameof(PopupInitialized): events.Dispatch(new PopupInitialized()); break;
            case nameof(BankScreenShownEvent): events.Dispatch(new BankScreenShownEvent()); break;
            case nameof(LibraryScreenShownEvent): events.Dispatch(new LibraryScreenShownEvent()); break;
            case nameof(ChestScreenShown): events.Dispatch(new ChestScreenShown()); break;
            case nameof(FortuneWheelScreenShown): events.Dispatch(new FortuneWheelScreenShown()); break;
            case nameof(BattleFinishedEvent): events.Dispatch(new BattleFinishedEvent()); break;
            case nameof(HeroesScreenShown): events.Dispatch(new HeroesScreenShown()); break;
            default: throw new ArgumentOutOfRangeException(nameof(eventName));
        }
    }
}
