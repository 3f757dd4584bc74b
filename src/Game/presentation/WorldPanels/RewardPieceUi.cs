/*
 * Shows one of two texts over a reward piece: the time left of its bubble, or the size of its
 * reward. Init has to come first, since it binds the labels and the objects that switch them on
 * and off. Setup then stores the entity and calls Update, which clears both modes and picks one
 * again. In timer mode the frame timer calls UpdateTimer until the bubble or the entity is gone,
 * and DeInit ends that listening before the scene object is destroyed.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The world panel over a reward piece ("RewardPieceUI"). While the piece is bubbled it counts the bubble down
/// ("TimerText", written only when the text changes); otherwise it shows the piece's reward count ("CountText") when
/// the piece is at a level with a reward of at least two.
/// </summary>
/// <remarks>Main thread only; the countdown is a frame-timer listener while the piece is bubbled.</remarks>
public sealed class RewardPieceUi : IPanelController
{
    public const string TimerTextBind = "TimerText";
    public const string CountTextBind = "CountText";

    private readonly Action _updateTimer;
    private Panel? _panel;
    private LabelBind? _timerText;
    private CountdownLabel? _timer;
    private LabelBind? _countText;
    private SceneObjectBind? _timerObj;
    private SceneObjectBind? _countObj;
    private int _entity = -1;
    /// <summary>
    /// True while _updateTimer is registered with the frame timer; it keeps the adds and removes in
    /// pairs.
    /// </summary>
    private bool _listening;

    public RewardPieceUi()
    {
        _updateTimer = UpdateTimer;
    }

    public Panel? Panel => _panel;

    public Transform? Transform => _panel?.Transform;

    public int Piece => _entity;

    public string TimerText => _timerText?.Text ?? string.Empty;

    public string CountText => _countText?.Text ?? string.Empty;

    /// <summary>
    /// The comparison with true also turns a missing bind, as before Init, into false.
    /// </summary>
    public bool IsTimerShown => _timerObj?.SceneObject.ActiveSelf == true;

    public bool IsCountShown => _countObj?.SceneObject.ActiveSelf == true;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        // Each text is bound twice under one name: as a label to write to and as a scene object to
        // show or hide.
        _timerText = panel.Bind<LabelBind>(TimerTextBind);
        _timer = new CountdownLabel(_timerText);
        _countText = panel.Bind<LabelBind>(CountTextBind);
        _timerObj = panel.Bind<SceneObjectBind>(TimerTextBind);
        _countObj = panel.Bind<SceneObjectBind>(CountTextBind);
        _timerObj.SceneObject.SetActive(false);
        _countObj.SceneObject.SetActive(false);
    }

    public void Setup(int entity)
    {
        _entity = entity;
        Update();
    }

    /// <summary>Timer mode while bubbled, count mode otherwise.</summary>
    public void Update()
    {
        // Before Init there is nothing to switch, so a call that early changes nothing on screen.
        if (_timerObj == null || _countObj == null)
        {
            return;
        }

        _timerObj.SceneObject.SetActive(false);
        _countObj.SceneObject.SetActive(false);
        // Dropping the old listener first lets Update run repeatedly on a bubbled piece without
        // registering the callback twice.
        StopTimer();
        if (!IsBubbled())
        {
            SetupCountText();
            return;
        }

        _timerObj.SceneObject.SetActive(true);
        if (GlobalService.IsCreated)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_updateTimer);
        }

        // Called once directly so that the label holds the current time as soon as it is shown,
        // not only after the next timer tick.
        UpdateTimer();
    }

    public void DeInit()
    {
        StopTimer();
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    private void SetupCountText()
    {
        Pools pools = Data.Battle.Pools;
        if (!IsAlive() || !pools.IdPool.Has(_entity))
        {
            return;
        }

        string id = pools.IdPool.Get(_entity).Id ?? string.Empty;
        // A piece without a level component is looked up as level 1.
        int level = pools.LevelPool.Has(_entity) ? pools.LevelPool.Get(_entity).Level : 1;
        Client.Scripts.Korvath.Configs.RewardPiecesRewardData? reward = Data.Configs.RewardPiecesConfig?.GetPieceReward(id, level);
        // A missing reward row and a count of 1 both leave the text hidden; a count of 2 is the
        // first to be shown, as "2".
        if (reward == null || reward.Count < 2)
        {
            return;
        }

        _countText!.Text = reward.Count.ToString(CultureInfo.InvariantCulture);
        _countObj!.SceneObject.SetActive(true);
    }

    private void UpdateTimer()
    {
        // Once the bubble is gone the timer hides and stops itself. The count text does not appear
        // from here; that takes another call to Update.
        if (!IsBubbled())
        {
            _timerObj?.SceneObject.SetActive(false);
            StopTimer();
            return;
        }

        _timer?.Show(Data.Battle.Pools.RewardPieceBubblePool.Get(_entity).TimeLeft);
    }

    private void StopTimer()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_updateTimer);
        }
    }

    private bool IsAlive()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() && _entity >= 0 && world.IsEntityAlive(_entity);
    }

    /// <summary>
    /// IsAlive is asked first, so the pool is not queried with -1 or with a dead entity.
    /// </summary>
    private bool IsBubbled() => IsAlive() && Data.Battle.Pools.RewardPieceBubblePool.Has(_entity);
}
