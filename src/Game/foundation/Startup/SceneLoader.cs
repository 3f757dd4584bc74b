using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Loading;

/// <summary>
/// The fading scene switch: a full-screen image fades to dark grey over the fade time, the scene loads, one frame is
/// skipped, the image fades back over the fade time, and the loader removes itself. Each frame advances the fade by
/// the unscaled frame time but at most <see cref="MaxStep"/>, so one long frame (such as the load itself) never
/// jumps it.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public const string TemplatePath = "Templates/Loading/SceneLoader";

    /// <summary>The largest step of the fade per frame, in seconds.</summary>
    public const float MaxStep = 0.035f;

    [Serialized]
    private Image? _fadeImage = null;

    private bool _isStarted;
    private bool _isLoadingScene;
    private bool _isExitFromScene;
    private bool _skipFrame;
    private string _sceneName = string.Empty;
    private float _fadeTime;
    private float _transitionTime;
    private Color _currentColor;
    private Action? _onLoadedCallback;

    /// <summary>True from <see cref="Load"/> until the loader has faded back in and removed itself.</summary>
    public static bool IsActive { get; private set; }

    /// <summary>The fade time spent so far in the current half of the switch.</summary>
    public float TransitionTime => _transitionTime;

    /// <summary>The colour last given to the fade image.</summary>
    public Color CurrentColor => _currentColor;

    /// <summary>True while the old scene is being left (before the load).</summary>
    public bool IsExitFromScene => _isExitFromScene;

    /// <summary>
    /// Makes a loader from the template "Templates/Loading/SceneLoader" and fades into <paramref name="sceneName"/>;
    /// <paramref name="onLoadedCallback"/> (optional) runs once, right after the new scene has loaded.
    /// </summary>
    public static SceneLoader Load(string sceneName, float fadeTime, Action? onLoadedCallback)
    {
        SceneLoader? loader = null;
        Template? template = Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            EngineLog.Error("SceneLoader: the template " + TemplatePath + " is missing; the switch runs without a fade image");
        }
        else
        {
            loader = template.Instantiate(null).GetComponent<SceneLoader>();
            if (loader == null)
            {
                EngineLog.Error("SceneLoader: the template " + TemplatePath + " has no SceneLoader; the switch runs without a fade image");
            }
        }

        loader ??= new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        loader.FadeToScene(sceneName, fadeTime, onLoadedCallback);
        IsActive = true;
        return loader;
    }

    /// <summary>Starts the switch: the fade image turns fully transparent dark grey, and the loader survives scene loads.</summary>
    public void FadeToScene(string sceneName, float fadeTime, Action? onLoadedCallback)
    {
        _sceneName = sceneName;
        _fadeTime = fadeTime;
        _onLoadedCallback = onLoadedCallback;
        _isStarted = true;
        _isExitFromScene = true;
        _transitionTime = 0f;
        _currentColor = new Color(0.05f, 0.05f, 0.05f, 0f);
        ApplyColor();
        Halvorn.Engine.Scenes.KeepAcrossLoads(SceneObject.Transform.Root.SceneObject);
    }

    /// <summary>Forgets the active flag (tests start every case from a fresh runtime).</summary>
    internal static void ResetForTests() => IsActive = false;

    protected override void Update()
    {
        if (!_isStarted || _isLoadingScene)
        {
            return;
        }

        if (_skipFrame)
        {
            _skipFrame = false;
            return;
        }

        _transitionTime += MathF.Min(Time.UnscaledDeltaTime, MaxStep);
        float t = _fadeTime > 0f ? Math.Clamp(_transitionTime / _fadeTime, 0f, 1f) : 1f;
        _currentColor.A = _isExitFromScene ? t : 1f - t;
        ApplyColor();
        if (_fadeTime > _transitionTime)
        {
            return;
        }

        if (_isExitFromScene)
        {
            _isLoadingScene = true;
            Halvorn.Engine.Scenes.SceneLoaded += OnSceneLoaded;
            Halvorn.Engine.Scenes.Load(_sceneName);
        }
        else
        {
            SceneObject.Destroy(SceneObject.Transform.Root.SceneObject);
            IsActive = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_isLoadingScene)
        {
            Halvorn.Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        Halvorn.Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _isLoadingScene = false;
        _isExitFromScene = false;
        _skipFrame = true;
        _transitionTime = 0f;
        Action? callback = _onLoadedCallback;
        _onLoadedCallback = null;
        callback?.Invoke();
    }

    private void ApplyColor()
    {
        if (_fadeImage != null)
        {
            _fadeImage.Color = _currentColor;
        }
    }
}
