/*
 * Keeps a building's panel in the OwnedBuildingUi slot of its BuildingUIComponent, and that slot
 * is also the record of whether a panel exists. Init builds the filter and must come before Run.
 * Run refreshes a panel it finds in the slot or, for an owned building whose slot is empty, calls
 * Show and stores the result.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Gives every owned producing building except the tent its world panel once it produces, and refreshes the
/// panels every run. The tent's panel belongs to the stagecoach.
/// </summary>
public sealed class BuildingUISystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _producingBuildings = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _producingBuildings = _world.Filter<BuildingComponent>().Inc<BuildingProduceComponent>().Inc<BuildingUIComponent>().Exc<TentComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int building in _producingBuildings)
        {
            // Taken by ref so that the assignment below reaches the pooled component and not a
            // copy.
            ref BuildingUIComponent slots = ref pools.BuildingUIPool.Get(building);
            if (slots.OwnedBuildingUi is ProduceBuildingUIStandIn shown)
            {
                shown.Refresh();
                continue;
            }

            // A slot holding another type of panel is neither refreshed nor replaced. When Show
            // returns null the slot stays empty, so the next run tries again.
            if (slots.OwnedBuildingUi == null && pools.BuildingPool.Get(building).Owned)
            {
                slots.OwnedBuildingUi = Show(building);
            }
        }
    }

    private ProduceBuildingUIStandIn? Show(int building)
    {
        Pools pools = Data.Battle.Pools;
        UiManager? ui = Service.TryGet<UiManager>();
        SceneObject? sceneObject = pools.SceneObjectPool.Has(building) ? pools.SceneObjectPool.Get(building).SceneObject : null;
        if (ui == null || !sceneObject.IsAlive())
        {
            ErrorLog.Write("BuildingUISystem.Show: building " + building + " gets no panel (" + (ui == null ? "no panel manager is registered" : "it has no scene object") + ")");
            return null;
        }

        // The offset lies in the ground plane: its Y becomes the world Z and the height stays 0,
        // so (1, 2) gives (1, 0, 2). Without an offset component it is zero.
        Vector2 offset = pools.UiOffsetPool.Has(building) ? pools.UiOffsetPool.Get(building).Offset : Vector2.Zero;
        ProduceBuildingUIStandIn? panel = ui.ShowWorld<ProduceBuildingUIStandIn>(ProduceBuildingUIStandIn.PanelName, sceneObject!.Transform, new Vector3(offset.X, 0f, offset.Y));
        panel?.Setup(_world, building);
        return panel;
    }
}
