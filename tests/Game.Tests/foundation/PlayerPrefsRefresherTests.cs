/*
 * Checks how PlayerPrefsRefresher.RefreshAll brings live values back in line with a store that was
 * rewritten behind them. Values register with the shared instance when constructed; RefreshAll
 * walks them in registration order, has each read the store again, and drops the entries of
 * disposed or collected values. The registry does not keep values alive, so the tests force
 * collections, compare counts with a baseline, and use GC.KeepAlive on values that must last
 * through the walk. RecordingValue notes its refreshes and can be told to fail.
 */
using System.Runtime.CompilerServices;
using Client.Scripts.Korvath;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.PlayerPrefsWrapper.Collections;

namespace Halvorn.Game.Tests.Foundation;

[Collection("Runtime")]
public sealed class PlayerPrefsRefresherTests : IDisposable
{
    private readonly MemoryStoreFixture _store = new();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void After_the_store_is_rewritten_every_live_value_reads_the_new_state()
    {
        var level = new PlayerPrefsInt("Meta.CurrentLevel", 1);
        var hammers = new PlayerPrefsLargeNumber("Meta.Hammers");
        var tutorials = new PlayerPrefsListString("Meta.Tutorials");
        var heroes = new PlayerPrefsDictionary<string, int>("Meta.Heroes", ":", ";");
        var offers = new PlayerPrefsKeyIntStrings("Meta.Offers");
        var sound = new PlayerPrefsBool("Settings.Sound", true);
        level.Value = 4;
        hammers.Value = new LargeNumber(250);
        tutorials.Add("intro");
        heroes.RealtimeValue["knight"] = 2;
        heroes.ForceSave();
        offers.IncreaseValue("starter");
        // Taken to show that a refresh replaces these collections: code that held on to them no
        // longer has the live ones and must fetch RealtimeValue again.
        List<string> oldTutorials = tutorials.RealtimeValue;
        Dictionary<string, int> oldHeroes = heroes.RealtimeValue;

        // A cloud restore: every key deleted, the received ones written, then one refresh of everything.
        _store.Store.DeleteAll();
        _store.Store.SetInt("Meta.CurrentLevel", 17);
        _store.Store.SetString("Meta.Hammers", "1E+16");
        _store.Store.SetString("Meta.Tutorials", "intro,merge");
        _store.Store.SetString("Meta.Heroes", "mage:5");
        int before = _store.Writes;

        PlayerPrefsRefresher.Instance.RefreshAll();

        Assert.Equal(17, level.Value);
        Assert.Equal(1e16, hammers.Value.Value);
        Assert.Equal(new[] { "intro", "merge" }, tutorials.Value);
        Assert.Equal(new Dictionary<string, int> { ["mage"] = 5 }, heroes.Value);
        // The offers key was deleted and the sound key was never written, so the values fall back
        // to empty and to the constructor's default of true.
        Assert.Empty(offers.Value);
        Assert.True(sound.Value);
        Assert.NotSame(oldTutorials, tutorials.RealtimeValue);
        Assert.NotSame(oldHeroes, heroes.RealtimeValue);
        Assert.Equal(before, _store.Writes);
        Assert.Empty(_store.Log.Errors);
    }

    /// <summary>
    /// These texts parse as doubles, 1e400 as infinity on modern .NET, so catching parse failures
    /// is not enough: the result must be tested for being finite.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    public void A_stored_amount_that_is_not_finite_reads_zero_with_a_logged_error(string stored)
    {
        _store.Store.SetString("Meta.Crystals", stored);

        var crystals = new PlayerPrefsLargeNumber("Meta.Crystals");

        Assert.Equal(0d, crystals.Value.Value);
        Assert.Equal(new[] { "PlayerPrefsLargeNumber.Refresh: unreadable amount for Meta.Crystals" }, _store.Log.Errors.ToArray());
        Assert.Equal(stored, _store.Store.GetString("Meta.Crystals"));
    }

    [Fact]
    public void A_failing_refresh_is_logged_with_its_key_and_the_walk_goes_on()
    {
        var order = new List<string>();
        var first = new RecordingValue("first", order);
        // The initializer sets Fail after the constructor has run its own Refresh, so construction
        // succeeds and the failure waits for RefreshAll.
        var broken = new RecordingValue("broken", order) { Fail = true };
        var amount = new PlayerPrefsLargeNumber("amount");
        var last = new RecordingValue("last", order);
        // Damaged after amount was constructed, so its error is logged during the walk and comes
        // second, behind the one for broken.
        _store.Store.SetString("amount", "not a number");
        _store.Store.SetInt("last", 9);
        order.Clear();

        PlayerPrefsRefresher.Instance.RefreshAll();

        Assert.Equal(new[] { "first", "broken", "last" }, order);
        Assert.Equal(9, last.Value);
        Assert.Equal(LargeNumber.Zero, amount.Value);
        string[] errors = _store.Log.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("PlayerPrefsRefresher.RefreshAll: refresh failed for broken: ", errors[0], StringComparison.Ordinal);
        Assert.Equal("PlayerPrefsLargeNumber.Refresh: unreadable amount for amount", errors[1]);
        // Neither value is used after the walk, so without these calls a collection could drop
        // them before they are refreshed.
        GC.KeepAlive(first);
        GC.KeepAlive(broken);
    }

    [Fact]
    public void A_disposed_value_is_not_refreshed_and_its_entry_is_gone()
    {
        var order = new List<string>();
        var kept = new RecordingValue("kept", order);
        var gone = new RecordingValue("gone", order);
        // Sweeps out entries of values collected earlier, so that the later difference of one is
        // due to gone.
        PlayerPrefsRefresher.Instance.RefreshAll();
        int registered = PlayerPrefsRefresher.Instance.RegistrationCount;
        order.Clear();

        gone.Dispose();
        PlayerPrefsRefresher.Instance.RefreshAll();

        Assert.Equal(new[] { "kept" }, order);
        Assert.Equal(registered - 1, PlayerPrefsRefresher.Instance.RegistrationCount);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void The_refresher_never_keeps_a_value_alive_and_drops_its_entry()
    {
        ForceCollection();
        PlayerPrefsRefresher.Instance.RefreshAll();
        int registered = PlayerPrefsRefresher.Instance.RegistrationCount;

        // The value is created in a separate method so that no reference to it lingers in this
        // frame; the weak reference then tells whether the registry holds on to it.
        WeakReference dropped = CreateAndDrop();
        Assert.Equal(registered + 1, PlayerPrefsRefresher.Instance.RegistrationCount);
        ForceCollection();

        Assert.False(dropped.IsAlive);
        PlayerPrefsRefresher.Instance.RefreshAll();
        Assert.Equal(registered, PlayerPrefsRefresher.Instance.RegistrationCount);
    }

    [Fact]
    public void Registrations_of_dropped_values_do_not_pile_up()
    {
        ForceCollection();
        PlayerPrefsRefresher.Instance.RefreshAll();
        int registered = PlayerPrefsRefresher.Instance.RegistrationCount;

        // 10,000 values are dropped with no RefreshAll in between, so their entries must go by
        // another route. The limit of 2,000 above the baseline, four rounds' worth, allows for
        // removal that lags behind.
        for (int round = 0; round < 20; round++)
        {
            CreateAndDropMany(500);
            ForceCollection();
        }

        var survivor = new PlayerPrefsInt("survivor", 0);
        Assert.True(PlayerPrefsRefresher.Instance.RegistrationCount < registered + 2000, PlayerPrefsRefresher.Instance.RegistrationCount + " registrations");
        GC.KeepAlive(survivor);
    }

    /// <summary>
    /// The first pass finds unreachable objects, the wait lets their finalizers finish, and the
    /// second pass reclaims what those finalizers had kept.
    /// </summary>
    private static void ForceCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Inlining could leave the new list's reference in the caller's frame and keep it alive
    /// through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference CreateAndDrop() => new(new PlayerPrefsList<int>("dropped"));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CreateAndDropMany(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _ = new PlayerPrefsInt("dropped", 0);
        }
    }

    private sealed class RecordingValue : PlayerPrefsValue<int>
    {
        private readonly List<string> _order;

        public RecordingValue(string key, List<string> order)
            : base(key)
        {
            _order = order;
            Refresh();
        }

        public bool Fail { get; set; }

        public override PlayerPrefsBaseType GetBaseType() => PlayerPrefsBaseType.Int;

        public override void Refresh()
        {
            // _order is null until the base constructor returns, and the null check lets a Refresh
            // during that time pass. Recording before the Fail check puts a failing value in the
            // order too.
            _order?.Add(Key);
            if (Fail)
            {
                throw new InvalidOperationException("damaged");
            }

            // Reached only when the refresh does not fail, so a failing value keeps its former
            // number. The static PlayerPrefs reads the same entries the tests set through
            // _store.Store.
            RealtimeValue = PlayerPrefs.GetInt(Key, 0);
        }

        protected override void SaveToStorage(int value) => PlayerPrefs.SetInt(Key, value);
    }
}
