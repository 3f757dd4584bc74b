/*
 * Connects the invitation's texts and reward amount to a sign-in button subpanel, and listens to
 * that button instead of asking the sign-in service itself. Init binds the subpanel and subscribes
 * to it; a started sign-in and a press on the close button are reported to CloudSaveManager as
 * true and false, while a Success state closes the popup. DeInit takes the handlers off and then
 * shuts the subpanel down.
 */
using System.Globalization;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;

namespace Client.Scripts.Ui;

/// <summary>
/// "CloudSaveTutorialPopup": invites the player to sign in for the cloud copy and its crystal reward. A successful
/// sign-in closes it; whether the player started a sign-in from it or closed it is reported to the analytics.
/// </summary>
public sealed class CloudSaveTutorialPopup : BasePopup
{
    public const string Name = "CloudSaveTutorialPopup";

    private LocalisedLabelBind _descriptionText = null!;
    private LabelBind _rewardText = null!;
    private GameServicesLoginButton _loginButton = null!;

    public override string PopupName => Name;

    internal GameServicesLoginButton LoginButton => _loginButton;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _descriptionText = panel.Bind<LocalisedLabelBind>("DescriptionText");
        _descriptionText.SetLocalisation("UI.CloudSave.Tutorial.Text.GPG");
        panel.Bind<LocalisedLabelBind>("HeaderText").SetLocalisation("UI.CloudSave.Tutorial.Header");
        _rewardText = panel.Bind<LabelBind>("RewardText");
        // The invariant culture keeps the digits the same in every region, so a reward of 50 reads
        // "+50".
        _rewardText.Text = "+" + RemoteConfigWrapper.CloudSaveTutorialReward.ToString(CultureInfo.InvariantCulture);
        UiManager ui = Service.UiManager;
        _loginButton = ui.BindSubpanel<GameServicesLoginButton>(panel.Bind<SceneObjectBind>("LoginButton").SceneObject);
        _loginButton.LoginStateChanged += OnLoginStateChanged;
        _loginButton.LoginButtonClicked += OnLoginButtonClicked;
        if (CloseButton != null)
        {
            CloseButton.Triggered += OnCloseButton;
        }
    }

    public override void DeInit()
    {
        base.DeInit();
        _loginButton.LoginStateChanged -= OnLoginStateChanged;
        _loginButton.LoginButtonClicked -= OnLoginButtonClicked;
        if (CloseButton != null)
        {
            CloseButton.Triggered -= OnCloseButton;
        }

        // The popup bound this subpanel, so it must also end the button's polling and
        // subscriptions; its own handlers are already off by then.
        _loginButton.DeInit();
    }

    private void OnLoginStateChanged(GameServiceAuthState state)
    {
        // Other states, such as NotStarted after a sign-out or a failed attempt, leave the popup
        // open.
        if (state == GameServiceAuthState.Success)
        {
            CloseButtonOnTriggered();
        }
    }

    private static void OnLoginButtonClicked() => GlobalService.CloudSaveManager.LoginPopupResult(true);

    private static void OnCloseButton() => GlobalService.CloudSaveManager.LoginPopupResult(false);
}
