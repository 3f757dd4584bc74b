using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.DebugMenu;

/// <summary>
/// Opens the debug menu: whoever sets <c>DebugData.DebugMenuShown</c> opens it (the Escape or back-quote key, a shake
/// on a phone, the floating button), and its close clears the flag. Makes the debug overlays of
/// <see cref="DebugItemsConfig.DebugUITemplates"/> when the level starts and takes them away when it ends. Registered
/// only in a development composition, after the last service of the level.
/// </summary>
public sealed class DebugService : IService
{
    /// <summary>Seconds a shake is measured over once it started.</summary>
    public const float ShakeMeasureTime = 0.5f;

    /// <summary>The acceleration that starts measuring a shake.</summary>
    public const float ShakeTriggerValue = 1f;

    public const float ShakeCompareValue = 2f;
    public const float ShakeCompareValueTablet = 1.1f;

    private readonly Action<bool, bool> _showDebugMenu;
    private readonly Action _updateKeyboard;
    private readonly Action _updateAcceleration;
    private SceneObject[] _debugUis = Array.Empty<SceneObject>();
    private float _shakeThresholdValue = ShakeCompareValue;
    private float _shakeTimeLeft;
    private float _shakeMin;
    private float _shakeMax;
    private string? _openAtFirstBattle;
    private DDMMain? _menu;

    public DebugService()
    {
        _showDebugMenu = ShowDebugMenu;
        _updateKeyboard = UpdateKeyboard;
        _updateAcceleration = UpdateAcceleration;
    }

    /// <summary>The open menu, or null.</summary>
    public DDMMain? Menu => _menu.IsAlive() ? _menu : null;

    /// <summary>The overlays this level made.</summary>
    public IReadOnlyList<SceneObject> DebugUis => _debugUis;

    public void Init()
    {
        Data.Debug.DebugMenuShown.Changed += _showDebugMenu;
        if (PlatformUtils.IsMobile())
        {
            _shakeThresholdValue = IsTablet() ? ShakeCompareValueTablet : ShakeCompareValue;
            GlobalService.Timer.Update.AddListener(_updateAcceleration);
        }
        else
        {
            GlobalService.Timer.Update.AddListener(_updateKeyboard);
        }

        _openAtFirstBattle = DevelopmentTools.TakeMenuAtFirstBattle();
        CreateOverlays();
    }

    public void DeInit()
    {
        Data.Debug.DebugMenuShown.Changed -= _showDebugMenu;
        foreach (SceneObject overlay in _debugUis)
        {
            if (overlay.IsAlive())
            {
                SceneObject.Destroy(overlay);
            }
        }

        _debugUis = Array.Empty<SceneObject>();
        GlobalService.Timer.Update.RemoveListener(_updateKeyboard);
        GlobalService.Timer.Update.RemoveListener(_updateAcceleration);
        if (_menu.IsAlive())
        {
            SceneObject.Destroy(_menu!.SceneObject);
        }

        _menu = null;
    }

    /// <summary>A diagonal above 7 inches, or a screen less than 1.6 times as high as it is wide.</summary>
    public static bool IsTablet()
    {
        int w = Screen.Width;
        int h = Screen.Height;
        float dpi = Screen.Dpi;
        double diagonal = Math.Sqrt(unchecked((w * w) + (h * h))) / (dpi > 0f ? dpi : 96f);
        return diagonal > 7d || PlatformUtils.IsIpadResolution();
    }

    /// <summary>Listener of <c>DebugMenuShown</c>: a change to true opens the menu on its main page.</summary>
    public void ShowDebugMenu(bool previous, bool show)
    {
        if (!show)
        {
            return;
        }

        if (Data.Configs.DebugItems is not { MainTemplate: { } template } config)
        {
            ErrorLog.Write("DebugService.ShowDebugMenu: the debug menu's templates are not loaded");
            Data.Debug.DebugMenuShown.Value = false;
            return;
        }

        _menu = template.Instantiate(null).GetComponent<DDMMain>();
        if (_menu == null)
        {
            ErrorLog.Write("DebugService.ShowDebugMenu: the menu template has no DDMMain");
            Data.Debug.DebugMenuShown.Value = false;
            return;
        }

        _menu.Init(config, OnDebugMenuClosed);
    }

    public void OnDebugMenuClosed()
    {
        _menu = null;
        Data.Debug.DebugMenuShown.Value = false;
    }

    /// <summary>Opens the menu (when shut) and, when <paramref name="title"/> names a page of the main page, that page.</summary>
    public void OpenMenu(string? title)
    {
        Data.Debug.DebugMenuShown.Value = true;
        if (Menu is { } menu && !string.IsNullOrEmpty(title) && !menu.OpenPage(title))
        {
            ErrorLog.Write("DebugService.OpenMenu: the menu has no page " + title);
        }
    }

    /// <summary>Shows the console overlay, when this level has one.</summary>
    public void ShowConsole()
    {
        foreach (SceneObject overlay in _debugUis)
        {
            if (overlay.IsAlive() && overlay.GetComponent<DebugConsoleUi>() is { } console)
            {
                console.Show();
                return;
            }
        }
    }

    /// <summary>One frame of the shake watch on the device's sideways acceleration <paramref name="x"/>.</summary>
    public void StepShake(float x, float unscaledDeltaTime)
    {
        if (_shakeTimeLeft < 0f)
        {
            if (Math.Abs(x) > ShakeTriggerValue)
            {
                _shakeTimeLeft = ShakeMeasureTime;
            }

            _shakeMin = x;
            _shakeMax = x;
            return;
        }

        _shakeMin = Math.Min(_shakeMin, x);
        _shakeMax = Math.Max(_shakeMax, x);
        _shakeTimeLeft -= unscaledDeltaTime;
        if (_shakeTimeLeft <= 0f)
        {
            _shakeTimeLeft = -1f;
            if (_shakeMin < -_shakeThresholdValue && _shakeMax > _shakeThresholdValue)
            {
                Data.Debug.DebugMenuShown.Value = true;
            }
        }
    }

    private void UpdateAcceleration()
    {
        // The engine reads no acceleration sensor: the desktop has none, so a phone build would see no movement.
        StepShake(0f, Time.UnscaledDeltaTime);
        OpenAtFirstBattle();
    }

    private void UpdateKeyboard()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.BackQuote))
        {
            Data.Debug.DebugMenuShown.Value = true;
        }

        OpenAtFirstBattle();
    }

    private void OpenAtFirstBattle()
    {
        if (_openAtFirstBattle is not { } page || !Data.Battle.Empty.GameStarted.Value || SceneLoaderBusy())
        {
            return;
        }

        _openAtFirstBattle = null;
        OpenMenu(page);
    }

    private static bool SceneLoaderBusy() => Client.Scripts.Korvath.Loading.SceneLoader.IsActive;

    private void CreateOverlays()
    {
        if (Data.Configs.DebugItems is not { } config)
        {
            return;
        }

        var made = new List<SceneObject>();
        foreach (Template template in config.DebugUITemplates)
        {
            if (template != null)
            {
                made.Add(template.Instantiate(null));
            }
        }

        _debugUis = made.ToArray();
    }
}
