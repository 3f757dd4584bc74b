/*
 * Runs one hero timer from its first display to the destruction of its scene object. Init comes
 * first, then SetHero, and after that the owner calls UpdateState repeatedly to keep the text
 * current. When no time is left, UpdateState starts CloseRoutine, which plays the closing
 * animation and ends in DeInit, where OnClose is raised and the object destroyed. A permanent hero
 * skips the countdown and goes only when DeInit is called from outside.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;

namespace Client.Scripts.Ui.Controllers;

/// <summary>One hero timer: the hero's icon and the time it has left, or the permanent mark.</summary>
public sealed class HeroTimeSubpanel : ISubpanelController
{
    public const string PermanentKey = "UI.MainScreen.HeroTimerPermanent";
    public const string MinutesKey = "UI.MainScreen.HeroTimerMin";
    public const string SecondsKey = "UI.MainScreen.HeroTimerSec";
    public const string OutKey = "UI.MainScreen.HeroTimerOut";

    /// <summary>How long a closing item waits for its animator's "Closed" state before it goes anyway.</summary>
    public const float ClosedStateTimeout = 2f;

    private static readonly int _closeHash = Animator.StringToHash("close");
    private static readonly int _graysacaleHash = Animator.StringToHash("grayscale");

    private ImageBind _heroIcon = null!;
    private AnimatorBind _animator = null!;
    private SceneObjectBind _permanentBorder = null!;
    private LocalisedLabelBind _timeText = null!;
    private Panel _panel = null!;
    private string _heroId = string.Empty;
    private bool _isHeroPermanent;
    private TimeSpan _timeLeft = TimeSpan.Zero;
    /// <summary>
    /// A value no real time can match, so the first UpdateState with time left writes the label.
    /// </summary>
    private long _shownSeconds = long.MinValue;
    /// <summary>
    /// Doubles as the closing flag: non-null from the start of the routine until DeInit.
    /// </summary>
    private RoutineHandle? _closeRoutine;
    private bool _deInitialised;
    private HeroService _heroes = null!;
    private TimeService _time = null!;

    public event Action<HeroTimeSubpanel>? OnStartCloseAnimation;

    public event Action<HeroTimeSubpanel>? OnClose;

    public string HeroId => _heroId;

    public Panel Panel => _panel;

    public string Text => _timeText.Text;

    public bool IsClosing => _closeRoutine != null;

    public bool IsPermanent => _isHeroPermanent;

    public void Init(Panel panel)
    {
        _panel = panel;
        _heroes = Service.Require<HeroService>(nameof(HeroTimeSubpanel));
        _time = Service.Require<TimeService>(nameof(HeroTimeSubpanel));
        _heroIcon = panel.Bind<ImageBind>("HeroIcon");
        _animator = panel.Bind<AnimatorBind>("Animator");
        _permanentBorder = panel.Bind<SceneObjectBind>("PermanentBorder");
        _timeText = panel.Bind<LocalisedLabelBind>("TimeText");
        _permanentBorder.SceneObject.SetActive(false);
    }

    /// <summary>
    /// For a timed hero the text is left to the next UpdateState. The permanent border is only ever
    /// switched on here; Init is what hides it.
    /// </summary>
    public void SetHero(string heroId)
    {
        _heroId = heroId;
        HeroesSummonServiceComponent summon = _heroes.Summon;
        _timeLeft = summon.GetLifetimeLeft(heroId);
        _heroIcon.Sprite = Data.Configs.HeroesObjectsConfig?.GetHeroTimerIcon(heroId);
        _isHeroPermanent = summon.IsHeroPermanentlySummoned(heroId);
        if (_isHeroPermanent)
        {
            _timeText.SetLocalisation(PermanentKey);
            _permanentBorder.SceneObject.SetActive(true);
        }
    }

    public void UpdateState()
    {
        if (_isHeroPermanent)
        {
            return;
        }

        _timeLeft = _heroes.Summon.GetLifetimeLeft(_heroId);
        // Less than one second still counts as running and is shown as such; closing starts only
        // at zero or below.
        if (_timeLeft > TimeSpan.Zero)
        {
            // Written only when the shown second changes: the label keeps its text otherwise.
            long seconds = (long)_timeLeft.TotalSeconds;
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                string time = _time.SecondsToString(_timeLeft.TotalSeconds);
                // The key follows the unrounded time: 60 seconds picks the minutes text, 59.9 the
                // seconds text.
                _timeText.SetLocalisation(_timeLeft.TotalMinutes >= 1d ? MinutesKey : SecondsKey, time);
            }

            return;
        }

        // UpdateState may keep being called during the closing animation, and this test stops it
        // from starting a second routine.
        if (_closeRoutine == null)
        {
            _timeText.SetLocalisation(OutKey);
            _closeRoutine = _panel.StartRoutine(CloseRoutine());
        }
    }

    public void DeInit()
    {
        if (_deInitialised)
        {
            return;
        }

        // Set before OnClose is raised, so a handler that calls DeInit again returns at once.
        _deInitialised = true;
        if (_panel.IsAlive())
        {
            _panel.StopAllRoutines();
        }

        _closeRoutine = null;
        OnClose?.Invoke(this);
        // Checked again because an OnClose handler may already have destroyed the panel.
        if (_panel.IsAlive() && _panel.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }
    }

    /// <summary>
    /// Greys the icon, announces the closing, holds for the configured time (none if the config is
    /// missing), then triggers the close animation and waits for its end state.
    /// </summary>
    private IEnumerator<Wait?> CloseRoutine()
    {
        _animator.SetTrigger(_graysacaleHash);
        OnStartCloseAnimation?.Invoke(this);
        float hide = Data.Configs.HeroesConfig?.GetHeroIconHideTime() ?? 0f;
        if (hide > 0f)
        {
            yield return Wait.Seconds(hide);
        }

        _animator.SetTrigger(_closeHash);
        yield return Wait.EndOfFrame;

        // A template without the "Closed" state would keep the item for ever: give up after a while.
        float waited = 0f;
        while (!_animator.IsStateActive("Closed") && waited < ClosedStateTimeout)
        {
            // With no current Runtime the full timeout is added in one step, so the loop ends
            // after a single further wait.
            waited += Runtime.Current?.Time.DeltaTime ?? ClosedStateTimeout;
            yield return Wait.NextFrame;
        }

        DeInit();
    }
}
