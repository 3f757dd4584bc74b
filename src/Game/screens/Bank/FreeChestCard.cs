/*
 * Chooses between two looks of one card by the number of free chests and hands clicks to the
 * chosen one. Init binds both roots and starts listening for three global events; Setup stores the
 * row, and from then on each event leads to UpdateState. That method drops the current state
 * object and builds a new one, which brings a new entity and roll and resets its remembered texts.
 * DeInit reverses this and destroys the card's scene object.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The free chest card: the free state while the bank holds a chest, the rewarded state (one ad chest per
/// production cycle) while it holds none. It re-evaluates its state, with a fresh roll, whenever a chest is added,
/// a chest screen opens or the bank is shown.
/// </summary>
public sealed class FreeChestCard : BaseBankCardAppearance
{
    /// <summary>
    /// The three delegates are kept so that DeInit can remove the same instances that Init added.
    /// </summary>
    private readonly Action<ChestScreenShown> _onChestScreen;
    private readonly Action<BankScreenShownEvent> _onBankShown;
    private readonly Action<AddFreeChestEvent> _onChestAdded;
    private SceneObjectBind _freeState = null!;
    private SceneObjectBind _rewardedState = null!;
    private BaseFreeChestCardState? _currentState;
    private BankChestsData? _chestConfigData;

    public FreeChestCard()
    {
        _onChestScreen = _ => UpdateState();
        _onBankShown = _ => UpdateState();
        _onChestAdded = _ => UpdateState();
    }

    public BaseFreeChestCardState? CurrentState => _currentState;

    public override void Init(Panel panel)
    {
        base.Init(panel);
        _freeState = panel.Bind<SceneObjectBind>("FreeState");
        _rewardedState = panel.Bind<SceneObjectBind>("RewardedState");
        GlobalEventDispatcher events = Service.GlobalEvent;
        events.AddListener(_onChestScreen);
        events.AddListener(_onBankShown);
        events.AddListener(_onChestAdded);
    }

    public void Setup(BankChestsData row)
    {
        _chestConfigData = row ?? throw new ArgumentNullException(nameof(row));
        UpdateState();
    }

    public void UpdateState()
    {
        // An event can arrive between Init and Setup, when there is no row to show yet.
        if (_chestConfigData == null || Panel == null)
        {
            return;
        }

        // The old state goes first because its DeInit removes its timer listener and deactivates
        // its panel. Done after the new state's Init, it could switch off the root just turned on.
        _currentState?.DeInit();
        _freeState.SceneObject.SetActive(false);
        _rewardedState.SceneObject.SetActive(false);
        SceneObjectBind root;
        if (Data.Meta.BankFreeChest.FreeChestCount.Value <= 0)
        {
            root = _rewardedState;
            _currentState = new FreeChestCardRewardedState();
        }
        else
        {
            root = _freeState;
            _currentState = new ChestCardFreeState();
        }

        root.SceneObject.SetActive(true);
        // Init must precede Setup: it binds the labels and draws the entity that Setup uses for
        // the roll.
        _currentState.Init(UiUtils.PanelOf(root));
        _currentState.Setup(_chestConfigData);
    }

    public override void OnClick() => _currentState?.OnClick();

    public override void DeInit()
    {
        GlobalEventDispatcher events = Service.GlobalEvent;
        events.RemoveListener(_onChestScreen);
        events.RemoveListener(_onBankShown);
        events.RemoveListener(_onChestAdded);
        // The state lets go of the timer before the scene object with its labels is destroyed.
        _currentState?.DeInit();
        _currentState = null;
        if (Panel.IsAlive() && Panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(Panel.SceneObject);
        }

        base.DeInit();
    }
}
