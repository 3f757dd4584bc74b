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
/// The world panels of baffers and heroes: made under the battle's 3D canvas for a unit that has none, kept over the
/// unit and turned toward the camera every frame, and de-initialised when the unit goes.
/// </summary>
public sealed class UnitUiSystem : IEcsInitSystem, IEcsRunSystem
{
    public static readonly Vector3 PanelOffset = new(0.5f, 0f, 0.5f);

    private const float MinDirection = 0.00001f;

    private EcsWorld _world = null!;
    private EcsFilter _units = null!;
    private UiManager _uiManager = null!;

    public void Init(EcsSystems systems)
    {
        _uiManager = Service.Require<UiManager>(nameof(UnitUiSystem));
        _world = systems.GetWorld();
        _units = _world.Filter<UnitUiComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_units.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        UiManager ui = _uiManager;
        foreach (int unit in _units)
        {
            ref UnitUiComponent slot = ref pools.UnitUiPool.Get(unit);
            if (pools.DestroyedPool.Has(unit))
            {
                if (slot.Ui != null)
                {
                    ui.DeInitWorldPanel(slot.Ui);
                    slot.Ui = null;
                }

                continue;
            }

            if (slot.Ui == null)
            {
                slot.Ui = Create(ui, unit, ref slot.Facing);
                continue;
            }

            Place(slot.Ui, unit, ref slot.Facing);
        }
    }

    private BaseUnitUi? Create(UiManager? ui, int unit, ref UprightFacing facing)
    {
        Pools pools = Data.Battle.Pools;
        Transform? canvas = Data.Battle.Empty.Ui3dCanvas?.Transform;
        if (ui == null || canvas == null)
        {
            return null;
        }

        BaseUnitUi? panel = pools.BafferPool.Has(unit)
            ? ui.ShowWorld<BafferUi>(Panels.BafferUI, canvas, PanelOffset)
            : pools.HeroPool.Has(unit) ? ui.ShowWorld<HeroUi>(Panels.HeroUi, canvas, PanelOffset) : null;
        if (panel == null)
        {
            return null;
        }

        panel.SetupWithUnit(_world, unit);
        pools.AnimationFinishedPool.Del(unit);
        pools.InstantWarriorUiCreationPool.Del(unit);
        facing = default;
        Place(panel, unit, ref facing);
        return panel;
    }

    /// <summary>Over the unit's object, lifted by its content's local z, facing the camera without turning sideways.</summary>
    private static void Place(BaseUnitUi panel, int unit, ref UprightFacing facing)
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
        Vector3 position = body!.Transform.Position + new Vector3(0.5f, 0f, z);
        target.Position = position;
        Transform? camera = Data.Battle.Empty.CameraContainer;
        if (camera == null)
        {
            return;
        }

        Vector3 towards = position - camera.Position;
        float length = towards.Length();
        Vector3 direction = length < MinDirection ? Vector3.Zero : towards / length;
        var forward = new Vector3(0f, direction.Y, direction.Z);
        if (forward.LengthSquared() > 0f)
        {
            facing.Face(target, forward);
        }
    }
}
