using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a freed generator ("GeneratorPanel"). Under "SubpanelParent" it holds at most one subpanel,
/// chosen by the generator's state: the ready subpanel while a set is on offer, the timeout subpanel while the
/// generator rests or waits for a recharge, none otherwise. Every state change replaces the subpanel, so a timeout
/// subpanel is always set up for the state it shows.
/// </summary>
/// <remarks>Main thread only; the panel follows its generator from a frame-timer listener between <see cref="Setup"/> and <see cref="DeInit"/>.</remarks>
public sealed class GeneratorUi : IPanelController
{
    public const string SubpanelParentBind = "SubpanelParent";

    private readonly Action _onUpdate;
    private Panel? _panel;
    private SceneObjectBind? _subpanelsParent;
    private GeneratorReadyUi? _readyUi;
    private GeneratorTimeoutUi? _timeoutUi;
    private int _generatorEntity = -1;
    private GeneratorState _lastGeneratorState = GeneratorState.Unknown;
    private bool _listening;

    public GeneratorUi()
    {
        _onUpdate = OnUpdate;
    }

    /// <summary>The panel's object; null after <see cref="DeInit"/>.</summary>
    public Panel? Panel => _panel;

    public Transform? Transform => _panel?.Transform;

    /// <summary>The generator the panel stands over; -1 before <see cref="Setup"/>.</summary>
    public int Generator => _generatorEntity;

    /// <summary>The ready subpanel while the generator offers a set, else null.</summary>
    public GeneratorReadyUi? ReadyUi => _readyUi;

    /// <summary>The timeout subpanel while the generator rests or waits for a recharge, else null.</summary>
    public GeneratorTimeoutUi? TimeoutUi => _timeoutUi;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _subpanelsParent = panel.Bind<SceneObjectBind>(SubpanelParentBind);
    }

    /// <summary>Binds the panel to its generator and starts following it; the subpanel for its state comes at once.</summary>
    public void Setup(int generatorEntity)
    {
        _generatorEntity = generatorEntity;
        if (!_listening && GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }

        OnUpdate();
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            if (GlobalService.IsCreated)
            {
                GlobalService.Timer.Update.RemoveListener(_onUpdate);
            }
        }

        DropReady();
        DropTimeout();
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    /// <summary>Acts only when the generator's state changed since the last look.</summary>
    public void OnUpdate()
    {
        if (!GeneratorSubpanels.TryGetGenerator(_generatorEntity, out GeneratorComponent generator) || generator.State == _lastGeneratorState)
        {
            return;
        }

        GeneratorState state = generator.State;
        UiManager ui = Service.UiManager;
        Transform? parent = _subpanelsParent?.SceneObject.Transform;
        switch (state)
        {
            case GeneratorState.ReadyToGenerate:
                if (_readyUi == null && parent != null)
                {
                    _readyUi = ui.CreateSubpanel<GeneratorReadyUi>(Subpanels.GeneratorReadyUI, parent);
                    _readyUi.Setup(_generatorEntity);
                }

                DropTimeout();
                break;
            case GeneratorState.Cooldown:
            case GeneratorState.ReadyToSkip:
                DropReady();
                DropTimeout();
                if (parent != null)
                {
                    _timeoutUi = ui.CreateSubpanel<GeneratorTimeoutUi>(Subpanels.GeneratorTimeoutUI, parent);
                    _timeoutUi.Setup(_generatorEntity);
                }

                break;
            default:
                DropReady();
                DropTimeout();
                break;
        }

        _lastGeneratorState = state;
    }

    private void DropReady()
    {
        _readyUi?.DeInit();
        _readyUi = null;
    }

    private void DropTimeout()
    {
        _timeoutUi?.DeInit();
        _timeoutUi = null;
    }
}
