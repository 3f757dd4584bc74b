using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Services.MappingComponents;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// How a tutorial step restricts the game and points at what to do next: finger hints (a tap or a swipe) over the
/// interface or the field, tutorial locks on field tiles, the field-input and loot-collection switches, the camera
/// glide that centres a target, and the register of the tutorial's tweens that the battle's end kills. A level
/// service; the stages, the bubbles, the building income and the ability targeting use some of it too.
/// </summary>
/// <remarks>
/// The switches have no owner: one <see cref="EnableFieldInput"/> or <c>EnableLootCollection(true)</c> lifts every
/// blocker, also another caller's, and <see cref="UnblockField"/> releases every tutorial lock.
/// </remarks>
public sealed class TutorialService : IService
{
    private readonly List<Tween> _tweens = new();
    private readonly PreparedCopies _fingerCopies = new("PreparedTutorialFingers");
    private List<TutorialFinger> _tutorialFingers = new();

    /// <summary>The finger hints currently shown, in creation order; a new empty list after every <see cref="Reset"/>.</summary>
    public IReadOnlyList<TutorialFinger> Fingers => _tutorialFingers;

    /// <summary>The tutorial's tweens that may still run (tests, diagnostics).</summary>
    public int RunningTweensCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    // A level start forgets the finger hints; the battle data lives longer than the service, so it lets go at the end.
    public void Init()
    {
        Data.Battle.NewBattleStarted += Reset;

        // The finger's controller is read with the level: the first hint's animation read and parsed it in its frame.
        if (Runtime.Current != null)
        {
            Data.Configs.TutorConfig?.FingerTemplate?.LoadAnimatorControllers();
        }
    }

    public void DeInit()
    {
        Data.Battle.NewBattleStarted -= Reset;
        _fingerCopies.Clear();
    }

    /// <summary>
    /// Makes a copy of the finger ahead, with the level, for a hint a step shows in the battle's first frames; the next
    /// hint takes it instead of copying the template.
    /// </summary>
    public void PrepareFinger()
    {
        if (Data.Configs.TutorConfig?.FingerTemplate is { } template)
        {
            _fingerCopies.Prepare(template, 1);
        }
    }

    /// <summary>Whether a finger's copy made by <see cref="PrepareFinger"/> waits for a hint.</summary>
    internal bool HasPreparedFinger => Data.Configs.TutorConfig?.FingerTemplate is { } template && _fingerCopies.Count(template) > 0;

    /// <summary>A level start: a new empty finger list; the old hints are left as they are.</summary>
    public void Reset() => _tutorialFingers = new List<TutorialFinger>();

    /// <summary>True from the first finger hint until <see cref="DestroyFinger"/> (or <see cref="Reset"/>).</summary>
    public bool IsCanvasInputBlocked() => _tutorialFingers.Count > 0;

    /// <summary>
    /// A tap hint made from the configured template under <paramref name="parent"/>, pointing in
    /// <paramref name="fingerType"/>; the caller places the returned rect. Null when no template is configured (logged).
    /// <paramref name="canvasUi"/> is not used.
    /// </summary>
    /// <remarks>A parent typed as a rect transform picks the anchor form below: pass it as a <see cref="Transform"/>.</remarks>
    public RectTransform? InstantiateFinger(Transform parent, bool canvasUi, TutorialFingerType fingerType)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return ShowClickHint(parent, fingerType);
    }

    /// <summary>
    /// A tap hint under the interface root, centred on <paramref name="anchor"/>: <paramref name="canvasUi"/> true for
    /// an anchor on the screen canvas, false for one on a world-space panel over the field. Returns the hint's rect.
    /// </summary>
    public RectTransform? InstantiateFinger(RectTransform anchor, bool canvasUi, TutorialFingerType fingerType)
    {
        ArgumentNullException.ThrowIfNull(anchor);

        // Laid out first, so that an anchor inside a layout group has its current corners.
        Runtime.Current?.Ui.UpdateLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        anchor.GetWorldCorners(corners);
        Vector3 center = corners[0] + ((corners[2] - corners[0]) * 0.5f);
        Vector3 position = GetCanvasPositionFromWorldPosition(center, canvasUi);

        RectTransform? finger = ShowClickHint(RootRect(nameof(InstantiateFinger)), fingerType);
        if (finger != null)
        {
            Place(finger, position);
        }

        return finger;
    }

    /// <summary>
    /// A tap hint over a field tile, the form the field steps use: under the interface root, pointing up, at the
    /// tile centre's canvas point plus <paramref name="offset"/> (one of the config's finger offsets). The place is
    /// computed once: a later camera move does not move the hint.
    /// </summary>
    public RectTransform? ShowFingerOverTile(Vector2Int tile, Vector2 offset)
    {
        RectTransform? finger = ShowClickHint(RootRect(nameof(ShowFingerOverTile)), TutorialFingerType.Top);
        if (finger != null)
        {
            finger.AnchoredPosition = WorldToCanvasPoint(FieldService.TileToCenterWorldPosition(tile)) + offset;
        }

        return finger;
    }

    /// <summary>
    /// Where a world point shows on the screen canvas, relative to its centre: true for a point on the screen canvas
    /// itself (taken into the root's local space), false for a point in the field's world (seen by the field camera).
    /// </summary>
    public Vector3 GetCanvasPositionFromWorldPosition(Vector3 centerWorld, bool canvasUi)
    {
        if (canvasUi)
        {
            return RootRect(nameof(GetCanvasPositionFromWorldPosition)).InverseTransformPoint(centerWorld);
        }

        Vector2 point = WorldToCanvasPoint(centerWorld);
        return new Vector3(point.X, point.Y, 0f);
    }

    /// <summary>
    /// The screen-canvas point, relative to the canvas centre, at which the battle's field camera shows
    /// <paramref name="worldPosition"/>: the canvas size times the viewport point less one half. Zero without a camera (logged).
    /// </summary>
    public static Vector2 WorldToCanvasPoint(Vector3 worldPosition)
    {
        Camera? camera = Data.Battle.Empty.MainCamera;
        if (camera == null)
        {
            ErrorLog.Write("TutorialService.WorldToCanvasPoint: the battle has no field camera; the hint goes to the screen centre");
            return Vector2.Zero;
        }

        Vector3 viewport = camera.WorldToViewportPoint(worldPosition);
        Vector2 size = RootRect(nameof(WorldToCanvasPoint)).Rect.Size;
        return new Vector2(size.X * (viewport.X - 0.5f), size.Y * (viewport.Y - 0.5f));
    }

    /// <summary>
    /// A swipe hint between two field points (each seen by the field camera once, plus <paramref name="offset"/>):
    /// the hint moves from the first to the second over the config's swipe time and starts again, endlessly. The
    /// returned tween is registered; the step kills it when it ends (removing the hint also stops it). Null without a
    /// finger template.
    /// </summary>
    public Tween? StartFingerMoveAnimation(Vector3 worldPositionFrom, Vector3 worldPositionTo, Vector2 offset)
    {
        Vector2 from = WorldToCanvasPoint(worldPositionFrom) + offset;
        Vector2 to = WorldToCanvasPoint(worldPositionTo) + offset;
        TutorialFinger? finger = CreateFinger(RootRect(nameof(StartFingerMoveAnimation)), nameof(StartFingerMoveAnimation));
        if (finger == null)
        {
            return null;
        }

        finger.ShowSwipe(TutorialFingerType.Top);
        _tutorialFingers.Add(finger);
        var rect = (RectTransform)finger.Transform;
        rect.AnchoredPosition = from;
        Vector2 path = to - from;
        Tween swipe = Tweens.Float(0f, 1f, Data.Configs.TutorConfig?.SwipeTime ?? 1f, t => rect.AnchoredPosition = from + (path * Mathf.Clamp01(t)))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(finger.SceneObject);
        return RegisterTween(swipe);
    }

    /// <summary>Destroys every finger hint that still exists and empties the list.</summary>
    public void DestroyFinger()
    {
        for (int i = 0; i < _tutorialFingers.Count; i++)
        {
            TutorialFinger finger = _tutorialFingers[i];
            if (finger.IsAlive())
            {
                SceneObject.Destroy(finger.SceneObject);
            }
        }

        _tutorialFingers.Clear();
    }

    /// <summary>
    /// Locks every field tile but <paramref name="excludedPositions"/> with a tutorial lock; an excluded tile that
    /// holds a tutorial lock gives one up first. Locks stack: a second call locks every tile once more.
    /// </summary>
    public void BlockFieldTiles(params ReadOnlySpan<Vector2Int> excludedPositions)
    {
        TilesLockMap locks = Service.Require<LevelMapService>(nameof(TutorialService)).TilesLockMap;
        for (int i = 0; i < excludedPositions.Length; i++)
        {
            if (locks.IsTileBlockedByTutorial(excludedPositions[i]))
            {
                locks.UnlockTutorialPosition(excludedPositions[i]);
            }
        }

        int rows = Data.Battle.Empty.MapRows;
        int columns = Data.Battle.Empty.MapColumns;
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var tile = new Vector2Int(row, column);
                if (!excludedPositions.Contains(tile))
                {
                    locks.LockTileByTutorial(tile);
                }
            }
        }
    }

    /// <summary>Releases every recorded tutorial lock, the latest first, whichever step recorded it.</summary>
    public void UnblockField() => Service.Require<LevelMapService>(nameof(TutorialService)).TilesLockMap.UnlockTutorialsPosition();

    /// <summary>True while any entity of the battle carries a <see cref="TutorialDisableFieldInputComponent"/>.</summary>
    public bool IsFieldInputDisabled()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        return world != null && world.IsAlive() && world.GetPool<TutorialDisableFieldInputComponent>().Count > 0;
    }

    /// <summary>Blocks field input: one more entity carrying <see cref="TutorialDisableFieldInputComponent"/> in the battle.</summary>
    public void DisableFieldInput()
    {
        EcsWorld? world = BattleWorld(nameof(DisableFieldInput));
        world?.GetPool<TutorialDisableFieldInputComponent>().Add(world.NewEntity());
    }

    /// <summary>Lifts every field-input block, also the stages' gate-fall block: every blocking entity is deleted.</summary>
    public void EnableFieldInput() => DeleteBlockers<TutorialDisableFieldInputComponent>(nameof(EnableFieldInput));

    /// <summary>
    /// Switches tapping field rewards and boxes: false adds one entity carrying
    /// <see cref="TutorialDisableLootCollectionComponent"/>, true deletes every such entity.
    /// </summary>
    public void EnableLootCollection(bool enabled)
    {
        if (enabled)
        {
            DeleteBlockers<TutorialDisableLootCollectionComponent>(nameof(EnableLootCollection));
            return;
        }

        EcsWorld? world = BattleWorld(nameof(EnableLootCollection));
        world?.GetPool<TutorialDisableLootCollectionComponent>().Add(world.NewEntity());
    }

    /// <summary>
    /// The camera glide that centres <paramref name="tile"/>'s row: a registered sequence whose first part moves the
    /// camera container's z (x and y kept) to where the view centres that row, over the config's centring time.
    /// Append the step's callbacks to it; they run when the glide ends.
    /// </summary>
    public Sequence CenterCamera(Vector2Int tile) =>
        CenterCameraAt(Service.Require<CameraService>(nameof(TutorialService)).GetCameraPositionToCenterOnPos(tile));

    /// <summary>As <see cref="CenterCamera"/>, to the container depth <paramref name="targetZ"/>.</summary>
    public Sequence CenterCameraAt(float targetZ)
    {
        Sequence sequence = Tweens.Sequence();
        Transform? container = Data.Battle.Empty.CameraContainer;
        if (container != null)
        {
            sequence.Append(Tweens.Float(container.Position.Z, targetZ, Data.Configs.TutorConfig?.CenterCameraTime ?? 1f, z =>
                {
                    Vector3 p = container.Position;
                    container.Position = new Vector3(p.X, p.Y, z);
                })
                .SetLink(container.SceneObject));
        }

        return RegisterTween(sequence);
    }

    /// <summary>Keeps <paramref name="tween"/> for the battle's end, which kills it if it still runs; returns it.</summary>
    public T RegisterTween<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        _tweens.RemoveAll(static t => !t.IsActive);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every registered tween that still runs (no completion, no callbacks but its kill handler).</summary>
    public void KillTweens()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }

        _tweens.Clear();
    }

    private RectTransform? ShowClickHint(Transform parent, TutorialFingerType fingerType)
    {
        TutorialFinger? finger = CreateFinger(parent, nameof(InstantiateFinger));
        if (finger == null)
        {
            return null;
        }

        finger.ShowClick(fingerType);
        _tutorialFingers.Add(finger);
        return (RectTransform)finger.Transform;
    }

    private static void Place(RectTransform finger, Vector3 position)
    {
        finger.AnchoredPosition = new Vector2(position.X, position.Y);
        Vector3 local = finger.LocalPosition;
        finger.LocalPosition = new Vector3(local.X, local.Y, position.Z);
    }

    private TutorialFinger? CreateFinger(Transform parent, string operation)
    {
        Template? template = Data.Configs.TutorConfig?.FingerTemplate;
        if (template == null)
        {
            ErrorLog.Write("TutorialService." + operation + ": Configs/TutorConfig names no finger template; no hint is shown");
            return null;
        }

        SceneObject obj = _fingerCopies.Take(template, parent) ?? template.Instantiate(parent);
        TutorialFinger? finger = obj.GetComponent<TutorialFinger>();
        if (finger == null || obj.Transform is not RectTransform)
        {
            ErrorLog.Write("TutorialService." + operation + ": the finger template " + template.Path + " has no TutorialFinger on a rect; no hint is shown");
            SceneObject.Destroy(obj);
            return null;
        }

        return finger;
    }

    private static RectTransform RootRect(string operation) =>
        Service.Require<UiManager>("TutorialService." + operation).RootTransform as RectTransform
        ?? throw new InvalidOperationException("TutorialService." + operation + ": the interface root is not a rect");

    private static EcsWorld? BattleWorld(string operation)
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            ErrorLog.Write("TutorialService." + operation + ": no battle is running; nothing changes");
            return null;
        }

        return world;
    }

    private static void DeleteBlockers<T>(string operation)
        where T : struct
    {
        EcsWorld? world = BattleWorld(operation);
        if (world == null)
        {
            return;
        }

        foreach (int entity in world.Filter<T>().End())
        {
            if (world.IsEntityAlive(entity))
            {
                world.DelEntity(entity);
            }
        }
    }
}
