using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The controller of the panel "GeneratorCardScreen", which shows the cards a reward gave. The screen itself is not
/// built yet: its panel is empty, and it closes as soon as it is set up, so the cards are added without a screen.
/// </summary>
public sealed class GeneratorCardScreen : IPanelController
{
    private Panel? _panel;

    /// <summary>The card last set up; null before <see cref="Setup"/>.</summary>
    public string? CardId { get; private set; }

    public int Amount { get; private set; }

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    /// <summary>Sets the screen up with the cards won; called right after the screen is shown. Closes it at once.</summary>
    public void Setup(string cardId, int amount)
    {
        ArgumentNullException.ThrowIfNull(cardId);
        CardId = cardId;
        Amount = amount;
        Service.Require<UiManager>(nameof(GeneratorCardScreen)).Hide(Panels.GeneratorCardScreen);
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
