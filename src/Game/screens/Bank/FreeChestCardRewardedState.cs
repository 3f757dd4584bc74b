/*
 * Shows the card's look for an empty bank, either ready to open or already used. Init picks the
 * matching sub-object from RewardShown, and the base Setup then calls OnUpdate for the first
 * texts. Later timer updates rewrite the countdown when its key changes, and the button text when
 * the flag changes.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The free chest card while the bank holds none: one chest per production cycle for a rewarded ad.</summary>
public sealed class FreeChestCardRewardedState : BaseFreeChestCardState
{
    private LabelBind _notReadyPrice = null!;
    private SceneObjectBind _readyState = null!;
    private SceneObjectBind _notReadyState = null!;
    /// <summary>
    /// Null until the first update, so it equals neither true nor false and the button text is
    /// written at least once.
    /// </summary>
    private bool? _shownDisabled;

    public bool IsReadyShown => _readyState.SceneObject.ActiveSelf;

    public string NotReadyPrice => _notReadyPrice.Text;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        bool rewardShown = Data.Meta.BankFreeChest.RewardShown.Value;
        _readyState = panel.Bind<SceneObjectBind>("ReadyState");
        _notReadyState = panel.Bind<SceneObjectBind>("NotReadyState");
        _readyState.SceneObject.SetActive(!rewardShown);
        _notReadyState.SceneObject.SetActive(rewardShown);
        // Bound here because the base Setup calls OnUpdate, which writes to this label.
        _notReadyPrice = panel.Bind<LabelBind>("NotReadyPrice");
    }

    public override void OnUpdate()
    {
        long key = TimerKey(FreeChests, out _, out _);
        bool rewardShown = Data.Meta.BankFreeChest.RewardShown.Value;
        if (key == ShownKey && _shownDisabled == rewardShown)
        {
            return;
        }

        ShownKey = key;
        NextInText.Text = FreeChests.GetBankCardText();
        // A mere tick of the countdown skips this block, so the button text is not looked up each
        // second.
        if (_shownDisabled != rewardShown)
        {
            _shownDisabled = rewardShown;
            string text = rewardShown ? LocalisedTextSource.Get("UI.Bank.Disable") : LocalisedTextSource.Get("UI.Popup.OpenNow", "<sprite=8>");
            DescriptionText.Text = text;
            _notReadyPrice.Text = text;
        }
    }

    public override void OnClick() => ShowFreeChestPopup(false);
}
