namespace Halvorn.Engine;

/// <summary>
/// The ambient runtime's input of this frame. While an input field has the keyboard focus the keys are typed into it,
/// so no key reads as down here (typing "1" into a field must not also fire what the key 1 does in the game).
/// </summary>
public static class Input
{
    private static InputState State => Runtime.RequireCurrent().InputState;

    private static bool KeyboardCaptured => Runtime.RequireCurrent().Ui.EventSystem.KeyboardCaptured;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static Vector3 MousePosition => new(State.MousePosition, 0f);

    public static Vector2 ScrollDelta => State.ScrollDelta;

    public static string TextInput => State.TextInput;

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKeyDown(Key key) => !KeyboardCaptured && State.GetKeyDown(key);

    public static bool GetKey(Key key) => !KeyboardCaptured && State.GetKey(key);

    public static bool GetKeyUp(Key key) => !KeyboardCaptured && State.GetKeyUp(key);
}

/// <summary>The ambient runtime's scenes.</summary>
public static class Scenes
{
    private static SceneManager Manager => Runtime.RequireCurrent().Scenes;

    public static Scene ActiveScene => Manager.ActiveScene;

    public static bool IsLoading => Manager.IsLoading;

    public static event Action<Scene>? SceneLoaded
    {
        add => Manager.SceneLoaded += value;
        remove => Manager.SceneLoaded -= value;
    }

    public static void Load(string name) => Manager.Load(name);

    public static void Register(string name, Action<Scene> builder) => Manager.Register(name, builder);

    public static void KeepAcrossLoads(SceneObject root) => Manager.KeepAcrossLoads(root);
}
