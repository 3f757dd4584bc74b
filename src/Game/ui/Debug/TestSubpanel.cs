/*
 * Wires a handful of test controls to small handlers. Init binds the controls by name, subscribes
 * the handlers and writes the counter; DeInit undoes exactly those subscriptions before destroying
 * the panel's object. The counter lives in this object rather than in the panel, so it carries
 * over if the same instance is initialised again.
 */
using Client.Scripts.Tools.Audio;
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A development subpanel for trying the interface pieces by hand: a counter with its two buttons, a show/hide pair
/// that also switches the sounds, and an input field whose edits and submissions go to the log.
/// </summary>
public sealed class TestSubpanel : ISubpanelController
{
    private Panel? _panel;
    private ActionBind _addAction = null!;
    private ActionBind _subtractAction = null!;
    private ActionBind _showAction = null!;
    private ActionBind _hideAction = null!;
    private LabelBind _counterLabel = null!;
    private SceneObjectBind _testObject = null!;
    private InputBind _testInput = null!;
    /// <summary>
    /// Has no lower limit of its own: one subtraction from 0 shows "-1".
    /// </summary>
    private int _counter;

    public int Counter => _counter;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _addAction = panel.Bind<ActionBind>("AddButton");
        _subtractAction = panel.Bind<ActionBind>("SubtractButton");
        _showAction = panel.Bind<ActionBind>("ShowButton");
        _hideAction = panel.Bind<ActionBind>("HideButton");
        _counterLabel = panel.Bind<LabelBind>("CounterLabel");
        _testObject = panel.Bind<SceneObjectBind>("TestObject");
        _testInput = panel.Bind<InputBind>("TestInput");
        _addAction.Triggered += OnAdd;
        _subtractAction.Triggered += OnSubtract;
        _showAction.Triggered += OnShow;
        _hideAction.Triggered += OnHide;
        _testInput.Changed += OnInputChanged;
        _testInput.Submited += OnInputSubmitted;
        // Replaces whatever text the label came with, so it agrees with the counter before the
        // first click.
        WriteCounter();
    }

    public void DeInit()
    {
        // Covers a call before Init, when the binds are still null, and a repeated call after the
        // panel was released.
        if (_panel == null)
        {
            return;
        }

        // Handlers come off before the object is destroyed, and each line here pairs with one in
        // Init; a handler added there needs its removal here.
        _addAction.Triggered -= OnAdd;
        _subtractAction.Triggered -= OnSubtract;
        _showAction.Triggered -= OnShow;
        _hideAction.Triggered -= OnHide;
        _testInput.Changed -= OnInputChanged;
        _testInput.Submited -= OnInputSubmitted;
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    private static void OnInputChanged(string text) => EngineLog.Log("changed: " + text);

    private static void OnInputSubmitted(string text) => EngineLog.Log("submited: " + text);

    /// <summary>
    /// Applies the switch to the audio manager if one is registered, and records it in the settings
    /// either way, so the stored value changes even without a manager.
    /// </summary>
    private static void SetSounds(bool enabled)
    {
        Service.TryGet<AudioManager>()?.EnableSounds(enabled);
        Data.Settings.SoundEnabled.Value = enabled;
    }

    private void OnAdd()
    {
        _counter++;
        WriteCounter();
    }

    private void OnSubtract()
    {
        _counter--;
        WriteCounter();
    }

    private void OnShow()
    {
        _testObject.SceneObject.SetActive(true);
        SetSounds(true);
    }

    private void OnHide()
    {
        _testObject.SceneObject.SetActive(false);
        SetSounds(false);
    }

    /// <summary>
    /// Both click handlers and Init go through here, so a new way of changing the counter must call
    /// it too. The invariant culture keeps the digits and sign the same on every device.
    /// </summary>
    private void WriteCounter() => _counterLabel.Text = _counter.ToString(CultureInfo.InvariantCulture);
}
