/*
 * Drives the image half of one entity's health panel. Init binds the looks and Setup names the
 * entity, both before SetupAppearance, which shows a look and takes the health bar from it for
 * UpdateHealthProgress to fill.
 */
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>The images half of a split health panel: the looks and the health bar.</summary>
public sealed class DestroyableObjectUIImages
{
    private Panel? _panel;
    private ImageBind? _healthProgress;
    private DestroyableObjectUI.Looks _looks;
    private EcsWorld? _world;
    private int _entity = -1;
    private bool _isDamagedState;

    public ImageBind? HealthProgress => _healthProgress;

    public string ActiveLook => _looks.ActiveName;

    public void Init(Panel panel)
    {
        _panel = panel;
        _looks = DestroyableObjectUI.Looks.Bind(panel);
    }

    public void Setup(EcsWorld world, int entity)
    {
        _world = world;
        _entity = entity;
    }

    public void SetupAppearance()
    {
        if (_world == null)
        {
            return;
        }

        Panel? look = _looks.Show(_world, _entity, out _isDamagedState);
        // The bar belongs to the look just shown, so it must be fetched again after each switch;
        // it stays null when that look has none.
        _healthProgress = DestroyableObjectUI.Optional<ImageBind>(look, DestroyableObjectUI.HealthProgressBind);
    }

    public void UpdateHealthProgress()
    {
        if (_healthProgress != null && _world != null)
        {
            // An entity that does not count as damaged gets 0, an empty bar, not a full one.
            _healthProgress.FillAmount = DestroyableObjectUI.IsDamaged(_world, _entity, out float fill) ? fill : 0f;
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
