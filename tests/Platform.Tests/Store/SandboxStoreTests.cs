using Halvorn.Engine;
using Halvorn.Platform.Settings;
using Halvorn.Platform.Store;
using Halvorn.Tests.Support;

namespace Halvorn.Platform.Tests.Store;

public sealed class SandboxStoreTests : IDisposable
{
    private readonly ScriptedInput _input = new();
    private readonly TestRuntime _test;
    private readonly UiTestDriver _driver;
    private readonly List<string> _log = new();
    private SandboxPurchaseStore? _store;

    public SandboxStoreTests()
    {
        _test = TestRuntime.Create(input: _input);
        _driver = new UiTestDriver(_test, _input);
    }

    public void Dispose()
    {
        _store?.Dispose();
        _test.Dispose();
    }

    [Theory]
    [InlineData("Window/BuyButton", "grant crystals_small", "completed crystals_small")]
    [InlineData("Window/CancelButton", null, "failed crystals_small canceled")]
    [InlineData("Window/DeferButton", null, "deferred crystals_small")]
    public void ThePanelsAnswerArrivesInALaterFrameAndACompletedPurchaseIsGrantedBeforeItIsAnnounced(string button, string? grant, string notice)
    {
        Start(StoreMode.Panel);

        Assert.True(_store!.Purchase("crystals_small"));
        _test.RunFrames(1);
        Assert.True(_store!.IsPanelShowing);
        Assert.Empty(_log);

        _driver.Click(_store!.Panel!.Transform, button);
        _test.RunFrames(2);

        Assert.False(_store!.IsPanelShowing);
        Assert.Equal(grant == null ? new[] { notice } : new[] { grant, notice }, _log);
    }

    [Theory]
    [InlineData(StoreMode.Complete, "completed")]
    [InlineData(StoreMode.Fail, "failed")]
    [InlineData(StoreMode.Defer, "deferred")]
    public void TheStoreModesAnswerAtTheNextStepWithoutAPanel(StoreMode mode, string outcome)
    {
        Start(mode);

        _store!.Purchase("crystals_small");
        Assert.Empty(_log);
        _test.RunFrames(1);

        Assert.StartsWith(outcome, _log.Last(), StringComparison.Ordinal);
        Assert.Null(_store!.Panel);
    }

    [Fact]
    public void AnUnknownProductOrASecondPurchaseWhileOneRunsFails()
    {
        Start(StoreMode.Panel);

        Assert.False(_store!.Purchase("halvorn.nothing"));
        Assert.True(_store!.Purchase("crystals_small"));
        Assert.False(_store!.Purchase("crystals_large"));
        _test.RunFrames(1);

        Assert.Equal(new[] { "failed halvorn.nothing unknown product", "failed crystals_large a purchase is running" }, _log);
    }

    [Fact]
    public void APaidPurchaseNotYetGrantedAtAStopIsHandedOverOnceAtTheNextStartAndAProcessedOneNever()
    {
        _test.Runtime.Store.SetString(SandboxPurchaseStore.PendingKey, "crystals_small sandbox-a\ncrystals_large sandbox-b");
        _test.Runtime.Store.SetString(SandboxPurchaseStore.ProcessedKey, "sandbox-b");
        Start(StoreMode.Complete);

        _test.RunFrames(2);
        _store!.Dispose();
        Start(StoreMode.Complete);
        _test.RunFrames(2);

        Assert.Equal(new[] { "grant crystals_small", "completed crystals_small" }, _log);
        Assert.Equal(string.Empty, _test.Runtime.Store.GetString(SandboxPurchaseStore.PendingKey));
        Assert.Equal("sandbox-b\nsandbox-a", _test.Runtime.Store.GetString(SandboxPurchaseStore.ProcessedKey));
    }

    [Fact]
    public void ACompletedPurchaseWaitsForTheProcessor()
    {
        _store = new SandboxPurchaseStore(_test.Runtime, new StoreSettings { Mode = StoreMode.Complete });
        _store!.PurchaseCompleted += (id, _) => _log.Add("completed " + id);
        _store!.Purchase("crystals_small");
        _test.RunFrames(2);
        Assert.Empty(_log);

        _store!.SetProcessor((id, _) =>
        {
            _log.Add("grant " + id);
            return true;
        });
        _test.RunFrames(1);

        Assert.Equal(new[] { "grant crystals_small", "completed crystals_small" }, _log);
    }

    [Fact]
    public void APurchaseTheGameCannotGrantYetStaysPendingAndIsHandedOverAgainUntilItIsGranted()
    {
        _test.Runtime.Store.SetString(SandboxPurchaseStore.PendingKey, "crystals_small sandbox-a");
        _store = new SandboxPurchaseStore(_test.Runtime, new StoreSettings { Mode = StoreMode.Complete });
        _store!.PurchaseCompleted += (id, _) => _log.Add("completed " + id);
        bool ready = false;
        _store!.SetProcessor((id, _) =>
        {
            _log.Add((ready ? "grant " : "not yet ") + id);
            return ready;
        });

        _test.RunFrames(3);
        Assert.Equal(new[] { "not yet crystals_small", "not yet crystals_small", "not yet crystals_small" }, _log);
        Assert.Equal("crystals_small sandbox-a", _test.Runtime.Store.GetString(SandboxPurchaseStore.PendingKey));
        Assert.Equal(string.Empty, _test.Runtime.Store.GetString(SandboxPurchaseStore.ProcessedKey));

        _log.Clear();
        ready = true;
        _test.RunFrames(2);
        Assert.Equal(new[] { "grant crystals_small", "completed crystals_small" }, _log);
        Assert.Equal(string.Empty, _test.Runtime.Store.GetString(SandboxPurchaseStore.PendingKey));
        Assert.Equal("sandbox-a", _test.Runtime.Store.GetString(SandboxPurchaseStore.ProcessedKey));
    }

    [Fact]
    public void ADamagedCatalogueEntryIsLeftOutAndTheRestIsKept()
    {
        IReadOnlyList<StoreProduct> products = StoreCatalogue.Parse("""{ "Products": [ { "Id": "a", "Price": 1.5 }, { "Id": "b", "Price": "x" }, { "Price": 2 }, { "Id": "a", "Price": 3 } ] }""");

        StoreProduct product = Assert.Single(products);
        Assert.Equal(new StoreProduct("a", "consumable", "1.50 USD", 1.5m, "USD"), product);
        Assert.Empty(StoreCatalogue.Parse("not json"));
    }

    [Theory]
    [InlineData("[ { \"Id\": \"a\", \"Price\": 1 } ]")]
    [InlineData("42")]
    [InlineData("\"Products\"")]
    [InlineData("null")]
    [InlineData("{ \"Products\": { \"Id\": \"a\", \"Price\": 1 } }")]
    [InlineData("{ \"Products\": [ { \"Id\": { \"x\": 1 }, \"Price\": 1 }, { \"Id\": [ 1 ], \"Price\": 1 } ] }")]
    [InlineData("{ \"Products\": [ { \"Id\": \"a\", \"Price\": 1e40 } ] }")]
    [InlineData("{ \"Products\": [ { \"Id\": \"a\", \"Price\": 1, \"Currency\": [ \"USD\" ] }, { \"Id\": \"b\", \"Price\": 1, \"Kind\": {} } ] }")]
    public void ACatalogueOfAnyOtherShapeIsLoggedAndGivesNothingToBuy(string json)
    {
        using var log = new MemoryLog();

        Assert.Empty(StoreCatalogue.Parse(json));
        Assert.NotEmpty(log.Errors);
    }

    private void Start(StoreMode mode)
    {
        _store = new SandboxPurchaseStore(_test.Runtime, new StoreSettings { Mode = mode });
        _store!.SetProcessor((id, _) =>
        {
            _log.Add("grant " + id);
            return true;
        });
        _store!.PurchaseCompleted += (id, transaction) =>
        {
            Assert.StartsWith("sandbox-", transaction, StringComparison.Ordinal);
            _log.Add("completed " + id);
        };
        _store!.PurchaseFailed += (id, reason) => _log.Add("failed " + id + " " + reason);
        _store!.PurchaseDeferred += id => _log.Add("deferred " + id);
    }
}
