using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;

namespace Client.Scripts.Ui;

/// <summary>
/// The base of the full-screen meta screens (bank, fortune wheel, generator cards, heroes, library, reward chest).
/// While at least one of them is open the field is silent and the music faded. The concrete screens call
/// <see cref="Init"/> and <see cref="DeInit"/> first in their own and destroy their own object.
/// </summary>
/// <remarks>
/// The count of open screens is process-wide and never reset: the panel manager de-initialises every open screen
/// when a battle ends, so it is back at 0 between levels. Every open silences the field again, also over another
/// open screen; only closing the last one restores it.
/// </remarks>
public abstract class FullScreenPanelController : IPanelController
{
    private static int _fullScreenPanelsOpen;

    public Panel Panel { get; private set; } = null!;

    /// <summary>The number of full-screen screens between their init and de-init.</summary>
    public static int FullScreenPanelsOpen => _fullScreenPanelsOpen;

    public virtual void Init(Panel panel)
    {
        _fullScreenPanelsOpen++;
        Panel = panel;
        AudioManager? audio = Service.AudioManager;
        audio?.EnableFieldSounds(false);
        audio?.MusicFade(true);
    }

    public virtual void DeInit()
    {
        int before = _fullScreenPanelsOpen;
        _fullScreenPanelsOpen--;
        if (before == 1)
        {
            AudioManager? audio = Service.AudioManager;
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
