using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Shows the free panel over a cage once it is broken open, keeps it over the cage, and removes it with the cage. A
/// cage still closed has only its health panel.
/// </summary>
public sealed class CageUiSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _cages = null!;

    public void Init(EcsSystems systems)
    {
        _world = systems.GetWorld();
        _cages = _world.Filter<CageComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        Pools pools = Data.Battle.Pools;
        foreach (int cage in _cages)
        {
            if (pools.DestroyedPool.Has(cage))
            {
                if (pools.CageUiPool.Has(cage))
                {
                    CageUi? panel = pools.CageUiPool.Get(cage).CageUi;
                    if (Service.TryGet<UiManager>() is { } ui)
                    {
                        ui.DeInitWorldPanel(panel);
                    }
                    else
                    {
                        panel?.DeInit();
                    }

                    pools.CageUiPool.Del(cage);
                }

                continue;
            }

            if (!pools.CagePool.Get(cage).Owned || !pools.SceneObjectPool.Has(cage) || pools.SceneObjectPool.Get(cage).SceneObject is not { } cageObject || !cageObject.IsAlive())
            {
                continue;
            }

            Vector3 offset = GetLocalPosition(cage);
            ref CageUiComponent slot = ref pools.CageUiPool.GetOrAdd(cage);
            if (slot.CageUi == null)
            {
                slot.CageUi = CreateCageUi(cage, offset);
            }

            if (slot.CageUi?.Transform is { } transform && transform.SceneObject.IsAlive())
            {
                transform.Position = cageObject.Transform.Position + offset;
            }
        }
    }

    private static Vector3 GetLocalPosition(int cage)
    {
        Pools pools = Data.Battle.Pools;
        Vector2 offset = pools.UiOffsetPool.Has(cage) ? pools.UiOffsetPool.Get(cage).Offset : Vector2.Zero;
        return new Vector3(offset.X, 0f, offset.Y);
    }

    private CageUi? CreateCageUi(int cage, Vector3 offset)
    {
        UiManager? ui = Service.TryGet<UiManager>();
        Transform? parent = Data.Battle.Empty.Ui3dCanvas.IsAlive() ? Data.Battle.Empty.Ui3dCanvas!.Transform : null;
        if (ui == null || parent == null)
        {
            return null;
        }

        CageUi? panel = ui.ShowWorld<CageUi>(CageUi.PanelName, parent, offset);
        panel?.Setup(_world, cage);
        return panel;
    }
}
