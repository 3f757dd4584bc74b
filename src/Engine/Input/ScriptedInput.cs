namespace Halvorn.Engine;

/// <summary>
/// An input source that plays back a script of mouse, key, text, wheel and touch changes by frame number (the value of
/// <see cref="Time.FrameCount"/> during that frame; the first frame a runtime runs is frame 1). Used by tests and by
/// automated players. Steps scheduled for a frame that has already been sampled are applied in the next sample.
/// The mouse position and the fingers on the screen persist from frame to frame until the script changes them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Step> _steps = new();
    private readonly List<RawTouch> _fingers = new();
    private Vector2 _mouse;

    private enum StepKind
    {
        Move,
        Button,
        Key,
        Text,
        Scroll,
        Touch,
        Lift,
        CancelTouches,
    }

    /// <summary>The mouse position the script has reached (pixels from the lower-left corner).</summary>
    public Vector2 MousePosition => _mouse;

    /// <summary>The frame last sampled (0 before the first frame).</summary>
    public long LastSampledFrame { get; private set; }

    /// <summary>Steps not applied yet.</summary>
    public int PendingSteps => _steps.Count;

    /// <summary>Moves the pointer to (x, y), then presses a mouse button, in <paramref name="frame"/>.</summary>
    public ScriptedInput Press(long frame, float x, float y, int button = 0)
    {
        CheckButton(button);
        Add(new Step(frame, StepKind.Button, new Vector2(x, y), button, true, null));
        return this;
    }

    /// <summary>Moves the pointer to (x, y) in <paramref name="frame"/>.</summary>
    public ScriptedInput Move(long frame, float x, float y)
    {
        Add(new Step(frame, StepKind.Move, new Vector2(x, y), 0, false, null));
        return this;
    }

    /// <summary>Moves the pointer to (x, y), then releases a mouse button, in <paramref name="frame"/>.</summary>
    public ScriptedInput Release(long frame, float x, float y, int button = 0)
    {
        CheckButton(button);
        Add(new Step(frame, StepKind.Button, new Vector2(x, y), button, false, null));
        return this;
    }

    /// <summary>A click of button 0 at (x, y) whose press and release both fall into <paramref name="frame"/>.</summary>
    public ScriptedInput Tap(long frame, float x, float y)
    {
        Press(frame, x, y);
        Release(frame, x, y);
        return this;
    }

    /// <summary>A key that goes down in <paramref name="frame"/> and up in the frame after.</summary>
    public ScriptedInput Key(long frame, Key key)
    {
        KeyDown(frame, key);
        KeyUp(frame + 1, key);
        return this;
    }

    public ScriptedInput KeyDown(long frame, Key key)
    {
        Add(new Step(frame, StepKind.Key, default, (int)key, true, null));
        return this;
    }

    public ScriptedInput KeyUp(long frame, Key key)
    {
        Add(new Step(frame, StepKind.Key, default, (int)key, false, null));
        return this;
    }

    /// <summary>Characters typed in <paramref name="frame"/>.</summary>
    public ScriptedInput Type(long frame, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Add(new Step(frame, StepKind.Text, default, 0, false, text));
        return this;
    }

    /// <summary>Wheel movement in <paramref name="frame"/> (positive away from the user).</summary>
    public ScriptedInput Scroll(long frame, float dy) => Scroll(frame, 0f, dy);

    public ScriptedInput Scroll(long frame, float dx, float dy)
    {
        Add(new Step(frame, StepKind.Scroll, new Vector2(dx, dy), 0, false, null));
        return this;
    }

    /// <summary>Puts a finger down at (x, y), or moves it there when it is already down, from <paramref name="frame"/> on.</summary>
    public ScriptedInput Touch(long frame, int fingerId, float x, float y)
    {
        Add(new Step(frame, StepKind.Touch, new Vector2(x, y), fingerId, true, null));
        return this;
    }

    /// <summary>Lifts a finger in <paramref name="frame"/> (it is no longer reported from then on).</summary>
    public ScriptedInput LiftTouch(long frame, int fingerId)
    {
        Add(new Step(frame, StepKind.Lift, default, fingerId, false, null));
        return this;
    }

    /// <summary>The device cancels every touch in <paramref name="frame"/>; the fingers are forgotten.</summary>
    public ScriptedInput CancelTouches(long frame)
    {
        Add(new Step(frame, StepKind.CancelTouches, default, 0, false, null));
        return this;
    }

    /// <summary>Drops every step not applied yet (the pointer and the fingers stay where they are).</summary>
    public void ClearPending() => _steps.Clear();

    public void Sample(InputSnapshot snapshot, long frame)
    {
        LastSampledFrame = frame;
        int kept = 0;
        for (int i = 0; i < _steps.Count; i++)
        {
            Step step = _steps[i];
            if (step.Frame <= frame)
            {
                Apply(step, snapshot);
            }
            else
            {
                _steps[kept++] = step;
            }
        }

        _steps.RemoveRange(kept, _steps.Count - kept);
        snapshot.MousePosition = _mouse;
        snapshot.Touches.AddRange(_fingers);
    }

    private void Apply(in Step step, InputSnapshot snapshot)
    {
        switch (step.Kind)
        {
            case StepKind.Move:
                _mouse = step.Position;
                break;
            case StepKind.Button:
                _mouse = step.Position;
                snapshot.ButtonEvents.Add(new ButtonEvent(step.Code, step.Down));
                break;
            case StepKind.Key:
                snapshot.KeyEvents.Add(new KeyEvent((Key)step.Code, step.Down));
                break;
            case StepKind.Text:
                snapshot.Text.Append(step.Text);
                break;
            case StepKind.Scroll:
                snapshot.ScrollDelta += step.Position;
                break;
            case StepKind.Touch:
                int index = IndexOfFinger(step.Code);
                if (index >= 0)
                {
                    _fingers[index] = new RawTouch(step.Code, step.Position);
                }
                else
                {
                    _fingers.Add(new RawTouch(step.Code, step.Position));
                }

                break;
            case StepKind.Lift:
                int lifted = IndexOfFinger(step.Code);
                if (lifted >= 0)
                {
                    _fingers.RemoveAt(lifted);
                }

                break;
            case StepKind.CancelTouches:
                _fingers.Clear();
                snapshot.TouchesCanceled = true;
                break;
        }
    }

    private int IndexOfFinger(int fingerId)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Keeps the steps ordered by frame, steps of one frame in the order they were added.</summary>
    private void Add(in Step step)
    {
        int at = _steps.Count;
        while (at > 0 && _steps[at - 1].Frame > step.Frame)
        {
            at--;
        }

        _steps.Insert(at, step);
    }

    private static void CheckButton(int button)
    {
        if ((uint)button >= InputSnapshot.ButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        }
    }

    private readonly record struct Step(long Frame, StepKind Kind, Vector2 Position, int Code, bool Down, string? Text);
}
