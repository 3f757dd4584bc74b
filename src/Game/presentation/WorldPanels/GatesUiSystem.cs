using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// A tap on a standing gate opens what beating it gives: the frontier popup for any gate before the last row of
/// gates, the final popup for the last. The popup only informs (its reward cannot be taken from here); a beaten
/// gate answers through its own claim panel instead.
/// </summary>
/// <remarks>
/// The tap is claimed before the tutorial lock is asked, so a refused tap still reaches no later handler: a locked
/// field must not let the same tap fall through to whatever stands behind the gate.
/// </remarks>
public sealed class GatesUiSystem : IEcsInitSystem, IEcsRunSystem
{
    /// <summary>The id the tutorial's allow list must hold for a gate tap to open its popup during a lock.</summary>
    public const string GatesTapId = "GatesUiSystem_Gates";

    private EcsWorld _world = null!;
    private EcsFilter _touchedTiles = null!;
    private EcsFilter _gates = null!;
    private LevelMapService _maps = null!;
    private InputService _input = null!;
    private UiManager _ui = null!;

    public void Init(EcsSystems systems)
    {
        _maps = Service.Require<LevelMapService>(nameof(GatesUiSystem));
        _input = Service.Require<InputService>(nameof(GatesUiSystem));
        _ui = Service.Require<UiManager>(nameof(GatesUiSystem));
        _world = systems.GetWorld();
        _touchedTiles = _world.Filter<TileTouchComponent>().End();
        _gates = _world.Filter<GatesComponent>().End();
    }

    public void Run(EcsSystems systems)
    {
        if (_touchedTiles.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        LevelMapService maps = _maps;
        if (!maps.HasMaps)
        {
            return;
        }

        foreach (int touch in _touchedTiles)
        {
            ref TileTouchComponent tileTouch = ref pools.TileTouchPool.Get(touch);
            if (!tileTouch.IsClick)
            {
                continue;
            }

            List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tileTouch.TilePosition);
            for (int i = 0; i < occupants.Count; i++)
            {
                int entity = occupants[i];
                if (!pools.GatesPool.Has(entity) || pools.DefeatedPool.Has(entity) || _input.GetClickConsumersCount() != 0)
                {
                    continue;
                }

                _input.AddClickConsumer(this);
                ShowGatesPopup(entity);
            }
        }
    }

    /// <summary>Frontier or final, by the gate's row against the farthest row of all gates; nothing while the tutorial locks gate taps.</summary>
    private void ShowGatesPopup(int gate)
    {
        UiButtonsData? buttons = Data.Battle.UiButtons;
        if (buttons != null && buttons.UiButtonsDisabled && !buttons.UiButtonsExcludedFromDisable.Contains(GatesTapId))
        {
            return;
        }

        UiManager ui = _ui;
        Pools pools = Data.Battle.Pools;
        int last = 0;
        foreach (int other in _gates)
        {
            if (pools.PositionPool.Has(other))
            {
                last = Math.Max(last, pools.PositionPool.Get(other).Position.X);
            }
        }

        int row = pools.PositionPool.Has(gate) ? pools.PositionPool.Get(gate).Position.X : 0;
        if (row < last)
        {
            ui.Show<FrontierGatesRewardPopup>(FrontierGatesRewardPopup.Name).SetupWithData(gate, false);
        }
        else
        {
            ui.Show<FinalGatesRewardPopup>(FinalGatesRewardPopup.Name).SetupWithData(gate, false);
        }
    }
}
