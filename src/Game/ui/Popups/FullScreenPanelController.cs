using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;

namespace Client.Scripts.Ui;

/// <summary>
/// The base of the full-screen meta screens (bank, fortune wheel, generator cards, heroes, library, reward chest).
/// While at least one of them is open the field is silent and the music faded. The concrete screens call
/// <see cref="Init"/> and <see cref="DeInit"/> first in their own and destroy their own object.
/// </summary>
/// <remarks>
/// The level's panel manager counts the open screens, so a new level starts at none. Every open silences the field
/// again, also over another open screen; only closing the last one restores it.
/// </remarks>
public abstract class FullScreenPanelController : IPanelController
{
    private UiManager _ui = null!;

    public Panel Panel { get; private set; } = null!;

    public virtual void Init(Panel panel)
    {
        _ui = Service.Require<UiManager>(nameof(FullScreenPanelController));
        _ui.FullScreenPanelsOpen++;
        Panel = panel;
        AudioManager? audio = Service.TryGet<AudioManager>();
        audio?.EnableFieldSounds(false);
        audio?.MusicFade(true);
    }

    public virtual void DeInit()
    {
        int before = _ui.FullScreenPanelsOpen;
        _ui.FullScreenPanelsOpen--;
        if (before == 1)
        {
            AudioManager? audio = Service.TryGet<AudioManager>();
            audio?.EnableFieldSounds(true);
            audio?.MusicFade(false);
        }
    }
}

/// <summary>The base of the heads-up-display subpanels the main screen shows and hides as a group.</summary>
public class BaseScreenSubpanel : ISubpanelController
{
    public Panel Panel { get; private set; } = null!;

    public virtual void Init(Panel panel) => Panel = panel;

    public virtual void DeInit()
    {
    }

    public virtual void SetActive(bool isActive) => Panel.SceneObject.SetActive(isActive);
}
