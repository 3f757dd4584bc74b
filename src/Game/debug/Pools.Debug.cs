/*
 * Gives the battle's shared Pools object, reached through Data.Battle.Pools, one typed field for
 * each debug component, so debug pages and battle code meet in the same pools.
 */
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Ui;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the debug area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    /// <summary>
    /// The null! only quiets the nullable warning; like those below, this field stays null until
    /// the pools are bound.
    /// </summary>
    public EcsPool<KillImmediatelyComponent> KillImmediatelyPool = null!;
    public EcsPool<DebugUiComponent> DebugUiPool = null!;
    /// <summary>
    /// The Spawn page's baffer button bypasses this pool, using CreateUnitRequestPool and
    /// BafferRequestFlagPool.
    /// </summary>
    public EcsPool<BafferCheatComponent> BafferCheatPool = null!;
    public EcsPool<ChangeBuildingLevelCheatComponent> ChangeBuildingLevelCheatPool = null!;
    public EcsPool<CheatChestMarker> CheatChestMarkerPool = null!;
    public EcsPool<CollectAllCardsCheatCompnent> CollectAllCardsCheatCompnentPool = null!;
    public EcsPool<DisableDamageUiComponent> DisableDamageUiPool = null!;
    public EcsPool<EnableDebugUiComponent> EnableDebugUiPool = null!;
    public EcsPool<GetAllBuildingsOnStageCheatComponent> GetAllBuildingsOnStageCheatPool = null!;
    public EcsPool<IncreaseBuildingProduceSpeedCheatComponent> IncreaseBuildingProduceSpeedCheatPool = null!;
    /// <summary>
    /// Holds a different component type from KillImmediatelyPool, so the two are not
    /// interchangeable.
    /// </summary>
    public EcsPool<KillImmediatelyCheatComponent> KillImmediatelyCheatPool = null!;
    /// <summary>
    /// PerformanceSubmenu.RemoveNextStagesObjects hands this pool to DebugRequests.New to raise its
    /// request.
    /// </summary>
    public EcsPool<RemoveNextStagesCheatComponent> RemoveNextStagesCheatPool = null!;
    public EcsPool<UnlockNextLevelCheatComponent> UnlockNextLevelCheatPool = null!;
    public EcsPool<UnlockNextStageCheatComponent> UnlockNextStageCheatPool = null!;
}
