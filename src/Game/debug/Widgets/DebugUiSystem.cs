using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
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
public sealed class DebugUiSystem : WorldPanelSystem<DebugUi>
{
    /// <summary>Where a widget sits under its entity from its second frame on.</summary>
    public static readonly Vector3 WidgetLocalPosition = new(0.5f, 1.5f, 0.5f);

    // A widget made in a frame stands where it was made until the next.
    protected override bool PlaceWhenMade => false;

    protected override EcsFilter Filter(EcsWorld world) => world.Filter<DebugUiComponent>().End();

    protected override DebugUi? PanelOf(Pools pools, int entity) => pools.DebugUiPool.Get(entity).Ui;

    protected override void Keep(Pools pools, int entity, DebugUi? panel) => pools.DebugUiPool.Get(entity).Ui = panel;

    protected override void Forget(Pools pools, int entity) => pools.DebugUiPool.Del(entity);

    protected override bool IsGone(Pools pools, int entity) => !pools.HealthPool.Has(entity) || pools.DestroyedPool.Has(entity);

    protected override DebugUi? Make(Pools pools, int entity)
    {
        if (!pools.SceneObjectPool.Has(entity) || pools.SceneObjectPool.Get(entity).SceneObject is not { } owner || !owner.IsAlive())
        {
            return null;
        }

        DebugUi? widget = Ui.ShowWorld<DebugUi>(DebugUi.PanelName, owner.Transform, GetInitialUiPos(entity));
        widget?.Setup(entity);
        return widget;
    }

    protected override void Place(Pools pools, int entity, DebugUi widget)
    {
        if (widget.Root is { } root && root.SceneObject.ActiveSelf)
        {
            root.LocalPosition = WidgetLocalPosition;
            root.Forward = FacingAway(root.Position, Data.Battle.Empty.CameraContainer.IsAlive() ? Data.Battle.Empty.CameraContainer!.Position : Vector3.Zero);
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
}
