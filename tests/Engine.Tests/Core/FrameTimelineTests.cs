using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.Core;

[Collection("Runtime")]
public class FrameTimelineTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        public string Tag = "";

        protected override void Awake() => Log.Add(Tag + "awake");

        protected override void OnEnable() => Log.Add(Tag + "enable");

        protected override void Start()
        {
            Log.Add(Tag + "start");
            StartRoutine(Steps());
        }

        protected override void Update() => Log.Add(Tag + "update");

        protected override void LateUpdate() => Log.Add(Tag + "late");

        protected override void OnDisable() => Log.Add(Tag + "disable");

        protected override void OnDestroy() => Log.Add(Tag + "destroy");

        private IEnumerator<Wait?> Steps()
        {
            Log.Add(Tag + "routine0");
            yield return null;
            Log.Add(Tag + "routine1");
            yield return Wait.EndOfFrame;
            Log.Add(Tag + "endOfFrame");
        }
    }

    [Fact]
    public void OneFrameRunsTheStepsInTimelineOrder()
    {
        using var t = TestRuntime.Create();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "awake", "enable" }, r.Log);

        r.Log.Clear();
        t.RunFrames(1);
        Assert.Equal(new[] { "start", "routine0", "update", "late" }, r.Log);

        r.Log.Clear();
        t.RunFrames(1);
        Assert.Equal(new[] { "update", "routine1", "late", "endOfFrame" }, r.Log);

        r.Log.Clear();
        SceneObject.Destroy(obj);
        Assert.True(obj.IsAlive());
        t.RunFrames(1);
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, r.Log);
        Assert.False(obj.IsAlive());
    }
}
