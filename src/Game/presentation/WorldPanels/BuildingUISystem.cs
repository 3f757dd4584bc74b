using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Gives every building except towers and generators its world panel: the locked panel while the enemy holds it, the
/// owned panel from the run in which it is captured (the tent's from the start: its production and level-up). Panels
/// are placed at creation and when a <see cref="UiUpdatePositionRequestComponent"/> asks for it. The owned panels made
/// by the first run, the level's start, get their subpanels at once instead of in their first update.
/// </summary>
/// <remarks>
/// The panels hang under the field's world-space canvas; a scene without one (a code-built test field) gets them
/// under the building's object. Either way they stand at their target position, applied in the late frame.
/// </remarks>
public sealed class BuildingUISystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _buildings = null!;
    private UiManager _ui = null!;
    private bool _ranOnce;

    public void Init(EcsSystems systems)
    {
        _ui = Service.Require<UiManager>(nameof(BuildingUISystem));
        _world = systems.GetWorld();
        _buildings = _world.Filter<BuildingComponent>().Inc<BuildingUIComponent>()
            .Exc<TowerComponent>().Exc<GeneratorComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _buildings)
        {
            bool owned = pools.BuildingPool.Get(building).Owned;
            ref BuildingUIComponent slots = ref pools.BuildingUIPool.Get(building);
            if (owned && slots.OwnedBuildingUi == null)
            {
                _ui.DeInitWorldPanel(slots.LockedBuildingUi);
                slots.LockedBuildingUi = null;
                slots.OwnedBuildingUi = CreateOwnedBuildingUi(building);
                if (!_ranOnce)
                {
                    slots.OwnedBuildingUi?.MakeSubpanels();
                }
            }
            else if (!owned && slots.LockedBuildingUi == null)
            {
                slots.LockedBuildingUi = CreateLockedBuildingUi(building);
            }

            if (pools.UiUpdatePositionRequestPool.Has(building))
            {
                if (owned)
                {
                    slots.OwnedBuildingUi?.SetTargetPosition(GetUiPosition(building));
                }
                else
                {
                    slots.LockedBuildingUi?.SetTargetPosition(GetLockedUiPosition(building));
                }

                pools.UiUpdatePositionRequestPool.Del(building);
            }
        }

        _ranOnce = true;
    }

    /// <summary>The owned panel's place: the building's object plus its panel offset on the ground plane.</summary>
    public static Vector3 GetUiPosition(int building)
    {
        Pools pools = Data.Battle.Pools;
        SceneObject? sceneObject = SceneObjectOf(building);
        Vector3 at = sceneObject.IsAlive() ? sceneObject!.Transform.Position : Vector3.Zero;
        Vector2 offset = pools.UiOffsetPool.Has(building) ? pools.UiOffsetPool.Get(building).Offset : Vector2.Zero;
        return at + new Vector3(offset.X, 0f, offset.Y);
    }

    /// <summary>
    /// The locked panel's place: one unit over the middle of the building's box collider, else the owned place. The
    /// collider sits on the building's object, whose position is its first tile's corner, so its box's world centre is
    /// where the building stands (the dynamite marker takes the same point).
    /// </summary>
    public static Vector3 GetLockedUiPosition(int building)
    {
        SceneObject? sceneObject = SceneObjectOf(building);
        BoxCollider? box = sceneObject.IsAlive() ? sceneObject!.GetComponentInChildren<BoxCollider>() : null;
        return box != null ? box.WorldBounds.Center + Vector3.UnitY : GetUiPosition(building);
    }

    private static SceneObject? SceneObjectOf(int building)
    {
        Pools pools = Data.Battle.Pools;
        return pools.SceneObjectPool.Has(building) ? pools.SceneObjectPool.Get(building).SceneObject : null;
    }

    private static bool TryGetParent(int building, string panel, out Transform parent)
    {
        SceneObject? sceneObject = SceneObjectOf(building);
        Canvas? canvas = Data.Battle.Empty.Ui3dCanvas;
        parent = canvas.IsAlive() ? canvas!.Transform : sceneObject?.Transform!;
        if (!sceneObject.IsAlive())
        {
            ErrorLog.Write("BuildingUISystem: building " + building + " gets no " + panel + " (it has no scene object)");
            return false;
        }

        return true;
    }

    private LockedBuildingUi? CreateLockedBuildingUi(int building)
    {
        if (!TryGetParent(building, LockedBuildingUi.PanelName, out Transform parent))
        {
            return null;
        }

        LockedBuildingUi? panel = _ui.ShowWorld<LockedBuildingUi>(LockedBuildingUi.PanelName, parent, Vector3.Zero);
        if (panel != null)
        {
            panel.SetTargetPosition(GetLockedUiPosition(building));
            panel.Setup(_world, building);
        }

        return panel;
    }

    private BuildingUI? CreateOwnedBuildingUi(int building)
    {
        if (!TryGetParent(building, BuildingUI.PanelName, out Transform parent))
        {
            return null;
        }

        BuildingUI? panel = _ui.ShowWorld<BuildingUI>(BuildingUI.PanelName, parent, Vector3.Zero);
        if (panel != null)
        {
            panel.SetTargetPosition(GetUiPosition(building));
            panel.SetupWithData(_world, building);
        }

        return panel;
    }
}
