using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Controllers;
using Configs = Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.LevelObjects.Characters;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.CameraFraming;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Battlefield.Placement;

/// <summary>
/// A field of <c>rows</c> × <c>columns</c> tiles under the framed camera rig, with the field's services and maps;
/// every tile up to the closed gate's row is a ground unit place. The battle runs the drag, drop-rule, merge, placing
/// and neighbour systems and the end-of-frame clean-ups, taken from the battle's system order in their places.
/// Touches are hand-made input entities at tile centres unless a test drives the real touch source.
/// </summary>
internal sealed class PlacementField : IDisposable
{
    /// <summary>The rows of the battle order this field runs.</summary>
    public static readonly int[] RowNumbers = [7, 9, 17, 18, 19, 20, 21, 22, 34, 35, 40, 45, 147, 148];

    /// <summary>The further rows a field with bombs runs: the marker, the blast, its damage, the bomb creation and the blast effect.</summary>
    public static readonly int[] BombRowNumbers = [23, 37, 52, 54, 71, 77, 143];

    /// <param name="moreRows">Battle-order rows to run besides <see cref="RowNumbers"/>, in their order.</param>
    /// <param name="services">Further rows of the level's service order a kit built on this one needs.</param>
    /// <param name="prepare">What that kit puts in place before the services are registered.</param>
    public PlacementField(int rows = 12, int columns = 5, int closedGatesRow = 11, int[]? moreRows = null, bool bombs = false, string[]? services = null, Action? prepare = null)
    {
        string[] rigServices = [.. GameTables.FieldServices, "TouchService", "InputService", "MergeService", "UnitService", "ProcedureAnimationService", "TutorialService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", .. services ?? []];

        if (bombs)
        {
            rigServices = [.. rigServices, "Pool", "DamageService", "AttackService", "ProtectedBuildingService"];
        }

        Rig = new CameraRig(maxGatesRow: rows - 1, services: rigServices, prepare: () =>
        {
            Configs.WarriorConfig? warriors = Resources.Load<TextAsset>("Configs/" + Configs.WarriorConfig.Key) is { } text ? new Configs.WarriorConfig(text.Text) : null;
            Data.Configs.WarriorConfig = warriors;
            Data.Configs.PortalConfig = new Configs.PortalConfig(Resources.Load<TextAsset>("Configs/" + Configs.PortalConfig.Key)!.Text);
            Data.Battle.Empty.MapRows = rows;
            Data.Battle.Empty.MapColumns = columns;
            if (bombs)
            {
                Data.Configs.BombsConfig = new Configs.BombsConfig(Resources.Load<TextAsset>("Configs/" + Configs.BombsConfig.Key)!.Text);
            }

            prepare?.Invoke();
        });
        Rig.Cameras.SetupCamerasForLevel();
        MergeEffects = null!;
        var systems = new List<IEcsSystem>();
        foreach (BattleSystemRow row in BattleSystemOrder.Rows)
        {
            bool wanted = Array.IndexOf(RowNumbers, row.Number) >= 0 || (moreRows != null && Array.IndexOf(moreRows, row.Number) >= 0)
                || (bombs && Array.IndexOf(BombRowNumbers, row.Number) >= 0);
            if (wanted && row.IsPresent)
            {
                IEcsSystem system = row.Create!(null!)!;
                systems.Add(system);
                if (system is DragSystem drag)
                {
                    Drag = drag;
                }

                if (system is MergeEffectsSystem effects)
                {
                    MergeEffects = effects;
                }

                if (system is UpdateNeighboursSystem)
                {
                    systems.Add(new ProbeSystem(this));
                }
            }
        }

        _systems = systems;
        Systems = Rig.Start(
            world =>
            {
                Rig.Battle.Events.Dispatch(new WorldCreatedEvent(world));
                Maps.InitMappings();

                // The rig's flat ground is the field's surface; a second surface would make touches look raised.
                if (Maps.FieldCollider != null)
                {
                    SceneObject.DestroyImmediate(Maps.FieldCollider.SceneObject);
                }

                Data.Battle.ClosedGatesRow = closedGatesRow;
                for (int r = 0; r <= Math.Min(closedGatesRow, rows - 1); r++)
                {
                    for (int c = 0; c < columns; c++)
                    {
                        Maps.UnitPlaceMap.AddGroundUnitPlace(new Vector2Int(r, c));
                    }
                }
            },
            systems.ToArray());
    }

    private readonly List<IEcsSystem> _systems;

    public CameraRig Rig { get; }

    /// <summary>The field's system of type <typeparamref name="T"/>.</summary>
    public T System<T>()
        where T : IEcsSystem => _systems.OfType<T>().Single();

    public EcsSystems Systems { get; }

    public DragSystem Drag { get; } = null!;

    public MergeEffectsSystem MergeEffects { get; }

    public EcsWorld World => Systems.GetWorld();

    public static Pools Pools => Data.Battle.Pools;

    public static LevelMapService Maps => Service.Mappings!;

    /// <summary>A warrior of <paramref name="level"/> made as the warrior creation makes it, with a scene object and a visual child.</summary>
    public int Warrior(int row, int column, int level = 1)
    {
        var obj = new SceneObject("Warrior");
        obj.Transform.Position = new Vector3(column, 0f, row);
        var content = new SceneObject("Content", null, obj.Transform);
        content.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.5f);
        Shapeshifter warrior = obj.AddComponent<Shapeshifter>();
        warrior.VisualRoot = content.Transform;
        int entity = warrior.SetupEntity(World, new Vector2Int(row, column));
        Pools.LevelPool.Get(entity).Level = level;
        return entity;
    }

    /// <summary>An entity on the tile with a scene object, a visual child, a position and an occupied-tile record; the caller adds its kind.</summary>
    public int FieldObject(int row, int column, string id = "object")
    {
        var obj = new SceneObject(id);
        obj.Transform.Position = new Vector3(column, 0f, row);
        var content = new SceneObject("Content", null, obj.Transform);
        content.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.5f);
        int entity = World.NewEntity();
        Pools.IdPool.Add(entity).Id = id;
        Pools.PositionPool.Add(entity).Position = new Vector2Int(row, column);
        Pools.SceneObjectPool.Add(entity).SceneObject = obj;
        Pools.ContentTransformPool.Add(entity).Content = content.Transform;
        Maps.OccupiedMap.CreateNewEntity(entity, new Vector2Int(row, column));
        return entity;
    }

    public SceneObject SceneObjectOf(int entity) => Pools.SceneObjectPool.Get(entity).SceneObject!;

    /// <summary>Where the entity's object is shown: the end of its running glide (the movement system is not in this frame), else where it stands.</summary>
    public Vector3 ShownAt(int entity) =>
        Pools.DirectMovementAnimationPool.Has(entity) ? Pools.DirectMovementAnimationPool.Get(entity).To : SceneObjectOf(entity).Transform.Position;

    /// <summary>The straight moves started since the last call (the movement system is not in this frame), taken off their entities.</summary>
    public List<(int Entity, Vector3 To, TimeSpan Time)> TakeGlides()
    {
        var glides = new List<(int, Vector3, TimeSpan)>();
        foreach (int entity in World.Filter<DirectMovementAnimationComponent>().End())
        {
            DirectMovementAnimationComponent move = Pools.DirectMovementAnimationPool.Get(entity);
            glides.Add((entity, move.To, move.Time));
        }

        foreach ((int entity, _, _) in glides)
        {
            Pools.DirectMovementAnimationPool.Del(entity);
        }

        return glides;
    }

    public Transform ContentOf(int entity) => Pools.ContentTransformPool.Get(entity).Content!;

    public Vector2Int Tile(int entity) => Pools.PositionPool.Get(entity).Position;

    public Vector2Int? LastTile(int entity) =>
        Pools.LastAvailableTilePool.Has(entity) ? Pools.LastAvailableTilePool.Get(entity).TilePosition : null;

    public bool Has<T>(int entity)
        where T : struct => World.IsEntityAlive(entity) && World.GetPool<T>().Has(entity);

    public List<int> At(int row, int column) => new(Maps.OccupiedMap.GetEntitiesAtPosition(new Vector2Int(row, column)));

    /// <summary>A finger lands on the tile (with its first move, as the touch source reports it).</summary>
    public void Press(int row, int column, float screenY = 960f)
    {
        Touch(row, column, true, screenY);
        Move(row, column, screenY);
    }

    /// <summary>The finger moves over the tile.</summary>
    public void Move(int row, int column, float screenY = 960f)
    {
        ref DragTouchComponent drag = ref World.GetPool<DragTouchComponent>().Add(World.NewEntity());
        drag.TilePosition = new Vector2Int(row, column);
        drag.WorldPosBaseLevel = new Vector3(column + 0.5f, 0f, row + 0.5f);
        drag.ScreenPosition = new Vector3(540f, screenY, 0f);
    }

    /// <summary>The finger is lifted over the tile (with the final move).</summary>
    public void Release(int row, int column)
    {
        Move(row, column);
        Touch(row, column, false, 960f);
    }

    /// <summary>One battle frame.</summary>
    public void Frame() => Systems.Run();

    /// <summary>Press on <paramref name="from"/>, one frame, then move over each tile of <paramref name="path"/> a frame each, release on the last.</summary>
    public void DragAlong((int Row, int Column) from, params (int Row, int Column)[] path)
    {
        Press(from.Row, from.Column);
        Frame();
        for (int i = 0; i < path.Length - 1; i++)
        {
            Move(path[i].Row, path[i].Column);
            Frame();
        }

        (int row, int column) = path.Length > 0 ? path[^1] : from;
        Release(row, column);
        Frame();
    }

    /// <summary>The screen point at which the field camera sees the centre of a tile.</summary>
    public Vector3 ScreenOfTile(int row, int column) => Rig.ScreenOf(new Vector3(column + 0.5f, 0f, row + 0.5f));

    /// <summary>
    /// A scripted finger through the touch source: pressed on one tile's centre, moved evenly to another's over
    /// <paramref name="frames"/> frames and lifted there; each engine frame is followed by one battle frame.
    /// </summary>
    public void Stroke((int Row, int Column) from, (int Row, int Column) to, int frames = 12)
    {
        Vector3 a = ScreenOfTile(from.Row, from.Column);
        Vector3 b = ScreenOfTile(to.Row, to.Column);
        long f = Rig.Battle.Test.Runtime.Time.FrameCount + 1;
        Rig.Battle.Input.Press(f, a.X, a.Y);
        for (int i = 1; i <= frames; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)frames);
            Rig.Battle.Input.Move(f + i, p.X, p.Y);
        }

        Rig.Battle.Input.Release(f + frames + 1, b.X, b.Y);
        for (int i = 0; i < frames + 3; i++)
        {
            Rig.Battle.Test.RunFrames(1);
            Frame();
        }
    }

    public void Dispose() => Rig.Dispose();

    /// <summary>Runs between the placing systems and the end-of-frame clean-ups, to look at one-frame state.</summary>
    public Action? AfterPlacing { get; set; }

    private sealed class ProbeSystem(PlacementField field) : IEcsRunSystem
    {
        public void Run(EcsSystems systems) => field.AfterPlacing?.Invoke();
    }

    private void Touch(int row, int column, bool started, float screenY)
    {
        ref TileTouchComponent touch = ref World.GetPool<TileTouchComponent>().Add(World.NewEntity());
        touch.TilePosition = new Vector2Int(row, column);
        touch.WorldPosBaseLevel = new Vector3(column + 0.5f, 0f, row + 0.5f);
        touch.ScreenPosition = new Vector3(540f, screenY, 0f);
        touch.TouchStarted = started;
    }
}
