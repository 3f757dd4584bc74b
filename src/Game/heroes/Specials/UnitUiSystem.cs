using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The world panels of baffers and heroes: made under the battle's 3D canvas for a unit that has none, kept over the
/// unit and turned toward the camera (placed again only once the unit, the camera or the canvas moved), and
/// de-initialised when the unit goes.
/// </summary>
public sealed class UnitUiSystem : WorldPanelSystem<BaseUnitUi>
{
    public static readonly Vector3 PanelOffset = new(0.5f, 0f, 0.5f);

    private const float MinDirection = 0.00001f;

    protected override EcsFilter Filter(EcsWorld world) => world.Filter<UnitUiComponent>().End();

    protected override BaseUnitUi? PanelOf(Pools pools, int unit) => pools.UnitUiPool.Get(unit).Ui;

    protected override void Keep(Pools pools, int unit, BaseUnitUi? panel) => pools.UnitUiPool.Get(unit).Ui = panel;

    protected override void Forget(Pools pools, int unit) => pools.UnitUiPool.Get(unit).Ui = null;

    protected override BaseUnitUi? Make(Pools pools, int unit)
    {
        Transform? canvas = Data.Battle.Empty.Ui3dCanvas?.Transform;
        if (canvas == null)
        {
            return null;
        }

        BaseUnitUi? panel = pools.BafferPool.Has(unit)
            ? Ui.ShowWorld<BafferUi>(Panels.BafferUI, canvas, PanelOffset)
            : pools.HeroPool.Has(unit) ? Ui.ShowWorld<HeroUi>(Panels.HeroUi, canvas, PanelOffset) : null;
        if (panel == null)
        {
            return null;
        }

        panel.SetupWithUnit(World, unit);
        pools.AnimationFinishedPool.Del(unit);
        pools.InstantWarriorUiCreationPool.Del(unit);
        pools.UnitUiPool.Get(unit).Facing = default;
        pools.UnitUiPool.Get(unit).Placed = default;
        return panel;
    }

    protected override void Place(Pools pools, int unit, BaseUnitUi panel) => Place(panel, unit, ref pools.UnitUiPool.Get(unit));

    /// <summary>
    /// Over the unit's object, lifted by its content's local z, facing the camera without turning sideways. A panel
    /// whose unit, depth and camera stand as at its last placing, under its unmoved parent, would be put where it
    /// stands and turned as it is: it is left alone (with <see cref="KeptResultsCheck"/> on, checked against a fresh place).
    /// </summary>
    private static void Place(BaseUnitUi panel, int unit, ref UnitUiComponent slot)
    {
        Pools pools = Data.Battle.Pools;
        Transform? target = panel.Panel?.Transform;
        SceneObject? body = pools.SceneObjectPool.Has(unit) ? pools.SceneObjectPool.Get(unit).SceneObject : null;
        if (target == null || !body.IsAlive())
        {
            return;
        }

        Transform? content = pools.ContentTransformPool.Has(unit) ? pools.ContentTransformPool.Get(unit).Content : null;
        float z = content != null ? content.LocalPosition.Z : 0f;
        Vector3 from = body!.Transform.Position;
        Vector3 position = from + new Vector3(0.5f, 0f, z);
        Transform? camera = Data.Battle.Empty.CameraContainer;
        if (slot.Placed.Holds(target, from, z, camera))
        {
            if (KeptResultsCheck.Enabled && (target.Parent?.InverseTransformPoint(position) ?? position) != target.LocalPosition)
            {
                ErrorLog.Write("UnitUiSystem: the panel of unit " + unit + " stands off the place its unit, camera and parent give");
            }

            // Turned again only should something else have turned it.
            if (slot.Placed.Forward.LengthSquared() > 0f)
            {
                slot.Facing.Face(target, slot.Placed.Forward);
            }

            return;
        }

        target.Position = position;
        slot.Placed = new UnitPanelPlacement
        {
            Panel = target,
            Parent = target.Parent,
            From = from,
            Depth = z,
            HasCamera = camera != null,
            Camera = camera?.Position ?? default,
            ParentVersion = target.Parent?.Version ?? -1,
            Local = target.LocalPosition,
        };
        if (camera == null)
        {
            return;
        }

        Vector3 towards = position - camera.Position;
        float length = towards.Length();
        Vector3 direction = length < MinDirection ? Vector3.Zero : towards / length;
        var forward = new Vector3(0f, direction.Y, direction.Z);
        slot.Placed.Forward = forward;
        if (forward.LengthSquared() > 0f)
        {
            slot.Facing.Face(target, forward);
        }
    }
}
