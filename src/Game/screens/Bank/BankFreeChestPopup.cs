/*
 * Runs the free chest's claim popup, where the reward comes either from a chest in stock or from a
 * watched ad. Init takes the chest service, binds the panel and listens for added chests; Setup
 * then runs SetupButtons, which picks one button from the saved chest count and the RewardShown
 * flag. SetupText joins the global timer, so OnUpdate keeps the countdown text current. Both claim
 * paths fix the chest id, call UseChest and end in ApplyChestReward. DeInit takes back the
 * subscriptions made along the way.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The free chest's popup ("FreeChestPopup"): the free button while the bank holds a chest, else the rewarded-ad
/// button once per production cycle, else the disabled button. A chest added while it is open switches it at once.
/// </summary>
public sealed class BankFreeChestPopup : BankChestPopupBase
{
    public const string PanelName = "FreeChestPopup";
    public const string FreeButtonId = "FreeChestPopup_Free";

    private readonly Action _onUpdate;
    private readonly Action<AddFreeChestEvent> _onChestAdded;
    private readonly Action<bool> _onAdsFinished;
    private AdsPriceButton? _adsButton;
    private ActionBind _claimButton = null!;
    private LocalisedLabelBind _nextInText = null!;
    private LocalisedLabelBind _freeButtonText = null!;
    private LocalisedLabelBind _disableButtonText = null!;
    private SceneObjectBind _buttonObj = null!;
    private SceneObjectBind _freeButton = null!;
    private SceneObjectBind _disableButton = null!;
    /// <summary>
    /// Keeps the timer subscription single when SetupText runs again, and tells DeInit whether
    /// there is one to remove.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Starts at a value no ordinary key is expected to have, so the first OnUpdate writes the
    /// text.
    /// </summary>
    private long _shownKey = long.MinValue;
    private FreeChestService _freeChests = null!;

    public BankFreeChestPopup()
    {
        _onUpdate = OnUpdate;
        // The lambda is kept in a field because removal needs the same delegate instance; writing
        // it again in DeInit would not be sure to match.
        _onChestAdded = _ => SetupButtons();
        _onAdsFinished = AdsFinishedCallback;
    }

    public override string PopupName => PanelName;

    public override string HeaderLocale => "UI.Bank.FreeChestConfirm.Title";

    /// <summary>
    /// An empty stored id means the chest is not fixed yet: the first read asks the service and
    /// stores the answer. Later reads return the stored id, even after UseChest has moved the
    /// service on.
    /// </summary>
    public override string ChestId
    {
        get
        {
            if (StoredChestId.Length == 0)
            {
                StoredChestId = _freeChests.GetCurrentChestId();
            }

            return StoredChestId;
        }
    }

    public ActionBind ClaimButton => _claimButton;

    public AdsPriceButton? PriceButton => _adsButton;

    public bool IsFreeButtonShown => _freeButton.SceneObject.ActiveSelf;

    public bool IsAdsButtonShown => _buttonObj.SceneObject.ActiveSelf;

    public bool IsDisableButtonShown => _disableButton.SceneObject.ActiveSelf;

    public string NextText => _nextInText.Text;

    public override void Init(Panel panel)
    {
        _freeChests = Service.Require<FreeChestService>(nameof(BankFreeChestPopup));
        base.Init(panel);
        _buttonObj = panel.Bind<SceneObjectBind>("ButtonObj");
        _freeButton = panel.Bind<SceneObjectBind>("FreeButton");
        _disableButton = panel.Bind<SceneObjectBind>("DisableButton");
        _claimButton = UiUtils.CreateActionBind(panel, "FreeButton", FreeButtonId, true);
        _claimButton.Triggered += ClaimButtonOnTriggered;
        _nextInText = panel.Bind<LocalisedLabelBind>("NextInText");
        _freeButtonText = panel.Bind<LocalisedLabelBind>("FreeButtonText");
        _disableButtonText = panel.Bind<LocalisedLabelBind>("DisableButtonText");
        Service.GlobalEvent.AddListener(_onChestAdded);
    }

    public override void Setup(string chestId, BankChestsData row, RewardData rewardData, int bankEntity, bool canShowInterstitial)
    {
        base.Setup(chestId, row, rewardData, bankEntity, canShowInterstitial);
        SetupButtons();
    }

    protected override void SetupText()
    {
        base.SetupText();
        if (GlobalService.IsCreated && !_listening)
        {
            GlobalService.Timer.Update.AddListener(_onUpdate);
            _listening = true;
        }

        _freeButtonText.SetLocalisation("UI.Bank.FreeButton");
        _disableButtonText.SetLocalisation("UI.Bank.NotReadyButton");
        // Called directly so that the text is filled at once, and also when GlobalService does not
        // exist and no timer tick will come.
        OnUpdate();
    }

    /// <summary>The timer text, rebuilt only when the count or the whole seconds left change.</summary>
    public void OnUpdate()
    {
        long key = BaseFreeChestCardState.TimerKey(_freeChests, out bool full, out int count);
        if (key == _shownKey)
        {
            return;
        }

        _shownKey = key;
        _nextInText.Text = full ? BaseFreeChestCardState.ReadyText(count) : _freeChests.GetBankPopupText();
    }

    /// <summary>
    /// The stock is tested before the ad flag, so a waiting chest wins. With count 1 and
    /// RewardShown true the free button shows; with 0 and true the disabled one; with 0 and false
    /// the ads button. It may run repeatedly, as each run first hides all three and drops the old
    /// ads button.
    /// </summary>
    public void SetupButtons()
    {
        _buttonObj.SceneObject.SetActive(false);
        _freeButton.SceneObject.SetActive(false);
        _disableButton.SceneObject.SetActive(false);
        ReleaseAdsButton();
        if (Data.Meta.BankFreeChest.FreeChestCount.Value > 0)
        {
            _freeButton.SceneObject.SetActive(true);
            return;
        }

        if (Data.Meta.BankFreeChest.RewardShown.Value)
        {
            _disableButton.SceneObject.SetActive(true);
            return;
        }

        _buttonObj.SceneObject.SetActive(true);
        _adsButton = new AdsPriceButton();
        _adsButton.Init(UiUtils.PanelOf(_buttonObj));
        string text = LocalisedTextSource.Get("UI.Popup.OpenNow", "<sprite=8>");
        _adsButton.Setup(Service.VelbrinService.FreeChest, text, text);
        _adsButton.EventFinishedCallback += _onAdsFinished;
    }

    public override void DeInit()
    {
        ReleaseAdsButton();
        _claimButton.Triggered -= ClaimButtonOnTriggered;
        Service.GlobalEvent.RemoveListener(_onChestAdded);
        // The timer is reached through GlobalService, so the removal is skipped once that is gone;
        // the flag is cleared either way.
        if (_listening && GlobalService.IsCreated)
        {
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        _listening = false;
        base.DeInit();
    }

    private void ClaimButtonOnTriggered()
    {
        // The id is read before the chest is used: using it moves the sequence to the next chest.
        _ = ChestId;
        _freeChests.UseChest();
        ApplyChestReward(SourceType.Free);
    }

    private void AdsFinishedCallback(bool success)
    {
        // An unsuccessful ad changes nothing here: the chest, the flag and the button's
        // subscription stay as they were.
        if (!success)
        {
            return;
        }

        // Fixes the id before UseChest, for the same reason as in the free claim.
        _ = ChestId;
        // Records the ad as used, so that SetupButtons shows the disabled button while no chest is
        // in stock.
        Data.Meta.BankFreeChest.RewardShown.Value = true;
        _freeChests.UseChest();
        ApplyChestReward(SourceType.Ads);
    }

    /// <summary>
    /// Does nothing without an ads button, so SetupButtons and DeInit can both call it
    /// unconditionally. The callback is detached before the button is torn down, and clearing the
    /// field prevents a second teardown.
    /// </summary>
    private void ReleaseAdsButton()
    {
        if (_adsButton == null)
        {
            return;
        }

        _adsButton.EventFinishedCallback -= _onAdsFinished;
        _adsButton.DeInit();
        _adsButton = null;
    }
}
