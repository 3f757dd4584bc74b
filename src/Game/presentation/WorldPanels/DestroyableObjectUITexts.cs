using System.Globalization;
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

    public void UpdateHealth()
    {
        if (_timeLeftText != null && World != null)
        {
            _timeLeftText.Text = DestroyableObjectUI.LeftToDestroyText(World, _entity);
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
