namespace Halvorn.Engine;

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A finger (or the mirrored mouse) in this frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// Input of the current frame derived from the sampled snapshots: touches with phases, mouse buttons, keys, text and
/// the scroll wheel. Read through the <see cref="Input"/> facade.
/// </summary>
public sealed partial class InputState
{
    private readonly Runtime _runtime;

    internal InputState(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Mirror the mouse as finger 0 (the desktop's <c>--touch-input</c>).</summary>
    public bool MouseAsTouch { get; set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public string TextInput { get; private set; } = string.Empty;

    public int TouchCount => 0;

    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetMouseButtonDown(int button) => false;

    public bool GetMouseButton(int button) => false;

    public bool GetMouseButtonUp(int button) => false;

    public bool GetKeyDown(Key key) => false;

    public bool GetKey(Key key) => false;

    public bool GetKeyUp(Key key) => false;

    internal void BeginFrame(InputSnapshot snapshot)
    {
        MousePosition = snapshot.MousePosition;
        ScrollDelta = snapshot.ScrollDelta;
        TextInput = snapshot.Text.Length == 0 ? string.Empty : snapshot.Text.ToString();
        _ = _runtime;
    }
}
