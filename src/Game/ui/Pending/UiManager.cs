using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui;

/// <summary>
/// The panel manager's name table and its record of shown panels, as far as the game's rules need them: a panel is
/// shown by name and its controller handed back. The interface work adds the templates, the screen stack, world
/// panels and the shown and hidden events; this stand-in builds no panel and draws nothing.
/// </summary>
public sealed class UiManager : IService
{
    private readonly Dictionary<string, Func<object>> _mapping = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _shown = new(StringComparer.Ordinal);

    public void Init()
    {
    }

    public void DeInit()
    {
        _shown.Clear();
        _mapping.Clear();
    }

    /// <summary>Maps <paramref name="panelName"/> to the controller class <typeparamref name="T"/>.</summary>
    /// <exception cref="ArgumentException">The name is mapped already.</exception>
    public void AddMapping<T>(string panelName)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(panelName);
        _mapping.Add(panelName, static () => new T());
    }

    /// <summary>
    /// The controller of the named panel: the shown one when the panel is shown, otherwise a new controller of the
    /// mapped class, recorded as shown.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not mapped.</exception>
    public T Show<T>(string panelName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(panelName);
        if (!_shown.TryGetValue(panelName, out object? controller))
        {
            if (!_mapping.TryGetValue(panelName, out Func<object>? create))
            {
                throw new ArgumentException("Panel " + panelName + " not mapped to controller. Check LevelController.InitUiMapping()", nameof(panelName));
            }

            controller = create();
            _shown.Add(panelName, controller);
        }

        return (T)controller;
    }

    /// <summary>The shown controller of that panel, or null when the panel is not shown.</summary>
    public T? TryGet<T>(string panelName)
        where T : class =>
        _shown.TryGetValue(panelName, out object? controller) ? controller as T : null;

    /// <summary>Forgets the panel when it is shown; otherwise nothing.</summary>
    public void Hide(string panelName) => _shown.Remove(panelName);
}
