/*
 * Checks how InputState turns raw input into per-frame answers for buttons, keys, touches, scroll
 * and text. In most tests a ScriptedInput holds steps tagged with a frame number counted from 1, a
 * TestRuntime samples them as RunFrames advances, and the state is read after the frame. Button
 * and key readings shrink to one letter per frame, so a whole script is compared as a short
 * string. The rule behind those strings is that a button or key delivers one change per frame, and
 * further changes wait for the following frames in order. The allocation test skips the script and
 * feeds snapshots to BeginFrame itself.
 */
using System.Numerics;
using System.Text;
using Halvorn.Tests.Support;

namespace Halvorn.Engine.Tests.InputTests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. That matters here because the
/// static Input facade reads one ambient runtime.
/// </summary>
[Collection("Runtime")]
public class InputStateTests
{
    /// <summary>One letter per frame: D went down (and held), H held, U went up, - idle; anything else is a fault.</summary>
    private static string Reading(InputState s, int button)
    {
        bool down = s.GetMouseButtonDown(button);
        bool held = s.GetMouseButton(button);
        bool up = s.GetMouseButtonUp(button);
        // Only four of the eight combinations make sense. The others yield a longer text that
        // matches no expected letter, so the failure message shows the three flags.
        return (down, held, up) switch
        {
            (true, true, false) => "D",
            (false, true, false) => "H",
            (false, false, true) => "U",
            (false, false, false) => "-",
            _ => $"[{down}/{held}/{up}]",
        };
    }

    private static string KeyReading(InputState s, Key key) =>
        (s.GetKeyDown(key), s.GetKey(key), s.GetKeyUp(key)) switch
        {
            (true, true, false) => "D",
            (false, true, false) => "H",
            (false, false, true) => "U",
            (false, false, false) => "-",
            var other => other.ToString(),
        };

    /// <summary>
    /// The read comes after its frame has run, so the first character belongs to frame 1 and the
    /// result has one reading per frame.
    /// </summary>
    private static string Run(TestRuntime t, int frames, Func<InputState, string> read)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            t.RunFrames(1);
            sb.Append(read(t.Runtime.InputState));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Two taps in frames 1 and 2 show the queue at work: the press of the first is read in frame 1
    /// and its release in frame 2, which pushes the second press to 3 and its release to 4, giving
    /// DUDU. Redundant steps are dropped rather than queued, otherwise the second press in DHHU-
    /// would delay the release past frame 4.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, string> ButtonScripts => new()
    {
        { "press, release later", s => s.Press(1, 5, 5).Release(3, 5, 5), "DHU--" },
        { "press and release in one frame", s => s.Tap(2, 5, 5), "-DU--" },
        { "release and new press in one frame while held", s => s.Press(1, 5, 5).Release(3, 5, 5).Press(3, 5, 5), "DHUDH" },
        { "two one-frame clicks in a row", s => s.Tap(1, 5, 5).Tap(2, 5, 5), "DUDU-" },
        { "a second press while held changes nothing", s => s.Press(1, 5, 5).Press(2, 5, 5).Release(4, 5, 5), "DHHU-" },
        { "a release without a press changes nothing", s => s.Release(2, 5, 5), "-----" },
        { "press, release, press in one frame", s => s.Press(1, 5, 5).Release(1, 5, 5).Press(1, 5, 5).Release(4, 5, 5), "DUDU-" },
        { "press, release, press in one frame, released two frames later", s => s.Press(1, 5, 5).Release(1, 5, 5).Press(1, 5, 5).Release(5, 5, 5), "DUDHU" },
    };

    [Theory]
    [MemberData(nameof(ButtonScripts))]
    public void ButtonsDeliverOneChangePerFrameInOrder(string name, Action<ScriptedInput> script, string expected)
    {
        var input = new ScriptedInput();
        script(input);
        using var t = TestRuntime.Create(input: input);
        // The length of the expected text sets the number of frames, so trailing idle or held
        // frames must be written out to be checked.
        string actual = Run(t, expected.Length, s => Reading(s, 0));
        Assert.True(expected == actual, $"{name}: expected {expected}, read {actual}");
    }

    [Fact]
    public void ButtonsAreIndependentAndOutOfRangeReadsFalse()
    {
        // All three buttons get steps in frame 1 or 2: button 1 stays held, button 0 is tapped,
        // and button 2 is released without ever being pressed, which must read as idle.
        var input = new ScriptedInput().Press(1, 0, 0, button: 1).Tap(1, 0, 0).Release(2, 0, 0, button: 2);
        using var t = TestRuntime.Create(input: input);
        t.RunFrames(1);
        InputState s = t.Runtime.InputState;
        Assert.Equal("D", Reading(s, 0));
        Assert.Equal("D", Reading(s, 1));
        Assert.Equal("-", Reading(s, 2));
        // Reading a button outside 0 to 2 answers false, while scripting one, as the last
        // assertion shows, throws.
        Assert.False(s.GetMouseButton(3) || s.GetMouseButtonDown(-1) || s.GetMouseButtonUp(7));
        t.RunFrames(1);
        Assert.Equal("U", Reading(s, 0));
        Assert.Equal("H", Reading(s, 1));
        Assert.Equal("-", Reading(s, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Press(3, 0, 0, button: 3));
    }

    [Fact]
    public void TheFacadeReadsTheAmbientRuntime()
    {
        var input = new ScriptedInput().Tap(1, 100, 200).Scroll(1, -2f).Type(1, "hé");
        using var t = TestRuntime.Create(input: input);
        t.RunFrames(1);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector3(100, 200, 0), Input.MousePosition);
        Assert.Equal(new Vector2(0, -2f), Input.ScrollDelta);
        Assert.Equal("hé", Input.TextInput);
        // Scroll and text belong to the frame that received them and are empty again in the next,
        // whereas the mouse position stays until something moves it.
        t.RunFrames(1);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);
        // Same compares the instance, not just the content, so an idle frame has to hand out
        // string.Empty itself.
        Assert.Same(string.Empty, Input.TextInput);
        Assert.Equal(new Vector3(100, 200, 0), Input.MousePosition);
    }

    [Fact]
    public void KeysFollowTheSameRules()
    {
        // The steps for V in frame 1 are added after those for Escape in frame 2: the frame number
        // decides when a step applies, not the order of the calls.
        var input = new ScriptedInput()
            .Key(1, Key.Space)
            .KeyDown(2, Key.Escape).KeyUp(2, Key.Escape)
            .KeyDown(1, Key.V).KeyUp(4, Key.V);
        using var t = TestRuntime.Create(input: input);
        var space = new StringBuilder();
        var escape = new StringBuilder();
        var v = new StringBuilder();
        for (int i = 0; i < 5; i++)
        {
            t.RunFrames(1);
            space.Append(KeyReading(t.Runtime.InputState, Key.Space));
            escape.Append(KeyReading(t.Runtime.InputState, Key.Escape));
            v.Append(KeyReading(t.Runtime.InputState, Key.V));
        }

        Assert.Equal("DU---", space.ToString());
        Assert.Equal("-DU--", escape.ToString());
        Assert.Equal("DHHU-", v.ToString());
        // Key values outside the enum read as false instead of throwing.
        Assert.False(t.Runtime.InputState.GetKey((Key)9999));
        Assert.False(t.Runtime.InputState.GetKeyDown((Key)(-1)));
    }

    [Fact]
    public void TouchPhasesAreDerivedPerFinger()
    {
        var input = new ScriptedInput()
            .Touch(1, 0, 10, 10)
            .Touch(2, 1, 50, 50)
            .Touch(3, 0, 15, 12)
            .LiftTouch(4, 0)
            .Touch(4, 1, 50, 60)
            .LiftTouch(5, 1)
            .Touch(5, 0, 70, 70);
        using var t = TestRuntime.Create(input: input);
        // A finger without a step stays down and reads Stationary. Finger 0 moves from (10, 10) to
        // (15, 12), hence the delta (5, 2); when lifted it keeps that last position with a zero
        // delta. Fingers that ended come after those still down, as the fourth and fifth rows
        // show.
        var expected = new[]
        {
            new[] { new Touch(0, TouchPhase.Began, new(10, 10), Vector2.Zero) },
            new[] { new Touch(0, TouchPhase.Stationary, new(10, 10), Vector2.Zero), new Touch(1, TouchPhase.Began, new(50, 50), Vector2.Zero) },
            new[] { new Touch(0, TouchPhase.Moved, new(15, 12), new(5, 2)), new Touch(1, TouchPhase.Stationary, new(50, 50), Vector2.Zero) },
            new[] { new Touch(1, TouchPhase.Moved, new(50, 60), new(0, 10)), new Touch(0, TouchPhase.Ended, new(15, 12), Vector2.Zero) },
            new[] { new Touch(0, TouchPhase.Began, new(70, 70), Vector2.Zero), new Touch(1, TouchPhase.Ended, new(50, 60), Vector2.Zero) },
        };

        for (int frame = 0; frame < expected.Length; frame++)
        {
            t.RunFrames(1);
            Assert.Equal(expected[frame], Touches(t.Runtime.InputState));
        }

        // The finger that ended in frame 5 has left the list, so one touch remains and index 1 is
        // out of range. GetTouch throws for a bad index, unlike the button and key queries.
        t.RunFrames(1);
        Assert.Equal(new[] { new Touch(0, TouchPhase.Stationary, new(70, 70), Vector2.Zero) }, Touches(t.Runtime.InputState));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.InputState.GetTouch(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.InputState.GetTouch(-1));
    }

    [Fact]
    public void CancelledTouchesEndOnceAsCancelled()
    {
        // Both fingers are cancelled in frame 3, reported once in that frame and gone in frame 4.
        // Finger 3 then starts afresh in frame 5.
        var input = new ScriptedInput().Touch(1, 3, 10, 10).Touch(1, 4, 20, 20).CancelTouches(3).Touch(5, 3, 30, 30);
        using var t = TestRuntime.Create(input: input);
        t.RunFrames(2);
        Assert.Equal(2, t.Runtime.InputState.TouchCount);
        t.RunFrames(1);
        Assert.Equal(
            new[] { new Touch(3, TouchPhase.Canceled, new(10, 10), Vector2.Zero), new Touch(4, TouchPhase.Canceled, new(20, 20), Vector2.Zero) },
            Touches(t.Runtime.InputState));
        t.RunFrames(1);
        Assert.Equal(0, t.Runtime.InputState.TouchCount);
        t.RunFrames(1);
        Assert.Equal(TouchPhase.Began, t.Runtime.InputState.GetTouch(0).Phase);

        // A pause cancels the fingers too; they begin again after the resume.
        t.Runtime.SimulatePause(true);
        t.RunFrames(1);
        Assert.Equal(TouchPhase.Canceled, t.Runtime.InputState.GetTouch(0).Phase);
        t.RunFrames(1);
        Assert.Equal(0, t.Runtime.InputState.TouchCount);
        // No new touch step is scripted here. The finger is still down in the script, so after the
        // resume it counts as a new contact and reads Began rather than Stationary.
        t.Runtime.SimulatePause(false);
        t.RunFrames(1);
        Assert.Equal(TouchPhase.Began, t.Runtime.InputState.GetTouch(0).Phase);
    }

    [Fact]
    public void TheMouseMirrorsAsFingerZeroOnlyWhenAskedTo()
    {
        var input = new ScriptedInput()
            .Tap(1, 10, 10)
            .Press(4, 100, 100).Move(5, 100, 100).Move(6, 130, 90).Release(7, 140, 95);
        using var t = TestRuntime.Create(input: input);
        t.Runtime.InputState.MouseAsTouch = true;
        var seen = new List<Touch[]>();
        // Entry i of seen holds frame i + 1, so the press scripted for frame 4 is found in
        // seen[3].
        for (int i = 0; i < 8; i++)
        {
            t.RunFrames(1);
            seen.Add(Touches(t.Runtime.InputState));
        }

        Assert.Equal(new[] { new Touch(0, TouchPhase.Began, new(10, 10), Vector2.Zero) }, seen[0]);
        Assert.Equal(new[] { new Touch(0, TouchPhase.Ended, new(10, 10), Vector2.Zero) }, seen[1]);
        Assert.Empty(seen[2]);
        Assert.Equal(new[] { new Touch(0, TouchPhase.Began, new(100, 100), Vector2.Zero) }, seen[3]);
        Assert.Equal(new[] { new Touch(0, TouchPhase.Stationary, new(100, 100), Vector2.Zero) }, seen[4]);
        Assert.Equal(new[] { new Touch(0, TouchPhase.Moved, new(130, 90), new(30, -10)) }, seen[5]);
        // A mouse release can carry a movement: going from (130, 90) to (140, 95) gives the Ended
        // touch a delta of (10, 5), where a lifted finger has zero.
        Assert.Equal(new[] { new Touch(0, TouchPhase.Ended, new(140, 95), new(10, 5)) }, seen[6]);
        Assert.Empty(seen[7]);

        t.Runtime.InputState.MouseAsTouch = false;
        // Eight frames have run, so two more reach frame 10. With mirroring off, the click shows
        // up only as a button, and the real finger 7 is the only touch.
        input.Tap(10, 5, 5).Touch(10, 7, 1, 1);
        t.RunFrames(2);
        Assert.True(t.Runtime.InputState.GetMouseButtonDown(0));
        Assert.Equal(new[] { new Touch(7, TouchPhase.Began, new(1, 1), Vector2.Zero) }, Touches(t.Runtime.InputState));
    }

    [Fact]
    public void StepsForFramesAlreadySampledApplyInTheNextSample()
    {
        var input = new ScriptedInput();
        using var t = TestRuntime.Create(input: input);
        t.RunFrames(3);
        Assert.Equal(3, input.LastSampledFrame);
        // Frames 1 and 2 are already past, so the tap and the B key are applied in frame 4, the
        // next one sampled. The A key waits for frame 6 and is the one step still pending.
        input.Tap(2, 1, 1).KeyDown(6, Key.A).KeyDown(1, Key.B);
        t.RunFrames(1);
        Assert.True(t.Runtime.InputState.GetMouseButtonDown(0));
        Assert.True(t.Runtime.InputState.GetKeyDown(Key.B));
        Assert.False(t.Runtime.InputState.GetKey(Key.A));
        Assert.Equal(1, input.PendingSteps);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var t = TestRuntime.Create();
        InputState state = t.Runtime.InputState;
        var snapshot = new InputSnapshot();
        // One snapshot is cleared and refilled, so the test adds no garbage of its own once its
        // lists have grown.
        void Frame(int i)
        {
            snapshot.Clear();
            snapshot.MousePosition = new Vector2(i, i);
            snapshot.ButtonEvents.Add(new ButtonEvent(0, true));
            snapshot.ButtonEvents.Add(new ButtonEvent(0, false));
            snapshot.KeyEvents.Add(new KeyEvent(Key.Space, (i & 1) == 0));
            for (int f = 0; f < 3; f++)
            {
                // Finger f is absent when i + f is a multiple of 4: frame 1 has all three, frame 2
                // lacks finger 2, frame 3 lacks finger 1. Touches thus keep ending and beginning
                // during the measurement.
                if (((i + f) % 4) != 0)
                {
                    snapshot.Touches.Add(new RawTouch(f, new Vector2(i, f)));
                }
            }

            state.BeginFrame(snapshot);
        }

        // Warm-up: lists and buffers reach their working size here, and the mouse mirror is run
        // once below, so that first-use allocations fall before the counter is read.
        for (int i = 0; i < 50; i++)
        {
            Frame(i);
        }

        state.MouseAsTouch = true;
        Frame(0);
        state.MouseAsTouch = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Mirroring is on in frames 0, 50, 100 and 150, so switching it on and off is measured
            // too.
            state.MouseAsTouch = i % 50 == 0;
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// GetTouch takes a position in the list, not a finger id. Copying by index keeps the order, so
    /// the comparisons check that as well.
    /// </summary>
    private static Touch[] Touches(InputState s)
    {
        var list = new Touch[s.TouchCount];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = s.GetTouch(i);
        }

        return list;
    }
}
