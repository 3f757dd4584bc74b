using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Commands;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Tools.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Pays offline income the return popup had promised when the game ended before it was claimed. It acts once, at
/// set-up, and only for a battle restored from its save (the save loader runs before it); a fresh level leaves the
/// promise for the next loaded battle.
/// </summary>
public sealed class AdsIncomeRestoreSystem : IEcsInitSystem, IEcsRunSystem
{
    public const string OfflineIncomeReason = "offline_income";

    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        if (world.Filter<GameLoadedComponent>().End().Count == 0)
        {
            return;
        }

        string pending = Data.Battle.AwaitingOfflineIncome.Value ?? string.Empty;
        if (pending.Length == 0)
        {
            return;
        }

        Data.Battle.AwaitingOfflineIncome.Value = string.Empty;
        if (!LargeNumber.TryParsePlayerPrefsString(pending, out LargeNumber amount))
        {
            ErrorLog.Write("AdsIncomeRestoreSystem: the pending offline income \"" + pending + "\" is not a number; dropped");
            return;
        }

        new AddGoldCommand(amount, OfflineIncomeReason).Execute();
    }

    public void Run(EcsSystems systems)
    {
    }
}
