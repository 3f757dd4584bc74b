using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// What the level controller, the init sequence and the battle's clean-up need of the field world that is built
/// beside them: the level set-up systems, the level number's place in the level list and the release of occupied
/// tiles. Each member names what it becomes; until then the defaults below do the least the battle needs.
/// </summary>
/// <remarks>Main thread only. Tests may assign the members and call <see cref="Reset"/> afterwards.</remarks>
public static class FieldWorldSeam
{
    /// <summary>
    /// Builds the battle's first system: becomes <c>new SetupLevelSytem()</c>. The default stand-in only publishes the
    /// world and creates the static entity (see <see cref="BattleWorldStandInSystem"/>).
    /// </summary>
    public static Func<IEcsSystem?> CreateLevelSetupSystem { get; set; } = DefaultCreateLevelSetupSystem;

    /// <summary>Builds the battle's fourth system: becomes <c>new NewLevelStartSystem()</c>; null leaves the row out.</summary>
    public static Func<IEcsSystem?> CreateNewLevelStartSystem { get; set; } = DefaultCreateNewLevelStartSystem;

    /// <summary>The list index of a 1-based level number: becomes <c>Service.LevelService.GetLevelIndex</c>.</summary>
    public static Func<int, int, int> GetLevelIndex { get; set; } = DefaultGetLevelIndex;

    /// <summary>
    /// Frees one occupied-tile record of a destroyed entity: its tile becomes a ground unit place again unless the
    /// tiles-lock map blocks it, and the record leaves the occupied map. Becomes the level map service's
    /// <c>TilesLockMap.IsTileBlocked</c>, <c>UnitPlaceMap.AddGroundUnitPlace</c> and
    /// <c>OccupiedMap.RemoveOccupiedEntity</c>; without the maps the record entity is only deleted.
    /// </summary>
    public static Action<EcsWorld, int> ReleaseOccupiedTile { get; set; } = DefaultReleaseOccupiedTile;

    public static void Reset()
    {
        CreateLevelSetupSystem = DefaultCreateLevelSetupSystem;
        CreateNewLevelStartSystem = DefaultCreateNewLevelStartSystem;
        GetLevelIndex = DefaultGetLevelIndex;
        ReleaseOccupiedTile = DefaultReleaseOccupiedTile;
    }

    private static IEcsSystem? DefaultCreateLevelSetupSystem() => new BattleWorldStandInSystem();

    private static IEcsSystem? DefaultCreateNewLevelStartSystem() => null;

    /// <summary>Levels in list order, then repeating from the remote start index once the list is exhausted.</summary>
    private static int DefaultGetLevelIndex(int levelNumber, int levelsCount)
    {
        if (levelsCount <= 0)
        {
            return 0;
        }

        int index = levelNumber - 1;
        int start = Math.Clamp(RemoteConfigWrapper.CycledLevelStartIdx, 0, levelsCount - 1);
        if (index >= levelsCount)
        {
            index = start + ((index - levelsCount) % (levelsCount - start));
        }

        return Math.Max(index, 0) % levelsCount;
    }

    private static void DefaultReleaseOccupiedTile(EcsWorld world, int record) => world.DelEntity(record);
}

/// <summary>
/// What the init sequence needs of the camera service: becomes <c>Service.CameraService.SetupCamerasForLevel()</c>.
/// Until the camera service exists the cameras keep the scene's placement.
/// </summary>
public static class CameraSeam
{
    public static Action SetupCamerasForLevel { get; set; } = DefaultSetupCamerasForLevel;

    public static void Reset() => SetupCamerasForLevel = DefaultSetupCamerasForLevel;

    private static void DefaultSetupCamerasForLevel()
    {
    }
}

/// <summary>
/// The battle's first system until the level set-up lands: publishes the battle's world in
/// <c>Battle.Empty.World</c> and creates the static entity that carries the battle-wide one-off components; its
/// destroy step drops the world again. It turns no level object into entities.
/// </summary>
public sealed class BattleWorldStandInSystem : IEcsInitSystem, IEcsDestroySystem
{
    public void Init(EcsSystems systems)
    {
        EcsWorld world = systems.GetWorld();
        Data.Battle.Empty.World = world;
        int staticEntity = world.NewEntity();
        world.GetPool<StaticComponent>().Add(staticEntity);
        Data.Battle.Empty.StaticEntity = staticEntity;
    }

    public void Destroy(EcsSystems systems) => Data.Battle.Empty.World = null;
}
