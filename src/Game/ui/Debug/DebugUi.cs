/*
 * Shows live health figures for one entity on a debug panel. Init binds the labels and hooks the
 * per-frame timer, and Setup must follow it, because it writes through those binds. Setup picks
 * the entity, works out which optional labels apply and computes the boss's reduced level once.
 * From then on each timer tick rereads the current health and turns that stored level into a
 * health figure. DeInit unhooks the timer and destroys the panel's object.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// A development panel ("DebugUi") over an enemy sector or a gate: its current health, for a plant boss the health it
/// will have once all its plants have fallen, and for a blocked octopus sector its level.
/// </summary>
public sealed class DebugUi : IPanelController
{
    public const string PanelName = Panels.DebugUi;

    /// <summary>
    /// Held in a field so that the same delegate instance is both added to and removed from the
    /// timer.
    /// </summary>
    private readonly Action _onUpdate;
    private Panel? _panel;
    private LabelBind _damageText = null!;
    private LabelBind _extraDamageText = null!;
    private LabelBind _levelText = null!;
    private SceneObjectBind _extraDamageObject = null!;
    private SceneObjectBind _levelObject = null!;
    /// <summary>
    /// -1 means no entity has been set up yet; OnUpdate skips negative values.
    /// </summary>
    private int _entity = -1;
    private EcsPool<HealthComponent>? _healthPool;
    private int _plantsMinLevel;
    private bool _listening;

    public DebugUi()
    {
        _onUpdate = OnUpdate;
    }

    public Transform? Root => _panel.IsAlive() ? _panel!.Transform : null;

    public string DamageText => _damageText.Text;

    public string ExtraDamageText => _extraDamageText.Text;

    public int PlantsMinLevel => _plantsMinLevel;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
        _damageText = panel.Bind<LabelBind>("DamageText");
        _extraDamageText = panel.Bind<LabelBind>("ExtraDamageText");
        _levelText = panel.Bind<LabelBind>("LevelText");
        _extraDamageObject = panel.Bind<SceneObjectBind>("ExtraDamageText");
        _levelObject = panel.Bind<SceneObjectBind>("LevelText");
        // The flag keeps a repeated Init from adding a second listener, while the binds above are
        // still renewed for the new panel.
        if (!_listening)
        {
            _listening = true;
            GlobalService.Timer.Update.AddListener(_onUpdate);
        }
    }

    public void Setup(int entity)
    {
        Pools pools = Data.Battle.Pools;
        EcsWorld? world = Data.Battle.Empty.World;
        _entity = entity;
        _healthPool = pools.HealthPool;
        bool boss = pools.PlantBossPool.Has(entity);
        _extraDamageObject.SceneObject.SetActive(boss);
        if (boss && world != null)
        {
            // Starts from the boss's own level and subtracts LevelToDecrease for each plant whose
            // BossId equals the boss's id. Level 20 with matching plants of 3 and 4 gives 13; the
            // clamp below would raise that to 15 if MinBossLevel were 15.
            _plantsMinLevel = pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 0;
            string? id = pools.IdPool.Has(entity) ? pools.IdPool.Get(entity).Id : null;
            foreach (int plant in world.Filter<EnemyPlantComponent>().End())
            {
                if (string.Equals(pools.EnemyPlantPool.Get(plant).BossId, id, StringComparison.Ordinal))
                {
                    _plantsMinLevel -= pools.EnemyPlantPool.Get(plant).LevelToDecrease;
                }
            }

            _plantsMinLevel = Math.Max(_plantsMinLevel, RemoteConfigWrapper.MinBossLevel);
        }

        bool blockedOctopus = pools.OctopusSectorPool.Has(entity) && pools.BlockedSectorPool.Has(entity);
        _levelObject.SceneObject.SetActive(blockedOctopus);
        if (blockedOctopus)
        {
            _levelText.Text = (pools.LevelPool.Has(entity) ? pools.LevelPool.Get(entity).Level : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Fills the texts now instead of leaving them stale until the next timer tick.
        OnUpdate();
    }

    public void DeInit()
    {
        if (_listening)
        {
            _listening = false;
            GlobalService.Timer.Update.RemoveListener(_onUpdate);
        }

        // The panel's object may already be gone by now, so it is destroyed only while alive.
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }

    private void OnUpdate()
    {
        // The null test must come first, as the rest reads the panel. If the entity loses its
        // health component, the labels keep their last text.
        if (_panel == null || !_panel.SceneObject.ActiveInHierarchy || _healthPool == null || _entity < 0 || !_healthPool.Has(_entity))
        {
            return;
        }

        _damageText.Text = _healthPool.Get(_entity).CurrentHealth.ToString();
        if (Data.Battle.Pools.PlantBossPool.Has(_entity) && Data.Configs.GatesConfig is { } gates)
        {
            // The level-to-health conversion uses the gates table, so this label stays unchanged
            // while that config is absent.
            _extraDamageText.Text = new LargeNumber(gates.GetGatesHealth(_plantsMinLevel)).ToString();
        }
    }
}
