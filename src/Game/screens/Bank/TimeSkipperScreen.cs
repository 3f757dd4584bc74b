using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.UI;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The time-skip result screen ("TimeSkipperScreen"): a short animation that counts a skip's length and the gold the
/// buildings earn in it up from zero, sends gold icons to the main screen's counter and closes itself after
/// <see cref="TotalDuration"/> seconds. It shows an estimate only: the gold itself comes from the buildings while the
/// clock runs the skipped time. It has no close button.
/// </summary>
public class TimeSkipperScreen : IPanelController
{
    public const string ScreenPanelName = "TimeSkipperScreen";
    public const string AnalyticsScreenId = "ui_timeskip_screen";
    public const string FlightItem = "EnemyReward";
    public const float StartDelay = 0.3f;

    /// <summary>From the show to the close: the delay, the seven steps and the closing interval.</summary>
    public const float TotalDuration = StartDelay + 0.2f + 0.1f + 0.1f + 1.5f + 0.2f + 0.2f + 0.5f;

    private Panel? _panel;
    private ResourcesTopPanel? _resourcesTopPanel;
    private LocalisedLabelBind _priceDescription = null!;
    private LabelBind _timeHeader = null!;
    private LabelBind _rewardText = null!;
    private LabelBind _iconTime = null!;
    private ImageBind _icon = null!;
    private SceneObjectBind _rewardRoot = null!;
    private SceneObjectBind _iconRoot = null!;
    private CanvasGroupBind _canvasGroup = null!;
    private BankTimeSkipper? _row;
    private Sequence? _sequence;
    private bool _released;

    /// <summary>The panel name the screen hides itself under.</summary>
    public virtual string PanelName => ScreenPanelName;

    public BankTimeSkipper? Row => _row;

    public string RewardText => _rewardText.Text;

    public string TimeHeader => _timeHeader.Text;

    public string IconTime => _iconTime.Text;

    /// <summary>True while the show animation runs.</summary>
    public bool IsPlaying => _sequence != null;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _priceDescription = panel.Bind<LocalisedLabelBind>("PriceDescriptionText");
        _timeHeader = panel.Bind<LabelBind>("TimeHeader");
        _rewardText = panel.Bind<LabelBind>("RewardText");
        _iconTime = panel.Bind<LabelBind>("IconTime");
        _icon = panel.Bind<ImageBind>("Icon");
        _rewardRoot = panel.Bind<SceneObjectBind>("RewardRoot");
        _iconRoot = panel.Bind<SceneObjectBind>("IconRoot");
        _canvasGroup = panel.Bind<CanvasGroupBind>("CanvasGroup");
        _resourcesTopPanel = UiUtils.BindSubpanel<ResourcesTopPanel>(panel, "TopPanel");
        _resourcesTopPanel.Setup(AnalyticsScreenId);
    }

    public void Setup(BankTimeSkipper row)
    {
        ArgumentNullException.ThrowIfNull(row);
        Setup(row, BaseBankCardAppearance.BankIcon(row.Icon));
    }

    /// <summary>Shows a skip with its own icon (the portal's and the HUD bonus's big reward sprite) and plays the animation.</summary>
    public void Setup(BankTimeSkipper row, Sprite? sprite)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        TimeSkipperService texts = Service.Get<TimeSkipperService>();
        _icon.Sprite = sprite;
        _iconTime.Text = texts.GetPopupLocale(row.TimeSkipperActivationTime);
        _priceDescription.SetLocalisation("UI.TimerSkipper.ResultSoft");
        _rewardText.Text = "0";
        _timeHeader.Text = texts.GetScreenLocale(TimeSpan.Zero);
        Play(row.TimeSkipperActivationTime, texts);
    }

    public virtual void DeInit()
    {
        Release();
        _resourcesTopPanel?.DeInit();
        _resourcesTopPanel = null;
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    private void Play(int minutes, TimeSkipperService texts)
    {
        Release();
        _released = false;
        _canvasGroup.Alpha = 0f;
        _timeHeader.Alpha = 0f;
        var iconRoot = (RectTransform)_iconRoot.SceneObject.Transform;
        Vector2 end = iconRoot.AnchoredPosition;
        float screenHeight = (_panel?.Transform as RectTransform)?.Rect.Height ?? 1920f;
        Vector2 start = new(0f, end.Y + screenHeight);
        iconRoot.AnchoredPosition = start;
        LargeNumber income = BankTimeSkipperCard.Income(minutes);
        Transform rewardRoot = _rewardRoot.SceneObject.Transform;
        Sequence sequence = Tweens.Sequence().SetTarget(this);
        sequence.AppendInterval(StartDelay)
            .Append(Step(0f, 1f, 0.2f, v => iconRoot.AnchoredPosition = start + ((end - start) * Math.Clamp(v, 0f, 1f))))
            .Append(Step(0f, 1f, 0.1f, v => _timeHeader.Alpha = v))
            .Append(Step(0f, 1f, 0.1f, v => _canvasGroup.Alpha = v))
            .Append(Step(0f, 1f, 1.5f, v =>
            {
                double share = Math.Clamp(v, 0f, 1f);
                _timeHeader.Text = texts.GetScreenLocale(TimeSpan.FromMinutes(minutes * share));
                _rewardText.Text = (income * share).ToStringFormatted(3);
            }))
            .Append(Step(1f, 2f, 0.2f, v => rewardRoot.LocalScale = new Vector3(v, v, v)))
            .Append(Step(2f, 1f, 0.2f, v => rewardRoot.LocalScale = new Vector3(v, v, v)))
            .AppendCallback(FlyGold)
            .AppendInterval(0.5f)
            .OnComplete(OnSequenceComplete);
        _sequence = sequence;
    }

    private Tween Step(float from, float to, float duration, Action<float> onUpdate) => Tweens.Float(from, to, duration, onUpdate).SetTarget(this);

    private void FlyGold()
    {
        MainScreen? main = Service.UiManager.TryGet<MainScreen>(Panels.MainScreen);
        if (main == null)
        {
            return;
        }

        ResourcesTopPanel? bar = main.TryGetSubpanel<ResourcesTopPanel>();
        if (bar == null)
        {
            ErrorLog.Write("TimeSkipperScreen: resourcesTopPanel is NULL");
            return;
        }

        if (_rewardRoot.SceneObject.Transform is RectTransform from)
        {
            new FlyingMoney(FlightItem, from, bar.MoneyCounterTransform, -250f, -250f).StartFly(null);
        }
    }

    private void OnSequenceComplete()
    {
        _sequence = null;
        Service.UiManager.Hide(PanelName);
    }

    // Torn down before the end (the level ended, a hide from outside): the animation stops where it is, without its
    // close, and every tween of the screen goes once.
    private void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        Sequence? sequence = _sequence;
        _sequence = null;
        sequence?.Kill();
        Tweens.Kill(this);
    }
}

/// <summary>The result screen of a time skip won from a portal box or the HUD bonus ("TimeSkipperShadowScreen").</summary>
public sealed class TimeSkipperShadowScreen : TimeSkipperScreen
{
    public const string ShadowPanelName = "TimeSkipperShadowScreen";

    public override string PanelName => ShadowPanelName;
}
