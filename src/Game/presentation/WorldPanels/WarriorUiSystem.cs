using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Gives warriors and bombs their level panel once they have landed (or at once when asked), holds it over the unit
/// facing the camera container without turning about the vertical axis, and removes it when the unit is destroyed.
/// A panel whose unit, content and own place are those of its last placing, under the same camera view, container and
/// heights, would get the same target again and is left as it is.
/// </summary>
public sealed class WarriorUiSystem : WorldPanelSystem<WarriorUI>
{
    // What every target depends on besides its unit and panel, and a version that grows when any of it changes.
    private bool _cameraAlive;
    private CameraView _view;
    private Vector3 _container;
    private float _min;
    private float _max;
    private int _placingVersion;

    // A panel made in a frame stands where it was made until the next.
    protected override bool PlaceWhenMade => false;

    protected override EcsFilter Filter(EcsWorld world) => world.Filter<WarriorUIComponent>().End();

    protected override WarriorUI? PanelOf(Pools pools, int entity) => pools.WarriorUIPool.Get(entity).WarriorUI;

    protected override void Keep(Pools pools, int entity, WarriorUI? panel) => pools.WarriorUIPool.Get(entity).WarriorUI = panel;

    protected override void Forget(Pools pools, int entity) => pools.WarriorUIPool.Get(entity).WarriorUI = null;

    /// <summary>Once the unit has landed, or at once when asked; the markers are consumed when the panel is made.</summary>
    protected override WarriorUI? Make(Pools pools, int entity)
    {
        if (!pools.AnimationFinishedPool.Has(entity) && !pools.InstantWarriorUiCreationPool.Has(entity))
        {
            return null;
        }

        Transform? parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : null;
        if (parent == null)
        {
            return null;
        }

        WarriorUI? panel = Ui.ShowWorld<WarriorUI>(WarriorUI.PanelName, parent, new Vector3(0.5f, 0f, 0.5f));
        panel?.SetupWithWarrior(World, entity);
        pools.AnimationFinishedPool.Del(entity);
        pools.InstantWarriorUiCreationPool.Del(entity);
        return panel;
    }

    protected override void Place(Pools pools, int entity, WarriorUI panel) => Place(entity, panel, _placingVersion);

    protected override void BeforePlacing()
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        bool alive = camera.IsAlive();
        CameraView view = alive ? CameraView.Of(camera!) : default;
        Vector3 container = Data.Battle.Empty.CameraContainer?.Position ?? Vector3.Zero;
        float min = Data.Configs.GameConfig?.EnemyHpBarPosMin ?? 0.5f;
        float max = Data.Configs.GameConfig?.EnemyHpBarPosMax ?? 0.5f;
        if (alive != _cameraAlive || (alive && !view.Same(_view)) || container != _container || min != _min || max != _max)
        {
            _cameraAlive = alive;
            _view = view;
            _container = container;
            _min = min;
            _max = max;
            _placingVersion++;
        }
    }

    /// <summary>The height over the unit between the configured ends, by where the panel stands on the screen.</summary>
    public static float GetUiOffsetFromScreenPosition(Vector3 panelPosition)
    {
        float min = Data.Configs.GameConfig?.EnemyHpBarPosMin ?? 0.5f;
        float max = Data.Configs.GameConfig?.EnemyHpBarPosMax ?? 0.5f;
        Camera? camera = Data.Battle.Empty.MainCamera;
        float v = camera.IsAlive() ? camera!.WorldToViewportPoint(panelPosition).Y : 0f;
        return min + (Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * (max - min));
    }

    private static void Place(int entity, WarriorUI panel, int placingVersion)
    {
        Pools pools = Data.Battle.Pools;
        Transform? transform = panel.Transform;
        if (transform == null || !transform.SceneObject.IsAlive() || !pools.SceneObjectPool.Has(entity)
            || pools.SceneObjectPool.Get(entity).SceneObject is not { } unit || !unit.IsAlive())
        {
            return;
        }

        Vector3 current = transform.Position;
        Vector3 p = unit.Transform.Position;
        float d = pools.ContentTransformPool.Has(entity) && pools.ContentTransformPool.Get(entity).Content is { } content && content.SceneObject.IsAlive()
            ? content.LocalPosition.Z
            : 0f;
        if (!panel.KeepPlacing(placingVersion, current, p, d))
        {
            if (KeptResultsCheck.Enabled)
            {
                (Vector3 position, Vector3 facing) = Target(current, p, d);
                if (position != panel.TargetPosition || facing != panel.TargetForward)
                {
                    ErrorLog.Write("WarriorUiSystem: the panel of entity " + entity + " kept a target its unit, camera or heights no longer give");
                }
            }

            return;
        }

        (Vector3 target, Vector3 forward) = Target(current, p, d);
        panel.SetTargetPosition(target);
        panel.SetTargetForward(forward);
    }

    // The target over a unit at p whose content stands d deep, for a panel now at current, and its upright forward.
    private static (Vector3 Position, Vector3 Forward) Target(Vector3 current, Vector3 p, float d)
    {
        float offY = GetUiOffsetFromScreenPosition(current);
        Vector3 container = Data.Battle.Empty.CameraContainer?.Position ?? Vector3.Zero;
        Vector3 dir = current - container;
        float length = dir.Length();
        Vector3 n = length > 0.00001f ? dir / length : Vector3.Zero;
        return (new Vector3(p.X + 0.5f, p.Y + offY, p.Z + d), new Vector3(0f, n.Y, n.Z));
    }
}
