/*
 * Checks how animators behave in a running frame loop: when they advance or reset, what their
 * tracks and state behaviours do, and how controllers are loaded. Make, State, Parse and the
 * Controller text come from the imported test kit; Make returns an animator with a log of the
 * events it fired. Time moves through RunFrames, in frames of 1/60 s, or through Update on one
 * animator with a chosen step. Time.TimeScale and the behaviour log are static, so the class joins
 * the "Runtime" collection, whose classes xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Halvorn.Engine;
using Halvorn.Tests.Support;
using static Halvorn.Engine.Tests.Animation.AnimatorTestKit;

namespace Halvorn.Engine.Tests.Animation;

/// <summary>Animators in the frame loop: enable and disable, tracks, state behaviours, loading.</summary>
[Collection("Runtime")]
public class AnimatorLifecycleTests
{
    /// <summary>
    /// Writes the trigger from inside the frame's update step, so the test can tell whether
    /// animators advance after that step. It would set the trigger again in each further frame,
    /// which is why the test runs just one.
    /// </summary>
    private sealed class TriggerInUpdate : Behaviour
    {
        /// <summary>
        /// May be null, and Update then does nothing; the test assigns it after AddComponent and
        /// before the first frame.
        /// </summary>
        public Animator? Target;

        protected override void Update() => Target?.SetTrigger("Death");
    }

    [Fact]
    public void ATriggerSetInTheUpdateStepSwitchesInTheSameFrame()
    {
        using var t = TestRuntime.Create();
        var (a, events) = Make();
        var setter = new SceneObject("setter").AddComponent<TriggerInUpdate>();
        setter.Target = a;

        t.RunFrames(1);

        Assert.Equal("death", State(a));
        // One frame of 1/60 s over death's 0.8 s gives about 0.0208. The whole frame has gone into
        // death, so the switch came before the clock was advanced.
        Assert.Equal(1f / 60f / 0.8f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(new[] { "death0" }, events.Log);
    }

    [Fact]
    public void DisabledAnimatorsDoNotAdvanceAndResetUnlessAskedToKeepTheirState()
    {
        using var t = TestRuntime.Create();
        var (a, _) = Make();
        a.SetTrigger("Death");
        // Six frames put death at 6 / 60 / 0.8 = 0.125, so the zero read after disabling is a
        // reset and not a clock that never moved.
        t.RunFrames(6);
        float before = a.GetCurrentStateInfo(0).NormalizedTime;

        a.Enabled = false;
        t.RunFrames(10);
        // A direct call on a disabled animator has to be ignored as well; one second played here
        // would leave Idle at 1 instead of 0.
        a.Update(1f);
        Assert.Equal("Idle", State(a)); // reset to the default state
        Assert.Equal(0f, a.GetCurrentStateInfo(0).NormalizedTime);
        Assert.True(before > 0f);

        a.Enabled = true;
        // With this on, switching the object off must leave state, parameters and clock alone. The
        // frames that follow bring the animator into Attack first, so that a reset would show as
        // Idle.
        a.KeepStateOnDisable = true;
        a.SetInteger("AttackState", 1);
        t.RunFrames(3);
        Assert.Equal("Attack", State(a));
        a.SceneObject.SetActive(false);
        t.RunFrames(5);
        a.SceneObject.SetActive(true);
        Assert.Equal("Attack", State(a));
        Assert.Equal(1, a.GetInteger("AttackState"));
        float kept = a.GetCurrentStateInfo(0).NormalizedTime;
        // One more frame has to move the clock on from the kept value: the animator resumes
        // instead of staying frozen.
        t.RunFrames(1);
        Assert.True(a.GetCurrentStateInfo(0).NormalizedTime > kept);
    }

    [Fact]
    public void UnscaledAnimatorsIgnoreTheTimeScale()
    {
        using var t = TestRuntime.Create();
        var (scaled, _) = Make();
        var (unscaled, _) = Make();
        unscaled.UpdateMode = AnimatorUpdateMode.Unscaled;
        unscaled.Speed = 2f;
        // Only the unscaled animator can advance now: 30 frames of 1/60 s at speed 2 make 1 s, one
        // full pass of Idle. It reads 1 and not 0 because normalized time goes on counting across
        // loops.
        Time.TimeScale = 0f;

        t.RunFrames(30);

        Assert.Equal(0f, scaled.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(1f, unscaled.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void TracksAnimateTheObjectAndItsChildren()
    {
        using var t = TestRuntime.Create();
        // Paths start at the animator's object, and a track without a path moves that object
        // itself. A vector key may be a single number, as in the first localPosition key.
        // "Nowhere" matches no child on purpose.
        const string json = """
            { "layers": [ { "states": [ { "name": "A", "length": 1,
                "tracks": [ { "path": "Content", "property": "localScale", "keys": [[0, [1, 1, 1]], [1, [0, 0, 0]]] },
                            { "path": "Content/Badge", "property": "active", "keys": [[0, true], [0.5, false]] },
                            { "property": "localPosition", "keys": [[0, 0], [1, [0, 4, 0]]] },
                            { "path": "Content", "property": "alpha", "keys": [[0, 1], [1, 0]] },
                            { "path": "Nowhere", "property": "localScale", "keys": [[0, 2]] } ] } ] } ] }
            """;
        // Opened before the controller is assigned, so a warning is caught whether it comes from
        // the assignment or from playing.
        using var capture = new MemoryLog();
        var root = new SceneObject("unit");
        var content = new SceneObject("Content", null, root.Transform);
        var badge = new SceneObject("Badge", null, content.Transform);
        AlphaProbe alpha = content.AddComponent<AlphaProbe>();
        Animator a = root.AddComponent<Animator>();
        a.RuntimeController = Parse(json);

        // At 0.25 of the second, scale and alpha have fallen from 1 to 0.75 and the height is 4 ×
        // 0.25 = 1. The active track is not blended: it holds true until its key at 0.5.
        a.Update(0.25f);
        Assert.Equal(new Vector3(0.75f), content.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), root.Transform.LocalPosition);
        Assert.Equal(0.75f, alpha.Alpha, 4);
        Assert.True(badge.ActiveSelf);

        a.Update(0.5f);
        Assert.False(badge.ActiveSelf);

        a.Update(5f); // past the end: the last keys hold
        Assert.Equal(Vector3.Zero, content.Transform.LocalScale);
        // Three updates have played the track with the missing path by now, yet it is reported
        // once.
        Assert.Single(capture.Warnings, w => w.Contains("Nowhere", StringComparison.Ordinal));

        // Destroyed targets are left alone (the badge with the content it belongs to); the object's own track plays on.
        SceneObject.DestroyImmediate(content);
        // At half time the scale track would give 0.5 if it still wrote to the destroyed object;
        // the zero from the earlier update must remain. The zero step applies the tracks without
        // moving the clock, so the height is 4 × 0.5 = 2.
        a.Play("A", 0, 0.5f);
        a.Update(0f);
        Assert.Equal(new Vector3(0, 2, 0), root.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, content.Transform.LocalScale);
        Assert.False(badge.ActiveSelf);
        Assert.Empty(capture.Errors);
    }

    [Fact]
    public void StateBehavioursGetEnterUpdateAndExitWithFieldsFromTheFile()
    {
        using var t = TestRuntime.Create();
        AnimatorBehaviourRegistry.Register<RecordingStateBehaviour>("Recording");
        // The log is static and shared by all instances, so entries left by earlier use have to go
        // first.
        RecordingStateBehaviour.Log.Clear();
        // The extra members of a behaviour entry fill its fields by name, here "_label" and
        // "Repeats". B leaves "Repeats" out, so its enter entry shows 0.
        const string json = """
            { "parameters": [ { "name": "Next", "type": "Trigger" } ],
              "layers": [ { "defaultState": "A", "states": [
                { "name": "A", "length": 1, "behaviours": [ { "type": "Recording", "_label": "a", "Repeats": 2 } ] },
                { "name": "B", "length": 1, "behaviours": [ { "type": "Recording", "_label": "b" } ] } ],
              "transitions": [ { "from": "A", "to": "B", "conditions": [ { "param": "Next", "mode": "If" } ] } ] } ] }
            """;
        var (a, _) = Make(json);
        // Built from the same text but given no Update, so it must add nothing to the shared log.
        var (other, _) = Make(json);

        a.Update(0.5f);
        a.SetTrigger("Next");
        // The trigger is taken before the step is spent: A gets its exit without another update,
        // and B is entered and receives the whole 0.25.
        a.Update(0.25f);

        Assert.Equal(new[] { "a enter 2", "a update 0.5", "a exit", "b enter 0", "b update 0.25" }, RecordingStateBehaviour.Log);
        Assert.NotNull(other.RuntimeController);
    }

    /// <summary>
    /// Each row pairs one defect with a fragment its error must contain. The two "same hash" rows
    /// use a pair of names that collide: parameters and states can be addressed by hash alone, so
    /// such a pair could not be told apart and is refused at load.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [] }""", "non-empty")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ] } ], "extra": 1 }""", "unknown member")]
    [InlineData("""{ "parameters": [ { "name": "X", "type": "Vector" } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", "unknown type")]
    [InlineData("""{ "parameters": [ { "name": "p572888", "type": "Bool" }, { "name": "p1804500", "type": "Int" } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", "same hash")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "p572888" }, { "name": "p1804500" } ] } ] }""", "same hash")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" }, { "name": "A" } ] } ] }""", "declared twice")]
    [InlineData("""{ "layers": [ { "defaultState": "Z", "states": [ { "name": "A" } ] } ] }""", "default state")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] } ] }""", "'B' does not exist")]
    [InlineData("""{ "parameters": [ { "name": "T", "type": "Trigger" } ], "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "Any", "to": "A", "conditions": [ { "param": "T", "mode": "Greater" } ] } ] } ] }""", "does not apply")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "NotRegistered" } ] } ] } ] }""", "unknown state behaviour")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "tracks": [ { "property": "colour", "keys": [[0, 1]] } ] } ] } ] }""", "unknown property")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "length": -1 } ] } ] }""", "length")]
    [InlineData("""{ "layers": [ { "states": [ { "name": "A", "events": [ { "time": 0, "function": "F", "int": 1, "string": "x" } ] } ] } ] }""", "at most one")]
    [InlineData("""{ "layers": [ """, "bad JSON")]
    public void BadControllersLoadAsNullWithAnErrorThatSaysWhy(string json, string reason)
    {
        using var capture = new MemoryLog();
        Assert.Null(AnimatorController.Parse(json, "Animations/Broken"));
        // One defect gives exactly one error, and that error names both the asset and the reason.
        string error = Assert.Single(capture.Errors);
        Assert.Contains("Animations/Broken", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void BehaviourFieldsWithWrongValuesAreLoadErrors()
    {
        AnimatorBehaviourRegistry.Register<RecordingStateBehaviour>("Recording");
        using var capture = new MemoryLog();
        // Two separate mistakes, a text for the numeric field and a member the behaviour does not
        // have. Each makes the whole controller null and logs one error, hence two in all.
        Assert.Null(AnimatorController.Parse("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "Recording", "Repeats": "many" } ] } ] } ] }""", "x"));
        Assert.Null(AnimatorController.Parse("""{ "layers": [ { "states": [ { "name": "A", "behaviours": [ { "type": "Recording", "Missing": 1 } ] } ] } ] }""", "x"));
        Assert.Equal(2, capture.Errors.Count());
    }

    [Fact]
    public void ControllersLoadFromTheContentFolderOncePerPath()
    {
        string content = Path.Combine(Path.GetTempPath(), "halvorn-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Animations"));
        File.WriteAllText(Path.Combine(content, "Animations", "Popup.json"), Controller);
        File.WriteAllText(Path.Combine(content, "Animations", "Broken.json"), "{");
        try
        {
            // Declared inside the try block, so the runtime is disposed before the finally block
            // deletes the folder it reads from.
            using var t = TestRuntime.Create(contentPath: content);
            using var capture = new MemoryLog();

            AnimatorController? first = AnimatorControllerLibrary.Load("Animations/Popup");
            Assert.NotNull(first);
            Assert.Same(first, AnimatorControllerLibrary.Load("Animations/Popup"));

            // Seven loads fail from here on but only six errors are expected, because the repeated
            // "Missing" is not reported again. The last four paths are refused for their form: a
            // parent step, a rooted path, a backslash and an empty segment.
            Assert.Null(AnimatorControllerLibrary.Load("Animations/Missing"));
            Assert.Null(AnimatorControllerLibrary.Load("Animations/Missing"));
            Assert.Null(AnimatorControllerLibrary.Load("Animations/Broken"));
            Assert.Null(AnimatorControllerLibrary.Load("../Animations/Popup"));
            Assert.Null(AnimatorControllerLibrary.Load("/etc/passwd"));
            Assert.Null(AnimatorControllerLibrary.Load("Animations\\Popup"));
            Assert.Null(AnimatorControllerLibrary.Load("Animations//Popup"));
            Assert.Equal(6, capture.Errors.Count());

            var obj = new SceneObject("popup");
            Animator a = obj.AddComponent<Animator>();
            a.Controller = "Animations/Popup";
            // Set before any frame has run, and still it has to take effect in the first one, on
            // the controller named by path.
            a.SetTrigger("Death");
            t.RunFrames(1);
            Assert.Same(first, a.RuntimeController);
            Assert.Equal("death", State(a));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void ATemplateLoadsTheControllersItsAnimatorsNameBeforeAnyInstanceAnimates()
    {
        string content = Path.Combine(Path.GetTempPath(), "halvorn-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Animations"));
        Directory.CreateDirectory(Path.Combine(content, "Templates"));
        File.WriteAllText(Path.Combine(content, "Animations", "Popup.json"), Controller);
        File.WriteAllText(Path.Combine(content, "Templates", "Window.prefab.json"), """
            { "format": 1,
              "root": { "name": "Window", "components": [ { "type": "Animator" } ],
                "children": [ { "name": "Body", "components": [ { "type": "Animator", "controller": "Animations/Popup" } ] } ] } }
            """);
        try
        {
            using var t = TestRuntime.Create(contentPath: content);
            using var capture = new MemoryLog();
            // Loading the template alone must not load the controllers it names, so the cache is
            // still empty afterwards.
            Template template = Engine.Resources.Load<Template>("Templates/Window")!;
            Assert.Empty(t.Runtime.ControllerCache);

            // The root's animator names no controller and adds no entry; the one entry comes from
            // the child "Body", so the search has to go below the root.
            template.LoadAnimatorControllers();

            AnimatorController loaded = Assert.Single(t.Runtime.ControllerCache).Value!;
            Assert.Equal("Animations/Popup", t.Runtime.ControllerCache.Keys.Single());
            Animator body = template.Instantiate(null).Transform.Find("Body")!.SceneObject.GetComponent<Animator>()!;
            body.SetTrigger("Death");
            // The instance must use the very object that was loaded ahead, not a second parse of
            // the same file.
            Assert.Same(loaded, body.RuntimeController);
            Assert.Empty(capture.Errors);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
