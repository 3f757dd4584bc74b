using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// A step that shows the player one object on the field: the rest of the field freezes (interface buttons, camera
/// drag, loot, every tile but the free ones, every draggable but the object), the camera glides to the object, then a
/// finger points at it and a message explains it. <see cref="LiftFreeze"/> undoes the freeze.
/// </summary>
/// <remarks>
/// A step whose object is gone when it starts freezes nothing and shows nothing; its end then gives back nothing
/// either, so it never lifts another tutorial's restrictions. A replay's end (<c>fromSave</c>) always clears the
/// button lock, the loot blockers and the tutorial tile locks.
/// </remarks>
public abstract class FieldObjectStep : TutorialSequenceStep
{
    private readonly RememberedEntities _warriorsWithDisabledDrag = new();
    private readonly CameraDragToken _disableCameraDragEntity = new();
    private Sequence? _tutorialSequence;
    private bool _frozen;

    /// <summary>The finger over the object once the glide has ended; null before and without a finger template.</summary>
    public RectTransform? Finger { get; private set; }

    /// <summary>True once the glide has ended and the hint shows.</summary>
    public bool HintShown { get; private set; }

    /// <summary>
    /// Freezes the field around <paramref name="target"/>: buttons locked, every tile but <paramref name="freeTiles"/>
    /// locked, camera drag off, <c>DraggableComponent</c> taken from every other entity (remembered), loot off.
    /// </summary>
    protected void FreezeField(EcsWorld world, int target, params ReadOnlySpan<Vector2Int> freeTiles)
    {
        _frozen = true;
        Buttons.UiButtonsDisabled = true;
        Tutorials.BlockFieldTiles(freeTiles);
        _disableCameraDragEntity.Take(Context.Camera, world);
        EcsPool<DraggableComponent> draggable = world.GetPool<DraggableComponent>();
        foreach (int entity in world.Filter<DraggableComponent>().End())
        {
            if (entity != target)
            {
                _warriorsWithDisabledDrag.Add(world, entity);
            }
        }

        for (int i = 0; i < _warriorsWithDisabledDrag.Count; i++)
        {
            if (_warriorsWithDisabledDrag.TryGet(world, i, out int entity))
            {
                draggable.Del(entity);
            }
        }

        Tutorials.EnableLootCollection(false);
    }

    /// <summary>
    /// The glide to <paramref name="tile"/>, then <see cref="HintShown"/> and <paramref name="onArrived"/> (which
    /// may show more), then a finger over the tile at <paramref name="fingerOffset"/> and the message at the top.
    /// </summary>
    protected void GlideAndPoint(EcsWorld world, Vector2Int tile, Vector2 fingerOffset, string messageKey, Action? onArrived = null)
    {
        _tutorialSequence = Tutorials.CenterCamera(tile).AppendCallback(() =>
        {
            if (!world.IsAlive())
            {
                return;
            }

            HintShown = true;
            onArrived?.Invoke();
            Finger = Tutorials.ShowFingerOverTile(tile, fingerOffset);
            ShowMessage(messageKey, TutorialMessagePlace.Top);
        });
    }

    /// <summary>Keeps a glide of the step's own, which <see cref="LiftFreeze"/> kills.</summary>
    protected void KeepSequence(Sequence sequence) => _tutorialSequence = sequence;

    /// <summary>Undoes <see cref="FreezeField"/> and stops the glide; a replay's end clears the shared locks in any case.</summary>
    protected void LiftFreeze(EcsWorld world, bool fromSave)
    {
        _tutorialSequence?.Kill();
        _tutorialSequence = null;
        if (!_frozen && !fromSave)
        {
            return;
        }

        _frozen = false;
        Buttons.UiButtonsDisabled = false;
        _disableCameraDragEntity.Release(Context.Camera, world);
        Tutorials.EnableLootCollection(true);
        _warriorsWithDisabledDrag.RestoreAndClear<DraggableComponent>(world);
        Tutorials.UnblockField();
        if (Finger != null && Finger.SceneObject.IsAlive())
        {
            Finger.SceneObject.GetComponent<TutorialFinger>()?.Hide();
        }

        Finger = null;
    }

    /// <summary>The first entity of <paramref name="filter"/> that has a tile, with that tile; false when there is none.</summary>
    protected static bool TryFirstOnField(EcsFilter filter, out int entity, out Vector2Int tile)
    {
        EcsPool<PositionComponent> positions = Data.Battle.Pools.PositionPool;
        foreach (int e in filter)
        {
            if (positions.Has(e))
            {
                entity = e;
                tile = positions.Get(e).Position;
                return true;
            }
        }

        entity = -1;
        tile = default;
        return false;
    }
}

/// <summary>
/// The test the appear steps share: game time gathered since the start passes it once it reaches the limit; before
/// that, a touch on the field passes it, but only once the hint shows (a touch during the glide does not count).
/// </summary>
public sealed class TapOrDelay
{
    private TimeSpan _delay;

    /// <summary>Game time gathered so far.</summary>
    public TimeSpan Elapsed => _delay;

    /// <summary>Adds this frame's game step, then tests.</summary>
    public bool Passed(TimeSpan step, float limitSeconds, bool canTap, EcsFilter touches)
    {
        _delay += step;
        if (_delay >= TimeSpan.FromSeconds(limitSeconds))
        {
            return true;
        }

        return canTap && touches.Count > 0;
    }
}

/// <summary>
/// A step that freezes the field around the first entity of its filter, glides to it and shows its message, and
/// whose <see cref="Test"/> passes at a field touch after the hint or once the baffer delay has passed in this step.
/// Tiles left free besides the target's come from <see cref="ExtraFreeTiles"/>.
/// </summary>
public abstract class TimedFieldObjectStep(EcsFilter targets, string messageKey, string analytics) : FieldObjectStep
{
    private readonly TapOrDelay _delay = new();
    private float _limit;
    private EcsFilter? _touches;

    public override string? AnalyticsStepData => analytics;

    public string MessageKey => messageKey;

    public override void Init(EcsWorld world, bool fromSave)
    {
        base.Init(world, fromSave);
        if (fromSave)
        {
            return;
        }

        _limit = RemoteConfigWrapper.BafferTutorialDelay;
        if (!TryFirstOnField(targets, out int target, out Vector2Int tile))
        {
            return;
        }

        List<Vector2Int> free = ExtraFreeTiles(world);
        free.Add(tile);
        FreezeField(world, target, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(free));
        GlideAndPoint(world, tile, Data.Configs.TutorConfig?.FingerOffsetBafferTutorialBaffer ?? Vector2.Zero, messageKey);
    }

    public override void Deinit(EcsWorld world, bool fromSave)
    {
        LiftFreeze(world, fromSave);
        base.Deinit(world, fromSave);
    }

    /// <summary>Tiles that stay free besides the target's; none here.</summary>
    protected virtual List<Vector2Int> ExtraFreeTiles(EcsWorld world) => new();

    /// <summary>Adds this frame's game step and tests; run once per frame the step is current.</summary>
    protected bool Test(EcsWorld world)
    {
        _touches ??= world.Filter<TileTouchComponent>().End();
        return _delay.Passed(Context.Timestamp.GetGameDeltaTime(), _limit, HintShown, _touches);
    }
}
