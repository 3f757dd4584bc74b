using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Gives warriors and bombs their level panel once they have landed (or at once when asked), holds it over the unit
/// facing the camera container without turning about the vertical axis, and removes it when the unit is destroyed.
/// </summary>
public sealed class WarriorUiSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _warriors = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _warriors = _world.Filter<WarriorUIComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        UiManager? ui = Service.TryGet<UiManager>();
        foreach (int entity in _warriors)
        {
            ref WarriorUIComponent slot = ref pools.WarriorUIPool.Get(entity);
            if (pools.DestroyedPool.Has(entity))
            {
                if (slot.WarriorUI != null)
                {
                    ui?.DeInitWorldPanel(slot.WarriorUI);
                    slot.WarriorUI = null;
                }

                continue;
            }

            if (slot.WarriorUI != null)
            {
                Place(entity, slot.WarriorUI);
            }
            else if (pools.AnimationFinishedPool.Has(entity) || pools.InstantWarriorUiCreationPool.Has(entity))
            {
                Transform? parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : null;
                if (ui == null || parent == null)
                {
                    continue;
                }

                slot.WarriorUI = ui.ShowWorld<WarriorUI>(WarriorUI.PanelName, parent, new Vector3(0.5f, 0f, 0.5f));
                slot.WarriorUI?.SetupWithWarrior(_world, entity);
                pools.AnimationFinishedPool.Del(entity);
                pools.InstantWarriorUiCreationPool.Del(entity);
            }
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

    private static void Place(int entity, WarriorUI panel)
    {
        Pools pools = Data.Battle.Pools;
        Transform? transform = panel.Transform;
        if (transform == null || !transform.SceneObject.IsAlive() || !pools.SceneObjectPool.Has(entity)
            || pools.SceneObjectPool.Get(entity).SceneObject is not { } unit || !unit.IsAlive())
        {
            return;
        }

        Vector3 current = transform.Position;
        float offY = GetUiOffsetFromScreenPosition(current);
        Vector3 p = unit.Transform.Position;
        float d = pools.ContentTransformPool.Has(entity) && pools.ContentTransformPool.Get(entity).Content is { } content && content.SceneObject.IsAlive()
            ? content.LocalPosition.Z
            : 0f;
        Vector3 container = Data.Battle.Empty.CameraContainer?.Position ?? Vector3.Zero;
        Vector3 dir = current - container;
        float length = dir.Length();
        Vector3 n = length > 0.00001f ? dir / length : Vector3.Zero;
        var forward = new Vector3(0f, n.Y, n.Z);
        panel.SetTargetPosition(new Vector3(p.X + 0.5f, p.Y + offY, p.Z + d));
        panel.SetTargetForward(forward);
    }
}
