/*
 * Pins down how the global event dispatcher behaves when listeners come, go, nest or fail. The
 * dispatcher keeps the listeners of an event class in ordered slots: a removal leaves an empty
 * slot, an addition takes an empty slot or else a new one at the end, and a dispatch walks the
 * slots in order. Whether a change is felt in the running dispatch therefore depends on whether
 * its slot has been passed. Each test builds its own dispatcher and records calls in a list or
 * counter, so order and repetition can both be compared.
 */
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;

namespace Halvorn.Game.Tests.Foundation;

/// <summary>Slot rules of the global events: changes during a dispatch, exact class keys, teardown.</summary>
public class GlobalEventDispatcherTests
{
    /// <summary>
    /// Listeners A, B and C of one event class; "_" marks an empty slot left by a removed listener. Each case says
    /// what happens during the first dispatch and who hears the first and the second dispatch.
    /// </summary>
    public static TheoryData<string, string, string, string> DispatchChanges => new()
    {
        { "A B C", "A removes A", "A B C", "B C" },
        { "A B C", "A removes C", "A B", "A B" },
        { "A B C", "B removes A", "A B C", "B C" },
        { "A B C", "B adds D", "A B C D", "A B C D" },
        { "_ A B", "B adds D", "A B", "D A B" },
        { "A _ B", "A adds D", "A D B", "A D B" },
        { "A B", "A adds A", "A B A", "A B A" },
    };

    /// <summary>
    /// In "_ A B" with "B adds D", D takes slot 0, which the walk has passed, so it is first heard
    /// in the second dispatch. In "A _ B" the free slot lies ahead and D is heard at once. A
    /// listener appended at the end is also reached by the running dispatch.
    /// </summary>
    [Theory]
    [MemberData(nameof(DispatchChanges))]
    public void ChangesDuringADispatchFollowTheSlots(string slots, string change, string first, string second)
    {
        var dispatcher = new GlobalEventDispatcher();
        var log = new List<string>();
        var listeners = new Dictionary<string, Action<TestEvent>>();
        // Limits the change to one per case; without it "A adds A" would append another A on every
        // call and the dispatch would not end.
        bool changed = false;
        string[] parts = change.Split(' ');
        string actor = parts[0];
        string verb = parts[1];
        string target = parts[2];

        // Builds a listener that logs its name and, if it is the actor, makes the change on its
        // first call. The delegate is kept in the dictionary, because a removal has to find the
        // one that was added.
        Action<TestEvent> Make(string name) => _ =>
        {
            log.Add(name);
            if (name == actor && !changed)
            {
                changed = true;
                // D is in no starting layout, so its listener is created here, at the moment it is
                // added.
                Action<TestEvent> other = listeners.TryGetValue(target, out Action<TestEvent>? known) ? known : listeners[target] = Make(target);
                if (verb == "removes")
                {
                    dispatcher.RemoveListener(other);
                }
                else
                {
                    dispatcher.AddListener(other);
                }
            }
        };

        Action<TestEvent> hole = _ => log.Add("hole");
        foreach (string name in slots.Split(' '))
        {
            if (name == "_")
            {
                dispatcher.AddListener(hole);
            }
            else
            {
                listeners[name] = Make(name);
                dispatcher.AddListener(listeners[name]);
            }
        }

        // The holes are cleared after all additions; done earlier, the next listener would fill
        // the empty slot and the layout would be lost.
        dispatcher.RemoveListener(hole);

        dispatcher.Dispatch(new TestEvent());
        Assert.Equal(first, string.Join(' ', log));
        log.Clear();
        dispatcher.Dispatch(new TestEvent());
        Assert.Equal(second, string.Join(' ', log));
    }

    /// <summary>
    /// The key is the type argument of the call, not the class of the object or its bases. The base
    /// listener therefore stays silent throughout.
    /// </summary>
    [Fact]
    public void ListenersAreKeyedByTheExactClassNamedAtTheCall()
    {
        var dispatcher = new GlobalEventDispatcher();
        var heard = new List<string>();
        dispatcher.AddListener<GlobalEvent>(_ => heard.Add("base"));
        dispatcher.AddListener<TestEvent>(_ => heard.Add("test"));
        dispatcher.AddListener<DerivedEvent>(e => heard.Add("derived " + e.Value));

        dispatcher.Dispatch(new DerivedEvent { Value = 7 });
        // A derived object sent as TestEvent reaches the TestEvent listener and not the derived
        // one.
        dispatcher.Dispatch<TestEvent>(new DerivedEvent { Value = 8 });
        dispatcher.Dispatch(new CardsAddEvent { CardId = "c", Count = 2 });

        Assert.Equal(new[] { "derived 7", "test" }, heard);
    }

    /// <summary>
    /// Nested events are not queued. A0 starts the inner dispatch, which runs A1 and B to the end,
    /// and then the outer dispatch reaches its own B; a queue would give A0, B, A1, B.
    /// </summary>
    [Fact]
    public void ANestedDispatchCompletesBeforeTheOuterOneGoesOn()
    {
        var dispatcher = new GlobalEventDispatcher();
        var log = new List<string>();
        int depth = 0;
        dispatcher.AddListener<TestEvent>(_ =>
        {
            log.Add("A" + depth);
            if (depth++ == 0)
            {
                dispatcher.Dispatch(new TestEvent());
            }
        });
        dispatcher.AddListener<TestEvent>(_ => log.Add("B"));

        dispatcher.Dispatch(new TestEvent());

        Assert.Equal(new[] { "A0", "A1", "B", "B" }, log);
    }

    [Fact]
    public void AListenerAddedTwiceRunsTwiceAndOneRemovalEmptiesBothSlots()
    {
        var dispatcher = new GlobalEventDispatcher();
        var counter = new Counter();
        dispatcher.AddListener<TestEvent>(counter.On);
        dispatcher.AddListener<TestEvent>(counter.On);
        dispatcher.Dispatch(new TestEvent());
        Assert.Equal(2, counter.Count);

        // Delegates are equal when target and method match, so the same method on another Counter
        // removes nothing.
        dispatcher.RemoveListener<TestEvent>(new Counter().On);
        // This creates a new delegate equal to the two added above, and one call clears both
        // slots. The count of 0 below shows that empty slots are not counted.
        dispatcher.RemoveListener<TestEvent>(counter.On);
        dispatcher.Dispatch(new TestEvent());
        Assert.Equal(2, counter.Count);
        Assert.Equal(0, dispatcher.GetListenersCount<TestEvent>());
    }

    /// <summary>
    /// The dispatcher does not swallow exceptions: the caller receives it, and later listeners are
    /// skipped.
    /// </summary>
    [Fact]
    public void AFailingListenerStopsTheDispatchAndReachesTheCaller()
    {
        var dispatcher = new GlobalEventDispatcher();
        var log = new List<string>();
        dispatcher.AddListener<TestEvent>(_ => throw new InvalidOperationException("boom"));
        dispatcher.AddListener<TestEvent>(_ => log.Add("B"));

        Assert.Throws<InvalidOperationException>(() => dispatcher.Dispatch(new TestEvent()));
        Assert.Empty(log);
    }

    /// <summary>
    /// Late calls after teardown must stay harmless, since an owner may remove its listener after
    /// the dispatcher has shut down.
    /// </summary>
    [Fact]
    public void AfterDeInitNothingIsHeardAndRemovalsFindNothing()
    {
        var dispatcher = new GlobalEventDispatcher();
        var counter = new Counter();
        dispatcher.AddListener<TestEvent>(counter.On);
        dispatcher.DeInit();

        dispatcher.RemoveListener<TestEvent>(counter.On);
        dispatcher.Dispatch(new TestEvent());
        // An event class that never had a listener must also pass quietly.
        dispatcher.Dispatch(new TutorialCompletedEvent());

        Assert.Equal(0, counter.Count);
    }

    private class TestEvent : GlobalEvent
    {
    }

    private sealed class DerivedEvent : TestEvent
    {
        public int Value;
    }

    /// <summary>
    /// Offers an instance method as listener, so that equality by target can be tested.
    /// </summary>
    private sealed class Counter
    {
        public int Count { get; private set; }

        public void On(TestEvent e) => Count++;
    }
}
