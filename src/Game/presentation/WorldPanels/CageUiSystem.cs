/*
 * Gives the base world panel system its rules for cages: which entities to visit, when a panel may
 * show, and how it is made and placed. The panel is kept in a component on the cage entity, so
 * this class has no panel field of its own. Make builds the panel and passes it the cage, and
 * Place moves it with the cage's scene object.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Shows the free panel over a cage once it is broken open, keeps it over the cage, and removes it with the cage. A
/// cage still closed has only its health panel.
/// </summary>
public sealed class CageUiSystem : WorldPanelSystem<CageUi>
{
    protected override EcsFilter Filter(EcsWorld world) => world.Filter<CageComponent>().End();

    protected override CageUi? PanelOf(Pools pools, int cage) => pools.CageUiPool.Has(cage) ? pools.CageUiPool.Get(cage).CageUi : null;

    protected override void Keep(Pools pools, int cage, CageUi? panel) => pools.CageUiPool.GetOrAdd(cage).CageUi = panel;

    protected override void Forget(Pools pools, int cage)
    {
        if (pools.CageUiPool.Has(cage))
        {
            pools.CageUiPool.Del(cage);
        }
    }

    /// <summary>
    /// The cage component is read unchecked because Filter admits only entities that have one.
    /// </summary>
    protected override bool CanShow(Pools pools, int cage) =>
        pools.CagePool.Get(cage).Owned && pools.SceneObjectPool.Has(cage) && pools.SceneObjectPool.Get(cage).SceneObject.IsAlive();

    protected override CageUi? Make(Pools pools, int cage)
    {
        Transform? parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : null;
        if (parent == null)
        {
            return null;
        }

        CageUi? panel = Ui.ShowWorld<CageUi>(CageUi.PanelName, parent, GetLocalPosition(pools, cage));
        panel?.Setup(World, cage);
        return panel;
    }

    protected override void Place(Pools pools, int cage, CageUi panel)
    {
        if (panel.Transform is { } transform && transform.SceneObject.IsAlive())
        {
            // Needs the cage's live scene object, which CanShow tests.
            transform.Position = pools.SceneObjectPool.Get(cage).SceneObject!.Transform.Position + GetLocalPosition(pools, cage);
        }
    }

    private static Vector3 GetLocalPosition(Pools pools, int cage)
    {
        // The offset's Y goes to world Z and adds no height: (0.5, 2) becomes (0.5, 0, 2), and a
        // cage without an offset component gets zero.
        Vector2 offset = pools.UiOffsetPool.Has(cage) ? pools.UiOffsetPool.Get(cage).Offset : Vector2.Zero;
        return new Vector3(offset.X, 0f, offset.Y);
    }
}
