namespace Client.Scripts.Ui;

/// <summary>The controller of a screen panel or a world-space panel, paired with a template whose root has a <see cref="Panel"/>.</summary>
public interface IPanelController
{
    /// <summary>Called once, right after the template was instantiated, with the new object's panel.</summary>
    void Init(Panel panel);

    /// <summary>Called once when the panel is hidden or destroyed; removes the controller's listeners and its object.</summary>
    void DeInit();
}

/// <summary>The controller of a subpanel inside another panel; its owner keeps it and calls <see cref="DeInit"/>.</summary>
public interface ISubpanelController
{
    void Init(Panel panel);

    void DeInit();
}
