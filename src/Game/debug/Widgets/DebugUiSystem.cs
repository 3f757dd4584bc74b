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
/// Keeps a "DebugUi" widget over every entity that asks for one (<see cref="DebugUiComponent"/>): made under the
/// entity's scene object, then held upright above it and turned away from the camera container, and removed once the
/// entity has lost its health or is destroyed. Only the cheats add the component, so in a player's battle this finds
/// nothing to do.
/// </summary>
public sealed class DebugUiSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>Where a widget sits under its entity from its second frame on.</summary>
    public static readonly Vector3 WidgetLocalPosition = new(0.5f, 1.5f, 0.5f);

    private EcsWorld _world = null!;
    private EcsFilter _debugUiFilter = null!;
    private UiManager _uiManager = null!;

    public void Init(EcsSystems systems)
    {
        _uiManager = Service.Require<UiManager>(nameof(DebugUiSystem));
        _world = systems.GetWorld();
        _debugUiFilter = _world.Filter<DebugUiComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_debugUiFilter.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        UiManager ui = _uiManager;
        foreach (int entity in _debugUiFilter)
        {
            ref DebugUiComponent slot = ref pools.DebugUiPool.Get(entity);
            if (!pools.HealthPool.Has(entity) || pools.DestroyedPool.Has(entity))
            {
                Remove(ui, slot.Ui);
                pools.DebugUiPool.Del(entity);
                continue;
            }

            if (slot.Ui == null)
            {
                if (pools.SceneObjectPool.Has(entity) && pools.SceneObjectPool.Get(entity).SceneObject is { } owner && owner.IsAlive())
                {
                    slot.Ui = ui.ShowWorld<DebugUi>(DebugUi.PanelName, owner.Transform, GetInitialUiPos(entity));
                    slot.Ui?.Setup(entity);
                }

                continue;
            }

            if (slot.Ui.Root is { } root && root.SceneObject.ActiveSelf)
            {
                root.LocalPosition = WidgetLocalPosition;
                root.Forward = FacingAway(root.Position, Data.Battle.Empty.CameraContainer.IsAlive() ? Data.Battle.Empty.CameraContainer!.Position : Vector3.Zero);
            }
        }
    }

    /// <summary>Where a widget made for <paramref name="entity"/> first sits under its scene object: beside a gate's own panel, else over the tile's middle.</summary>
    public static Vector3 GetInitialUiPos(int entity)
    {
        Pools pools = Data.Battle.Pools;
        if (pools.GatesPool.Has(entity))
        {
            Vector2 offset = pools.UiOffsetPool.Has(entity) ? pools.UiOffsetPool.Get(entity).Offset : Vector2.Zero;
            return new Vector3(offset.X + 1f, 0f, offset.Y);
        }

        return new Vector3(0.5f, 0f, 0.5f);
    }

    /// <summary>The direction from the camera to the widget, kept in the upright plane (tilting about x only); zero when they meet.</summary>
    public static Vector3 FacingAway(Vector3 widget, Vector3 camera)
    {
        Vector3 d = widget - camera;
        float length = d.Length();
        return length > 0.00001f ? new Vector3(0f, d.Y / length, d.Z / length) : Vector3.Zero;
    }

    private static void Remove(UiManager? ui, DebugUi? widget)
    {
        if (widget == null)
        {
            return;
        }

        if (ui != null)
        {
            ui.DeInitWorldPanel(widget);
        }
        else
        {
            widget.DeInit();
        }
    }
}
