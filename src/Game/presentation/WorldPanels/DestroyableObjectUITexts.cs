using System.Globalization;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The texts half of a split health panel: the level and the time to destroy.</summary>
public sealed class DestroyableObjectUITexts
{
    private Panel? _panel;
    private LabelBind? _levelLabel;
    private LabelBind? _timeLeftText;
    private DestroyableObjectUI.Looks _looks;
    private int _entity = -1;
    private bool _isDamagedState;
    private int _lastSetLevel = -1;
    private TimeSpan _shownLeft = DestroyableObjectUI.NothingShown;

    public EcsWorld? World { get; private set; }

    public LabelBind? LevelLabel => _levelLabel;

    public LabelBind? TimeLeftText => _timeLeftText;

    public void Init(Panel panel)
    {
        _panel = panel;
        _looks = DestroyableObjectUI.Looks.Bind(panel);
    }

    public void Setup(EcsWorld world, int entity)
    {
        World = world;
        _entity = entity;
    }

    public void SetupAppearance()
    {
        if (World == null)
        {
            return;
        }

        Panel? look = _looks.Show(World, _entity, out _isDamagedState);
        _levelLabel = DestroyableObjectUI.Optional<LabelBind>(look, DestroyableObjectUI.LevelLabelBind);
        _timeLeftText = DestroyableObjectUI.Optional<LabelBind>(look, DestroyableObjectUI.TimeLeftTextBind);
        _shownLeft = DestroyableObjectUI.NothingShown;
        if (_levelLabel != null)
        {
            _lastSetLevel = DestroyableObjectUI.LevelOf(World, _entity);
            _levelLabel.Text = _lastSetLevel.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateLevel()
    {
        if (_levelLabel == null || World == null)
        {
            return;
        }

        DestroyableObjectUI.FollowLevel(World, _entity, _isDamagedState, _levelLabel, ref _lastSetLevel);
    }

    /// <summary>Whether the level rule would write the entity's level anew: the level shown and the entity's now.</summary>
    internal bool ShowsStaleLevel(out int shown, out int level)
    {
        shown = _lastSetLevel;
        level = 0;
        return _levelLabel != null && World != null && DestroyableObjectUI.LevelToWrite(World, _entity, _isDamagedState, _lastSetLevel, out level);
    }

    /// <summary>Whether the time-left label shows other than the text of the entity's estimate now: the text shown and that one.</summary>
    internal bool ShowsStaleTimeLeft(out string shown, out string left)
    {
        shown = _timeLeftText?.Text ?? string.Empty;
        left = _timeLeftText != null && World != null ? Service.AttackService.GetLeftToDestroyTimeString(World, _entity) : shown;
        return left != shown;
    }

    /// <summary>
    /// Whether the estimate the time-left label was last written from differs from a fresh walk of the attacks (the
    /// text is not read, which would make a string): the one written from and that one.
    /// </summary>
    internal bool ShowsStaleEstimate(out TimeSpan shown, out TimeSpan left)
    {
        shown = _shownLeft;
        left = _timeLeftText != null && World != null ? Service.AttackService.GetLeftToDestroyTime(World, _entity) : shown;
        return left != shown;
    }

    public void UpdateHealth()
    {
        if (_timeLeftText != null && World != null)
        {
            DestroyableObjectUI.FollowLeftToDestroy(World, _entity, _timeLeftText, ref _shownLeft);
        }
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
