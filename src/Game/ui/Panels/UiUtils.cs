using Halvorn.Engine;

namespace Client.Scripts.Ui;

/// <summary>Helpers for controllers that bind their panel's children.</summary>
public static partial class UiUtils
{
    /// <summary>Binds a button and gives it its game id and click sound setting.</summary>
    public static ActionBind CreateActionBind(Panel panel, string bindId, string buttonId, bool soundEnabled)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ActionBind bind = panel.Bind<ActionBind>(bindId);
        bind.ButtonId = buttonId;
        bind.SoundEnabled = soundEnabled;
        return bind;
    }

    /// <summary>Activates or deactivates an object only when its own state differs (per-frame looks write nothing when unchanged).</summary>
    public static void SetActiveIfChanged(SceneObject obj, bool active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>The own panel of a bound child.</summary>
    /// <exception cref="ArgumentException">The child has no panel.</exception>
    public static Panel PanelOf(SceneObjectBind bind)
    {
        ArgumentNullException.ThrowIfNull(bind);
        return bind.SceneObject.GetComponent<Panel>()
            ?? throw new ArgumentException("[" + bind.SceneObject.Name + "] has no Panel of its own", nameof(bind));
    }

    /// <summary>Binds a child that carries its own panel and initialises a new <typeparamref name="T"/> with it.</summary>
    public static T BindSubpanel<T>(Panel panel, string bindId)
        where T : ISubpanelController, new()
    {
        ArgumentNullException.ThrowIfNull(panel);
        SceneObject child = panel.Bind<SceneObjectBind>(bindId).SceneObject;
        Panel childPanel = child.GetComponent<Panel>()
            ?? throw new ArgumentException("Panel " + panel.Name + " incorrect binding: [" + bindId + "] has no Panel of its own", nameof(bindId));
        var controller = new T();
        controller.Init(childPanel);
        return controller;
    }
}
