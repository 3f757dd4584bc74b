using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Core;

[Collection("Runtime")]
public class ObjectModelTests
{
    private interface IMarker
    {
    }

    private class Counter : Behaviour
    {
        public int Awakes;
        public int Enables;
        public int Disables;
        public int Starts;
        public int Destroys;
        public List<string>? Journal;

        protected override void Awake()
        {
            Awakes++;
            Journal?.Add("awake " + Name);
        }

        protected override void OnEnable()
        {
            Enables++;
            Journal?.Add("enable " + Name);
        }

        protected override void OnDisable()
        {
            Disables++;
            Journal?.Add("disable " + Name);
        }

        protected override void Start() => Starts++;

        protected override void OnDestroy()
        {
            Destroys++;
            Journal?.Add("destroy " + Name);
        }
    }

    private sealed class DerivedCounter : Counter, IMarker
    {
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingEnablesIt()
    {
        using var t = TestRuntime.Create();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", null, parent.Transform);
        var grandchild = new SceneObject("grandchild", null, child.Transform);
        Counter c = grandchild.AddComponent<Counter>();
        child.SetActive(false);
        grandchild.SetActive(true);

        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal((1, 1), (c.Enables, c.Disables));

        parent.SetActive(false);
        child.SetActive(true);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.Equal(1, c.Enables);

        parent.SetActive(true);
        Assert.True(grandchild.ActiveInHierarchy);
        Assert.Equal((2, 1, 1), (c.Enables, c.Disables, c.Awakes));
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWakesOnFirstActivation()
    {
        using var t = TestRuntime.Create();
        var obj = new SceneObject("o");
        obj.SetActive(false);
        Counter c = obj.AddComponent<Counter>();
        t.RunFrames(2);
        Assert.Equal((0, 0, 0), (c.Awakes, c.Enables, c.Starts));

        obj.SetActive(true);
        Assert.Equal((1, 1), (c.Awakes, c.Enables));
        t.RunFrames(1);
        Assert.Equal(1, c.Starts);
    }

    [Fact]
    public void DisablingABehaviourRunsItsDisableStepAndSkipsItsStartUntilEnabled()
    {
        using var t = TestRuntime.Create();
        var obj = new SceneObject("o");
        Counter c = obj.AddComponent<Counter>();
        c.Enabled = false;
        t.RunFrames(1);
        Assert.Equal((1, 1, 0), (c.Enables, c.Disables, c.Starts));
        c.Enabled = true;
        t.RunFrames(1);
        Assert.Equal((2, 1), (c.Enables, c.Starts));
    }

    [Fact]
    public void ComponentLookupsFindExactDerivedAndInterfaceTypesInSceneOrder()
    {
        using var t = TestRuntime.Create();
        var root = new SceneObject("root");
        var a = new SceneObject("a", null, root.Transform);
        var a1 = new SceneObject("a1", null, a.Transform);
        var b = new SceneObject("b", null, root.Transform);
        DerivedCounter inA1 = a1.AddComponent<DerivedCounter>();
        Counter inB = b.AddComponent<Counter>();
        Counter inA = a.AddComponent<Counter>();

        Assert.Same(inA, root.GetComponentInChildren<Counter>());
        Assert.Same(inA1, root.GetComponentInChildren<IMarker>());
        Assert.Null(root.GetComponent<Counter>());
        Assert.Same(inA1, a1.GetComponent<Counter>());
        Assert.Same(a.Transform, a1.GetComponentInParent<Transform>()!.Parent);
        Assert.Same(inA, a1.Transform.Parent!.SceneObject.GetComponentInParent<Counter>());

        var found = new List<Counter>();
        root.GetComponentsInChildren(found);
        Assert.Equal(new Counter[] { inA, inA1, inB }, found);

        a.SetActive(false);
        root.GetComponentsInChildren(found);
        Assert.Equal(new Counter[] { inB }, found);
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(new Counter[] { inA, inA1, inB }, found);
        Assert.Null(a.GetComponentInChildren<Counter>());
        Assert.Same(inA, a.GetComponentInChildren<Counter>(includeInactive: true));
    }

    [Fact]
    public void DestroyTakesEffectAtTheDestroyStepAndRunsDisableThenDestroyInPreOrder()
    {
        using var t = TestRuntime.Create();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child", null, root.Transform);
        root.AddComponent<Counter>().Journal = journal;
        child.AddComponent<Counter>().Journal = journal;
        journal.Clear();

        SceneObject.Destroy(root);
        SceneObject.Destroy(root);
        Assert.True(root.IsAlive());
        Assert.Same(root, Scenes.ActiveScene.Find("root"));

        t.RunFrames(1);
        Assert.Equal(new[] { "disable root", "disable child", "destroy root", "destroy child" }, journal);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(Scenes.ActiveScene.Find("root"));

        SceneObject.Destroy(root);
        SceneObject.DestroyImmediate(root);
        t.RunFrames(1);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void DestroyImmediateDetachesAtOnce()
    {
        using var t = TestRuntime.Create();
        var root = new SceneObject("root");
        var child = new SceneObject("child", null, root.Transform);
        Counter c = child.AddComponent<Counter>();
        SceneObject.DestroyImmediate(child);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Equal((1, 1), (c.Disables, c.Destroys));
        Assert.False(c.IsAlive());
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Counter>());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        using var t = TestRuntime.Create();
        var obj = new SceneObject("o");
        Counter c = obj.AddComponent<Counter>();
        SceneObject.Destroy(c);
        Assert.Same(c, obj.GetComponent<Counter>());
        t.RunFrames(1);
        Assert.Null(obj.GetComponent<Counter>());
        Assert.Equal(1, c.Destroys);
        Assert.True(obj.IsAlive());
    }

    [Fact]
    public void FindWalksDirectChildrenByNameInChildOrder()
    {
        using var t = TestRuntime.Create();
        var root = new SceneObject("Popup");
        var content = new SceneObject("Content", null, root.Transform);
        var first = new SceneObject("Box", null, content.Transform);
        var second = new SceneObject("Box", null, content.Transform);
        var deep = new SceneObject("Icon", null, second.Transform);
        content.SetActive(false);

        Assert.Same(first.Transform, root.Transform.Find("Content/Box"));
        Assert.Null(root.Transform.Find("Content/Box/Icon"));
        Assert.Null(root.Transform.Find("Box"));
        Assert.Null(root.Transform.Find("Content//Box"));
        Assert.Equal("Popup/Content/Box/Icon", deep.GetPath());
        Assert.Same(second, Scenes.ActiveScene.Find("Popup/Content/Box")!.Transform.Parent!.GetChild(1).SceneObject);
    }

    [Fact]
    public void InstanceNumbersAreUniqueAndGrow()
    {
        using var t = TestRuntime.Create();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Counter c = b.AddComponent<Counter>();
        Assert.True(a.InstanceId > 0);
        Assert.True(b.InstanceId > a.InstanceId);
        Assert.True(c.InstanceId > b.InstanceId);
    }

    [Fact]
    public void SetLayerRecursivelyReachesEveryDescendant()
    {
        using var t = TestRuntime.Create();
        var root = new SceneObject("root");
        var child = new SceneObject("child", null, root.Transform);
        var inherited = new SceneObject("late", null, child.Transform);
        root.SetLayerRecursively(5);
        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.Layer, child.Layer, inherited.Layer });
        Assert.Equal(5, new SceneObject("new", null, child.Transform).Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }
}
