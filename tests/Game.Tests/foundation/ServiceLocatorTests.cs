/*
 * Exercises the static Service locator and the process-wide GlobalService, each test inside its
 * own FoundationWorld, which is declared first and so disposed last. The nested probes write their
 * Init and DeInit calls to a list the test holds, so registration and teardown can be checked as
 * one sequence. Get, TryGet and Require look up the same registrations and differ in how they
 * report a missing one. The current locator is static state, so the class belongs to the "Runtime"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Timer = Client.Scripts.Tools.Services.Timer;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>The level locator's keys, order and teardown, and the process-wide services.</summary>
[Collection("Runtime")]
public class ServiceLocatorTests
{
    [Fact]
    public void RegisteringTwoServicesOfOneClassKeepsTheSecondAtTheFirstPlace()
    {
        using var world = new FoundationWorld();
        var log = new List<string>();
        Service locator = Service.Create();
        var first = new Probe("first", log);
        var second = new Probe("second", log);
        Service.Register(first);
        Service.Register(new OtherProbe("other", log));
        Service.Register(second);

        // The last registration wins as soon as it is made, before any teardown.
        Assert.Same(second, Service.Get<Probe>());
        locator.DeInit();

        // The second Probe takes over the place of the first, so it is torn down before OtherProbe
        // although it was registered after it. There is no "deinit first": replacing a service
        // does not deinitialise the old instance.
        Assert.Equal(new[] { "init first", "init other", "init second", "deinit second", "deinit other" }, log);
    }

    [Fact]
    public void AServiceLookedUpBeforeIsFoundAgainAfterEveryChangeOfTheRegistrations()
    {
        using var world = new FoundationWorld();
        var log = new List<string>();
        Service locator = Service.Create();
        var first = new Probe("first", log);
        Service.Register(first);
        // Both kinds of lookup run before the first change, so an instance remembered from here
        // would show up as a stale result in the checks below.
        Assert.Same(first, Service.Get<Probe>());
        Assert.Same(first, Service.TryGet<Probe>());

        // Replaced under its class, and a service of another class registered after it.
        var second = new Probe("second", log);
        Service.Register(second);
        Assert.Same(second, Service.Get<Probe>());
        Service.Register(new OtherProbe("other", log));
        Assert.Same(second, Service.Require<Probe>("SomeSystem"));

        // Torn down: nothing is found, though the class was looked up on that locator.
        locator.DeInit();
        Assert.Throws<InvalidOperationException>(() => Service.Get<Probe>());
        Assert.Null(Service.TryGet<Probe>());

        // A fresh locator: empty at first, then its own service.
        Service.Create();
        Assert.Throws<KeyNotFoundException>(() => Service.Get<Probe>());
        var next = new Probe("next", log);
        Service.Register(next);
        Assert.Same(next, Service.Get<Probe>());

        // A locator forgotten without a teardown (a new runtime in the process) takes its services with it.
        Service.Reset();
        Assert.Null(Service.TryGet<Probe>());
        Service.Create();
        Assert.Null(Service.TryGet<Probe>());
    }

    [Fact]
    public void AServiceIsFoundOnlyUnderItsOwnClass()
    {
        using var world = new FoundationWorld();
        Service.Create();
        Service.Register(new DerivedProbe("derived", new List<string>()));

        Assert.NotNull(Service.Get<DerivedProbe>());
        // Inheriting from Probe does not help, because the base class is a different key. The
        // exception is KeyNotFoundException, not InvalidOperationException, since a locator does
        // exist and only the entry is missing.
        Assert.Throws<KeyNotFoundException>(() => Service.Get<Probe>());
        Assert.Throws<KeyNotFoundException>(() => Service.Pool);
    }

    [Fact]
    public void WithoutALocatorTheGettersFailTryGetYieldsNullAndRegisteringIsAProgrammingError()
    {
        using var world = new FoundationWorld();
        // InvalidOperationException stands for "no locator at all" in this test. TryGet alone
        // hides that case behind null, while Register throws so that a service cannot be lost
        // unnoticed.
        Assert.False(Service.IsReady());
        Assert.Equal("Service.Get: no service locator exists, so there is no Probe.", Assert.Throws<InvalidOperationException>(() => Service.Get<Probe>()).Message);
        Assert.Throws<InvalidOperationException>(() => Service.GlobalEvent);
        Assert.Null(Service.TryGet<Probe>());
        Assert.Throws<InvalidOperationException>(() => Service.Register(new Probe("p", new List<string>())));

        Service locator = Service.Create();
        Assert.True(Service.IsReady());
        locator.DeInit();
        // The variable still refers to the object, but a locator that has been torn down no longer
        // counts as the current one, so the getters fail as they did before Create.
        Assert.False(Service.IsReady());
        Assert.Throws<InvalidOperationException>(() => Service.TimeScale);
    }

    [Fact]
    public void AMissingRequiredServiceFailsNamingTheServiceAndWhoNeedsIt()
    {
        using var world = new FoundationWorld();
        var withoutLocator = Assert.Throws<InvalidOperationException>(() => Service.Require<Probe>("SomeSystem"));
        // Require throws InvalidOperationException with or without a locator, unlike Get, so only
        // the ending in brackets tells the two cases apart.
        Assert.Equal("SomeSystem needs the level service Probe, which is not registered (no service locator exists)", withoutLocator.Message);

        Service.Create();
        // The subclass keeps the locator from being empty and shows that Require, too, does not
        // accept it in place of Probe.
        Service.Register(new DerivedProbe("derived", new List<string>()));
        var missing = Assert.Throws<InvalidOperationException>(() => Service.Require<Probe>("SomeSystem"));
        Assert.Equal("SomeSystem needs the level service Probe, which is not registered", missing.Message);

        var probe = new Probe("probe", new List<string>());
        Service.Register(probe);
        Assert.Same(probe, Service.Require<Probe>("SomeSystem"));
    }

    [Fact]
    public void DuringTeardownServicesStillReachEachOther()
    {
        using var world = new FoundationWorld();
        Service locator = Service.Create();
        var dispatcher = new GlobalEventDispatcher();
        Service.Register(dispatcher);
        GlobalEventDispatcher? seen = null;
        // The callback runs inside the probe's DeInit. Teardown follows registration order, so the
        // dispatcher has had its turn by then and must still be found: the locator has to stay
        // current, with its entries, until the last service is done.
        Service.Register(new Probe("p", new List<string>(), onDeInit: () => seen = Service.GlobalEvent));

        locator.DeInit();

        Assert.Same(dispatcher, seen);
    }

    [Fact]
    public void CreatingANewLocatorTearsDownTheOldOneAndBothAuxiliaryServices()
    {
        using var world = new FoundationWorld();
        var log = new List<string>();
        Service.Create();
        Service.Register(new Probe("old", log));
        // These two are assigned to static properties instead of being registered, so the teardown
        // has to clear them separately from the locator's own entries.
        Service.PersistentType = new PersistentTypeService();
        Service.SaveExtensionPool = new SaveExtensionPoolService();

        Service.Create();

        // The test never calls DeInit itself; "deinit old" comes from the second Create.
        Assert.Equal(new[] { "init old", "deinit old" }, log);
        Assert.Null(Service.PersistentType);
        Assert.Null(Service.SaveExtensionPool);
        Assert.True(Service.IsReady());
        Assert.Throws<KeyNotFoundException>(() => Service.Get<Probe>());
    }

    [Fact]
    public void OneFailingServiceIsLoggedAndTheTeardownFinishes()
    {
        using var world = new FoundationWorld();
        using var capture = new MemoryLog();
        var log = new List<string>();
        Service locator = Service.Create();
        Service.Register(new Probe("before", log));
        // Placed between two recording probes, so that "deinit after" proves the loop went on past
        // the exception.
        Service.Register(new FailingProbe());
        Service.Register(new OtherProbe("after", log));
        Service.PersistentType = new PersistentTypeService();

        locator.DeInit();

        Assert.Equal(new[] { "init before", "init after", "deinit before", "deinit after" }, log);
        // The entry names the service class, the exception type and its message, which is what
        // identifies the culprit once the exception has been swallowed.
        Assert.Contains("Service.DeInit: FailingProbe: InvalidOperationException: cannot let go", capture.Errors);
        Assert.False(Service.IsReady());
        Assert.Null(Service.PersistentType);

        // The next level starts on a fresh locator.
        Service.Create();
        Service.Register(new Probe("next", log));
        Assert.Equal("init next", log[^1]);
    }

    [Fact]
    public void TheGlobalServicesAreCreatedOnceWithTheTimerBeforeTheCloudSaveManager()
    {
        using var world = new FoundationWorld(createGlobals: false);
        // Stored before Create so that the debug service can take it as its mask. With nothing
        // stored the mask is CloudSave, as the next test shows.
        world.Test.Runtime.Store.SetInt("DebugData.DebugLogType", (int)DebugLogType.Drag);

        GlobalService.Create();
        Timer timer = GlobalService.Timer;
        DebugLogService debug = GlobalService.Debug;
        // The second call must keep the existing instances. A rebuilt timer or debug service would
        // fail the Same checks.
        GlobalService.Create();

        Assert.Same(timer, GlobalService.Timer);
        Assert.Same(debug, GlobalService.Debug);
        Assert.Equal(DebugLogType.Drag, ((DebugLogLogic)debug.Logic).Mask);

        // The cloud-save manager joined the per-frame list from its constructor; only one driver object exists.
        Assert.Equal(1, timer.Update.GetListenersCount());
        var roots = new List<SceneObject>();
        world.Test.Runtime.Scenes.PersistentScene.GetRootObjects(roots);
        Assert.Single(roots, r => r.Name == Timer.DriverObjectName);
    }

    [Fact]
    public void TheDebugMaskDefaultsToCloudSave()
    {
        using var world = new FoundationWorld();
        Assert.Equal(DebugLogType.CloudSave, ((DebugLogLogic)GlobalService.Debug.Logic).Mask);
    }

    /// <summary>
    /// Records its calls in the caller's list. The optional callback runs after the "deinit" entry
    /// is written, which lets a test look at the locator in the middle of a teardown.
    /// </summary>
    private class Probe : IService
    {
        private readonly string _name;
        private readonly List<string> _log;
        private readonly Action? _onDeInit;

        public Probe(string name, List<string> log, Action? onDeInit = null)
        {
            _name = name;
            _log = log;
            _onDeInit = onDeInit;
        }

        public void Init() => _log.Add("init " + _name);

        public void DeInit()
        {
            _log.Add("deinit " + _name);
            _onDeInit?.Invoke();
        }
    }

    private sealed class DerivedProbe : Probe
    {
        public DerivedProbe(string name, List<string> log)
            : base(name, log)
        {
        }
    }

    /// <summary>
    /// Shares the recording with Probe but has a class, and therefore a key, of its own, so both
    /// can be registered side by side.
    /// </summary>
    private sealed class OtherProbe : Probe
    {
        public OtherProbe(string name, List<string> log)
            : base(name, log)
        {
        }
    }

    /// <summary>
    /// Starts normally and throws only at teardown. It writes nothing to the list, so expected
    /// sequences leave it out.
    /// </summary>
    private sealed class FailingProbe : IService
    {
        public void Init()
        {
        }

        public void DeInit() => throw new InvalidOperationException("cannot let go");
    }
}
