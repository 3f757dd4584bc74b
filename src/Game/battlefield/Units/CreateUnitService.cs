using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Where new units come from: request entities for warriors (handled by the warrior creation system in its next run),
/// warriors made at once on a tile (shop warriors fly out of the tent), and the search for free tiles in the rows in
/// front of the tent, where warriors and reward boxes are put.
/// </summary>
/// <remarks>Main thread only. The filters exist from the battle's <see cref="WorldCreatedEvent"/> on.</remarks>
public sealed class CreateUnitService : IService
{
    /// <summary>How many rows in front of the tent new warriors and boxes are put into.</summary>
    public const int RowsToCreateWarriors = 2;

    /// <summary>The height over its tile of the middle of a warrior, a baffer or a box.</summary>
    private const float _standingMiddle = 0.35f;

    private static readonly DataErrorLog _errors = new();
    private static readonly int _backFlip = Animator.StringToHash("BackFlip");

    private GlobalEventDispatcher? _events;
    private EcsWorld? _world;
    private EcsFilter? _maxRowFilter;
    private EcsFilter? _fieldRewards;
    private EcsFilter? _portalBoxes;
    private EcsFilter? _stagecoachBoxes;
    private EcsFilter? _attackersFilter;
    private EcsFilter? _creationRequests;
    private readonly HashSet<Vector2Int> _freeCountCells = new();

    // The tile the last search of the creation rows found free; (−1, −1) when it found none.
    private Vector2Int _freeWitness = new(-1, -1);

    /// <summary>The battle's world, once announced.</summary>
    public EcsWorld? World => _world;

    /// <summary>True once the tent carries its front row.</summary>
    public bool IsRowsInitialized => _maxRowFilter != null && _maxRowFilter.Count > 0;

    public void Init()
    {
        _events = Service.Require<GlobalEventDispatcher>(nameof(CreateUnitService));
        _events?.AddListener<WorldCreatedEvent>(OnWorldCreated);
    }

    public void DeInit()
    {
        _events?.RemoveListener<WorldCreatedEvent>(OnWorldCreated);
        _events = null;
        _world = null;
    }

    /// <summary>Takes the new battle's world and makes the filters of the tent row and of what stands on a tile besides its occupants.</summary>
    public void OnWorldCreated(WorldCreatedEvent worldCreated)
    {
        ArgumentNullException.ThrowIfNull(worldCreated);
        EcsWorld world = worldCreated.World;
        _world = world;
        _freeWitness = new Vector2Int(-1, -1);
        _maxRowFilter = world.Filter<TentMaxRowComponent>().End();
        _fieldRewards = world.Filter<FieldRewardComponent>().Inc<PositionComponent>().End();
        _portalBoxes = world.Filter<PortalRewardBoxComponent>().Inc<PositionComponent>().End();
        _stagecoachBoxes = world.Filter<StagecoachRewardComponent>().Inc<PositionComponent>().End();
        _attackersFilter = world.Filter<AttackerComponent>().End();
        _creationRequests = world.Filter<CreateUnitRequestComponent>().Inc<PositionComponent>().End();
    }

    /// <summary>A warrior request of <paramref name="level"/> for <paramref name="position"/>; not from the shop.</summary>
    public int CreateUnitRequest(int level, Vector2Int position)
    {
        int entity = CreateUnitRequest(level);
        Data.Battle.Pools.PositionPool.Add(entity).Position = position;
        return entity;
    }

    /// <summary>A warrior request of <paramref name="level"/> whose tile is chosen when it is handled; not from the shop.</summary>
    public int CreateUnitRequest(int level) => NewRequest(level, fromShop: false);

    /// <summary>
    /// The shop's warrior request: the level the shop sells now, on <paramref name="position"/>; reported to analytics
    /// with the warrior count that already includes it.
    /// </summary>
    public int CreateUnitRequestFromShop(Vector2Int position)
    {
        int level = Data.Configs.WarriorShopConfig?.CurrentWarriorLevel ?? 1;
        int entity = NewRequest(level, fromShop: true);
        Data.Battle.Pools.PositionPool.Add(entity).Position = position;
        int owned = Service.Get<UnitService>().GetCurrentWarriorCount();
        Service.Get<AnalyticsService>().SendItemAnalytics(Shapeshifter.WarriorId, 1, owned, 1, "hire", "unit", SourceType.SoftCurrency, string.Empty);
        return entity;
    }

    /// <summary>Makes a warrior of <paramref name="level"/> on the tile now; a shop warrior flies out of the tent. -1 (logged) without its templates.</summary>
    public int CreateWarriorImmediately(EcsWorld world, Vector2Int position, int level, bool fromShop) =>
        CreateWarrior(world, position, level, fromShop, 0f);

    /// <summary>As <see cref="CreateWarriorImmediately"/>, with a shop warrior's flight starting after <paramref name="delay"/> seconds.</summary>
    public int CreateWarriorAfterDelay(EcsWorld world, Vector2Int position, int level, bool fromShop, float delay) =>
        CreateWarrior(world, position, level, fromShop, delay);

    /// <summary>Instantiates the warrior's body on the tile's pivot with height and sets its entity up with the level.</summary>
    public int InstantiateWarriorAtPos(EcsWorld world, Vector2Int position, int level)
    {
        ArgumentNullException.ThrowIfNull(world);
        Template? template = Data.Configs.WarriorsConfig?.BaseTemplate;
        if (template == null)
        {
            _errors.Write("CreateUnitService: Configs/WarriorsConfig has no warrior base template; no warrior is created");
            return -1;
        }

        LevelMapService maps = Service.Mappings;
        float height = maps.HasMaps ? maps.Height.GetTileHeight(position) : 0f;
        SceneObject body = template.Instantiate(null);
        body.Transform.Position = new Vector3(position.Y, height, position.X);
        Shapeshifter? shapeshifter = body.GetComponent<Shapeshifter>();
        if (shapeshifter == null)
        {
            _errors.Write("CreateUnitService: the warrior base template " + template.Path + " has no Shapeshifter; no warrior is created");
            SceneObject.Destroy(body);
            return -1;
        }

        int entity = shapeshifter.SetupEntity(world, position);
        Data.Battle.Pools.LevelPool.Get(entity).Level = level;
        Data.Battle.FightChanges.Changed(entity);
        return entity;
    }

    private int CreateWarrior(EcsWorld world, Vector2Int position, int level, bool fromShop, float delay)
    {
        int entity = InstantiateWarriorAtPos(world, position, level);
        if (entity < 0)
        {
            return -1;
        }

        Service.Get<UnitService>().UpdateUnitVisual(entity);
        Pools pools = Data.Battle.Pools;
        int tent = fromShop ? FirstTent(world) : -1;
        if (tent >= 0)
        {
            new WarriorAppearAnimation(tent, entity).StartFly(delay);
        }
        else
        {
            pools.InstantWarriorUiCreationPool.Add(entity);
        }

        Data.Battle.Empty.NeedSave = true;
        return entity;
    }

    /// <summary>
    /// Makes a baffer on the tile's pivot at height 0: its set-up, the spawn marker and a back flip. With
    /// <paramref name="durationMinutes"/> above 0 exactly that much of its lifetime is left. -1 (logged) without its template.
    /// </summary>
    public int CreateBafferAtPos(Vector2Int place, int durationMinutes)
    {
        int entity = InstantiateBafferAtPos(place);
        if (entity < 0)
        {
            return -1;
        }

        Pools pools = Data.Battle.Pools;
        pools.JustSpawnedPool.GetOrAdd(entity);
        Animator? animator = pools.AnimatorPool.Has(entity) ? pools.AnimatorPool.Get(entity).Animator : null;
        if (animator.IsAlive() && animator!.RuntimeController != null)
        {
            animator.SetTrigger(_backFlip);
        }

        if (durationMinutes > 0)
        {
            ref BafferComponent record = ref pools.BafferPool.Get(entity);
            record.CurrentTime = record.TimeUntil - TimeSpan.FromMinutes(durationMinutes);
        }

        Data.Battle.Empty.NeedSave = true;
        return entity;
    }

    /// <summary>The baffer's body on the tile's pivot at height 0 with its entity set up, nothing more (the save loader's form); -1 (logged) without its template.</summary>
    public int InstantiateBafferAtPos(Vector2Int place)
    {
        EcsWorld? world = _world ?? Data.Battle.Empty.World;
        Template? template = Data.Configs.GameConfig?.BafferTemplate;
        if (world == null || !world.IsAlive() || template == null)
        {
            _errors.Write("CreateUnitService: Configs/GameConfig has no baffer template (or the battle has no world); no baffer is created");
            return -1;
        }

        Baffer? baffer = LevelObjectSupport.InstantiateWith<Baffer>(template, new Vector3(place.Y, 0f, place.X));
        if (baffer == null)
        {
            _errors.Write("CreateUnitService: the baffer template " + template.Path + " has no Baffer; no baffer is created");
            return -1;
        }

        return baffer.SetupEntity(world, place);
    }

    private static int FirstTent(EcsWorld world)
    {
        foreach (int tent in world.Filter<TentComponent>().End())
        {
            return tent;
        }

        return -1;
    }

    private int NewRequest(int level, bool fromShop)
    {
        EcsWorld world = _world ?? Data.Battle.Empty.World ?? throw new InvalidOperationException("CreateUnitService: a unit is requested before the battle's world exists");
        Pools pools = Data.Battle.Pools;
        int entity = world.NewEntity();
        pools.CreateUnitRequestPool.Add(entity).FromShop = fromShop;
        pools.LevelPool.Add(entity).Level = level;
        return entity;
    }

    /// <summary>The first free tile of the <see cref="RowsToCreateWarriors"/> rows after the tent's front row; (−1, −1) and false without a tent row.</summary>
    public bool FindPlaceForUnit(out Vector2Int result)
    {
        if (!TryGetMaxRow(out int maxRow))
        {
            result = new Vector2Int(-1, -1);
            return false;
        }

        return FindPlaceForUnit(maxRow + 1, maxRow + 1 + RowsToCreateWarriors, out result, null);
    }

    /// <summary>The first free tile from the row after the tent's front row up to the nearest closed gate's row (not included).</summary>
    public bool FindEmptyPlaceForUnit(out Vector2Int result)
    {
        if (!TryGetMaxRow(out int maxRow))
        {
            result = new Vector2Int(-1, -1);
            return false;
        }

        return FindPlaceForUnit(maxRow + 1, Data.Battle.ClosedGatesRow, out result, null);
    }

    /// <summary>
    /// Whether <see cref="FindPlaceForUnit(out Vector2Int)"/> finds a tile, without finding which: any free tile will
    /// do, hidden or not, so no line of sight is tried.
    /// </summary>
    /// <remarks>
    /// The buy button asks every frame: the free tile the last search found is tried first, in full, and while it is
    /// free and still in the creation rows it answers without the rows being searched again. With
    /// <see cref="KeptResultsCheck"/> on, such an answer is compared with a fresh search.
    /// </remarks>
    public bool HasPlaceForUnit()
    {
        if (!TryGetMaxRow(out int maxRow))
        {
            return false;
        }

        int start = maxRow + 1;
        int end = maxRow + 1 + RowsToCreateWarriors;
        if (!WitnessFree(start, end))
        {
            return AnyFree(start, end, out _freeWitness);
        }

        if (KeptResultsCheck.Enabled && !AnyFree(start, end, out _))
        {
            ErrorLog.Write("CreateUnitService: the kept free tile " + _freeWitness + " answers for creation rows a fresh search finds full");
        }

        return true;
    }

    /// <summary>Whether <see cref="FindEmptyPlaceForUnit"/> finds a tile, without finding which.</summary>
    public bool HasEmptyPlaceForUnit() => TryGetMaxRow(out int maxRow) && AnyFree(maxRow + 1, Data.Battle.ClosedGatesRow, out _);

    /// <summary>How many tiles of the warrior creation rows are free; 0 without a tent row.</summary>
    public int GetFreePlacesCount()
    {
        if (!TryGetMaxRow(out int maxRow))
        {
            return 0;
        }

        _freeCountCells.Clear();
        while (FindPlaceForUnit(maxRow + 1, maxRow + 1 + RowsToCreateWarriors, out Vector2Int tile, _freeCountCells))
        {
            _freeCountCells.Add(tile);
        }

        return _freeCountCells.Count;
    }

    /// <summary>The highest level among the warriors, at least 1.</summary>
    public int GetMaxUnitLevel()
    {
        int max = 1;
        if (_attackersFilter == null)
        {
            return max;
        }

        EcsPool<LevelComponent> levels = Data.Battle.Pools.LevelPool;
        foreach (int entity in _attackersFilter)
        {
            if (levels.Has(entity))
            {
                max = Math.Max(max, levels.Get(entity).Level);
            }
        }

        return max;
    }

    private bool TryGetMaxRow(out int maxRow)
    {
        maxRow = 0;
        if (_maxRowFilter == null || _world == null || !_world.IsAlive())
        {
            return false;
        }

        foreach (int tent in _maxRowFilter)
        {
            maxRow = Data.Battle.Pools.TentMaxRowPool.Get(tent).MaxRow;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The first free tile scanning rows <paramref name="startRow"/> to <paramref name="endRow"/> − 1 and, within a
    /// row, the columns from 0: not locked, not shielded, not in <paramref name="ignoreCells"/>, every entity listed on
    /// it destroyed, and no field reward, portal box, stagecoach box or positioned creation request on it; tiles hidden
    /// behind a tall object (<see cref="IsHidden"/>) only when no other is free.
    /// (−1, −1) and false when there is none (or the battle's world and maps are not there).
    /// </summary>
    public bool FindPlaceForUnit(int startRow, int endRow, out Vector2Int result, ISet<Vector2Int>? ignoreCells)
    {
        result = new Vector2Int(-1, -1);
        LevelMapService maps = Service.Get<LevelMapService>();
        if (_world == null || !_world.IsAlive() || !maps.HasMaps)
        {
            return false;
        }

        // A tile that a tall object in front hides from the camera (the tile behind a tower) comes last: whatever
        // lands there could be neither seen nor picked up.
        int columns = Data.Battle.Empty.MapColumns;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int row = startRow; row < endRow; row++)
            {
                for (int column = 0; column < columns; column++)
                {
                    var tile = new Vector2Int(row, column);
                    if (IsFree(maps, tile, ignoreCells) && (pass == 1 || !IsHidden(maps, tile)))
                    {
                        result = tile;
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Whether a tile of rows <paramref name="startRow"/> to <paramref name="endRow"/> − 1 is free (see <see cref="FindPlaceForUnit(int, int, out Vector2Int, ISet{Vector2Int}?)"/>).</summary>
    private bool AnyFree(int startRow, int endRow, out Vector2Int found)
    {
        found = new Vector2Int(-1, -1);
        LevelMapService maps = Service.Get<LevelMapService>();
        if (_world == null || !_world.IsAlive() || !maps.HasMaps)
        {
            return false;
        }

        int columns = Data.Battle.Empty.MapColumns;
        for (int row = startRow; row < endRow; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new Vector2Int(row, column);
                if (IsFree(maps, tile, null))
                {
                    found = tile;
                    return true;
                }
            }
        }

        return false;
    }

    // The kept free tile lies in the rows and columns a search would walk, and is free by the search's own test.
    private bool WitnessFree(int startRow, int endRow)
    {
        Vector2Int tile = _freeWitness;
        if (tile.X < startRow || tile.X >= endRow || tile.Y < 0 || tile.Y >= Data.Battle.Empty.MapColumns)
        {
            return false;
        }

        LevelMapService maps = Service.Get<LevelMapService>();
        return _world != null && _world.IsAlive() && maps.HasMaps && IsFree(maps, tile, null);
    }

    /// <summary>
    /// True when the camera's line of sight to the middle of something standing on the tile meets another object's
    /// drop area first: the object in front hides what would stand there.
    /// </summary>
    public static bool IsHidden(LevelMapService maps, Vector2Int tile)
    {
        ArgumentNullException.ThrowIfNull(maps);
        Camera? camera = Data.Battle.Empty.MainCamera;
        if (camera == null || camera.IsDestroyed)
        {
            return false;
        }

        Vector3 eye = camera.Transform.Position;
        var middle = new Vector3(tile.Y + 0.5f, maps.Height.GetTileHeight(tile) + _standingMiddle, tile.X + 0.5f);
        Vector3 toMiddle = middle - eye;
        float distance = toMiddle.Length();
        return distance > 0.1f && Physics.Raycast(new Ray(eye, toMiddle / distance), out _, distance - 0.05f, LayerMasks.DropArea);
    }

    private bool IsFree(LevelMapService maps, Vector2Int tile, ISet<Vector2Int>? ignoreCells)
    {
        if (!FieldBounds.IsOnField(tile) || maps.TilesLockMap.IsTileBlocked(tile) || maps.ShieldMap.IsPointShielded(tile))
        {
            return false;
        }

        if (ignoreCells != null && ignoreCells.Contains(tile))
        {
            return false;
        }

        EcsPool<DestroyedComponent> destroyed = Data.Battle.Pools.DestroyedPool;
        List<int> occupants = maps.OccupiedMap.GetEntitiesAtPosition(tile);
        for (int i = 0; i < occupants.Count; i++)
        {
            if (!destroyed.Has(occupants[i]))
            {
                return false;
            }
        }

        return !StandsOn(_fieldRewards!, tile) && !StandsOn(_portalBoxes!, tile) && !StandsOn(_stagecoachBoxes!, tile) && !StandsOn(_creationRequests!, tile);
    }

    private static bool StandsOn(EcsFilter filter, Vector2Int tile)
    {
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        foreach (int entity in filter)
        {
            if (positions.Get(entity).Position == tile)
            {
                return true;
            }
        }

        return false;
    }
}
