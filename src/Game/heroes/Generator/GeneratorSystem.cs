/*
 * Moves every generator not yet marked destroyed through its states, one switch case a frame, and
 * turns requests into pieces on the field. GeneratorService.TryGenerate leaves a
 * GenerateRequestComponent; Run finds it, and Dispense creates the piece, counts it off and, after
 * the set's last one, picks a custom set, a plain rest or draining. When the rest ends,
 * RunCooldown advances the set index or builds the custom set, and ApplySet offers the result. The
 * state lives in the components, and the mere presence of a GeneratorCustomSetComponent selects
 * the custom path. Init must come before Run; Destroy detaches the listeners SetDrainedState left
 * waiting.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The generators' state machine: freed when the last protector falls, then set after set is offered and dispensed
/// one piece a frame, with a rest (or a paid refill) between sets, a final set of the pieces still missing on the
/// field, and the leave animation once nothing is left. At level start it restores what the save does not keep and
/// restarts a generator whose configuration changed.
/// </summary>
/// <remarks>
/// Runs right after the protected buildings, so a generator whose last protector fell is freed in the same frame.
/// Leave-animation listeners still attached when the battle ends are removed in <see cref="Destroy"/>.
/// </remarks>
public sealed class GeneratorSystem : IEcsInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    /// <summary>
    /// These names must match the trigger parameters of the generator's animator controller,
    /// because Trigger passes on only their hashes.
    /// </summary>
    public const string IdleTrigger = "Idle";
    public const string FreeTrigger = "Free";
    public const string SpawnTrigger = "Spawn";
    public const string DisappearTrigger = "Disappear";

    /// <summary>The leave animation's marker at which the generator has visibly gone.</summary>
    public const string GoAwayMarker = "GoAway";

    /// <summary>The leave animation's marker at which the generator is removed.</summary>
    public const string FinishMarker = "Finish";

    /// <summary>Seconds a dispensed piece waits before it flies out.</summary>
    public const float SpawnFlyDelay = 0.4f;

    private readonly int _idleTrigger = Animator.StringToHash(IdleTrigger);
    private readonly int _freeTrigger = Animator.StringToHash(FreeTrigger);
    private readonly int _spawnTrigger = Animator.StringToHash(SpawnTrigger);
    private readonly int _disappearTrigger = Animator.StringToHash(DisappearTrigger);
    /// <summary>
    /// Filled by SetDrainedState; an entry leaves when its "Finish" marker arrives, or with all the
    /// others in Destroy.
    /// </summary>
    private readonly List<LeaveListener> _listeners = new();
    private EcsWorld _world = null!;
    /// <summary>
    /// Excludes destroyed generators, so adding a DestroyedComponent is enough to end a generator's
    /// turn in Run.
    /// </summary>
    private EcsFilter _generators = null!;
    private EcsFilter _bubbledPieces = null!;
    private EcsFilter _bubbleStates = null!;
    private GeneratorService _service = null!;
    private RewardPiecesService _rewardPiecesService = null!;
    private TimestampService _timestampService = null!;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _rewardPiecesService = Service.Require<RewardPiecesService>(nameof(GeneratorSystem));
        _timestampService = Service.Require<TimestampService>(nameof(GeneratorSystem));
        _world = systems.GetWorld();
        _generators = _world.Filter<GeneratorComponent>().Exc<DestroyedComponent>().End();
        _bubbledPieces = _world.Filter<RewardPieceComponent>().Inc<RewardPieceBubbleComponent>().End();
        _bubbleStates = _world.Filter<LevelRewardPieceBubbleComponent>().End();
        _service = Service.Require<GeneratorService>(nameof(GeneratorSystem));

        Pools pools = Data.Battle.Pools;
        // Runs once before the first frame, so a state saved half-way is settled before Run acts
        // on it.
        foreach (int entity in _generators)
        {
            ref GeneratorComponent generator = ref pools.GeneratorPool.Get(entity);
            switch (generator.State)
            {
                case GeneratorState.UnderProtection:
                    continue;
                // A generator saved during its leave animation has no listener any more, so no
                // "Finish" marker would remove it; it is marked destroyed here instead.
                case GeneratorState.Drained:
                    pools.DestroyedPool.GetOrAdd(entity);
                    continue;
            }

            Trigger(entity, _idleTrigger);
            // NotProtected needs no version check: Run stores a fresh version and applies the
            // first set anyway.
            if (generator.State is not (GeneratorState.ReadyToGenerate or GeneratorState.Cooldown or GeneratorState.ReadyToSkip))
            {
                continue;
            }

            // ConfigVersion was stored when the generator was last started at set 0. The saved set
            // index and remaining counts only make sense against the same entries, so a mismatch
            // discards that progress. A changed cooldown alone does not alter the version.
            if (_service.CalcConfigVersion(generator.Id) != generator.ConfigVersion)
            {
                // The sets changed since the save: the next frame restarts the generator at its first set.
                generator.State = GeneratorState.NotProtected;
                continue;
            }

            if (generator.State == GeneratorState.ReadyToGenerate)
            {
                int total = 0;
                foreach (GenerationEntryData entry in _service.GetGeneratorEntries(entity, generator))
                {
                    total += entry.Count;
                }

                generator.TotalCount = total;
                // The index is the number of pieces already dispensed. With entry counts 3 and 2
                // the total is 5; if 1 and 2 are left, the index resumes at 5 - 3 = 2.
                generator.GenerationIndex = total - GeneratorService.GetLeftToGenerateCount(generator);
                // The round starts afresh after loading, so an entry that came out just before the
                // save may come out again at once.
                generator.EntriesUsedLastRound = new bool[generator.EntriesUsage?.Length ?? 0];
            }
        }
    }

    /// <summary>
    /// A state set here is acted on in the next frame at the earliest, because each generator
    /// passes through the switch once. ReadyToSkip and Drained have no case: the first waits for
    /// SkipGeneratorCooldown, the second for the leave animation.
    /// </summary>
    public void Run(EcsSystems systems)
    {
        if (_generators.Count == 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int entity in _generators)
        {
            ref GeneratorComponent generator = ref pools.GeneratorPool.Get(entity);
            switch (generator.State)
            {
                case GeneratorState.UnderProtection:
                    // A generator without a ProtectedBuildingComponent counts as free, the same as
                    // one whose protection has ended.
                    if (!pools.ProtectedBuildingPool.Has(entity) || !pools.ProtectedBuildingPool.Get(entity).Protected)
                    {
                        generator.State = GeneratorState.NotProtected;
                        Trigger(entity, _freeTrigger);
                        Data.Battle.Empty.NeedSave = true;
                    }

                    break;
                case GeneratorState.NotProtected:
                    // The version is stored together with the restart at set 0, so the comparison
                    // in Init refers to the configuration this run of sets began with.
                    generator.ConfigVersion = _service.CalcConfigVersion(generator.Id);
                    generator.CurrentSetIndex = 0;
                    ApplySet(entity, ref generator, _service.GetGeneratorSetEntries(generator.Id, 0));
                    Analytics.SendGeneratorCaptured(entity);
                    break;
                case GeneratorState.ReadyToGenerate:
                    if (pools.GenerateRequestPool.Has(entity))
                    {
                        Dispense(entity, ref generator);
                    }

                    break;
                case GeneratorState.Cooldown:
                    RunCooldown(entity, ref generator);
                    break;
            }
        }
    }

    public void Destroy(EcsSystems systems)
    {
        // Detach only unsubscribes and leaves the list alone, so the loop can call it while
        // enumerating; the list is cleared afterwards.
        foreach (LeaveListener listener in _listeners)
        {
            listener.Detach();
        }

        _listeners.Clear();
    }

    /// <summary>The leave-animation listeners still waiting for their "Finish" marker.</summary>
    public int PendingLeaveListeners => _listeners.Count;

    private static GeneratorAnalytics Analytics => Service.Get<AnalyticsService>().Generator;

    /// <summary>Offers <paramref name="entries"/>: every entry's count to dispense, a new round, the index from 0.</summary>
    private static void ApplySet(int entity, ref GeneratorComponent generator, GenerationEntryData[] entries)
    {
        Data.Battle.Pools.JustGotReadyToGeneratePool.GetOrAdd(entity);
        generator.State = GeneratorState.ReadyToGenerate;
        generator.GenerationIndex = 0;
        // Despite its name, EntriesUsage holds what is left: it starts at each entry's count and
        // falls to 0, which is what IsSetOver tests. Its positions must match those of the entries
        // array, since a request carries only an index.
        generator.EntriesUsage = new int[entries.Length];
        generator.EntriesUsedLastRound = new bool[entries.Length];
        int total = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            generator.EntriesUsage[i] = entries[i].Count;
            total += entries[i].Count;
        }

        generator.TotalCount = total;
        Data.Battle.Empty.NeedSave = true;
    }

    private void Dispense(int entity, ref GeneratorComponent generator)
    {
        Pools pools = Data.Battle.Pools;
        GenerateRequestComponent request = pools.GenerateRequestPool.Get(entity);
        // The cast to uint checks both bounds at once: an index of -1 becomes 4294967295 and
        // fails. A request with FromEntry false still creates its piece below but takes nothing
        // from the set.
        if (request.FromEntry && generator.EntriesUsage != null && (uint)request.EntryIndex < (uint)generator.EntriesUsage.Length)
        {
            generator.EntriesUsage[request.EntryIndex]--;
            if (generator.EntriesUsedLastRound != null && request.EntryIndex < generator.EntriesUsedLastRound.Length)
            {
                generator.EntriesUsedLastRound[request.EntryIndex] = true;
            }

            // RollEntryNoRepeats compares this index with MinIndex - 1, so an entry with MinIndex
            // 3 becomes eligible once two pieces are out.
            generator.GenerationIndex++;
        }

        Analytics.SendGeneratorDrop(entity, request.PieceId ?? string.Empty);
        int piece = _rewardPiecesService.CreatePieceAtPos(request.PieceId ?? string.Empty, request.Position, request.Level, request.InBubble);
        Trigger(entity, _spawnTrigger);
        pools.JustStartedSpawnPool.GetOrAdd(entity);
        if (piece >= 0)
        {
            new RewardPieceAppearAnimation(entity, piece).StartFly(SpawnFlyDelay);
        }

        // While the request exists, TryGenerate adds no other; left in place, it would also
        // dispense the same piece again next frame.
        pools.GenerateRequestPool.Del(entity);
        Data.Battle.Empty.NeedSave = true;
        if (!GeneratorService.IsSetOver(generator))
        {
            return;
        }

        // This test must come before HasSet: after the last set of a generator that does not
        // repeat, HasSet is false and would drain it before the custom set got its chance.
        if (ShouldAddCustomSet(entity, generator))
        {
            Analytics.SendGeneratorCooldown(entity);
            // Only the component's presence matters during the rest. The entries stay null until
            // RunCooldown builds them, so they reflect the field as it is when the rest ends.
            pools.GeneratorCustomSetPool.GetOrAdd(entity).Entries = null;
            StopBubbles();
            StartRest(ref generator);
        }
        else if (!HasSet(generator, generator.CurrentSetIndex + 1))
        {
            SetDrainedState(entity, ref generator);
        }
        else
        {
            Analytics.SendGeneratorCooldown(entity);
            // Matters when a custom set has just ended on a repeating generator: with the
            // component still there, RunCooldown would build another custom set instead of moving
            // to the next configured one.
            pools.GeneratorCustomSetPool.Del(entity);
            StartRest(ref generator);
        }
    }

    /// <summary>The last configured set (on the first pass) just ended without a custom set, and the field holds bubbles or unfinished pieces.</summary>
    private bool ShouldAddCustomSet(int entity, in GeneratorComponent generator)
    {
        // A custom set is never followed directly by another, even if unfinished pieces remain
        // when it ends.
        if (Data.Battle.Pools.GeneratorCustomSetPool.Has(entity))
        {
            return false;
        }

        int configured = Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id)?.Sets?.Count ?? 0;
        // With 5 configured sets only index 4 passes, as 4 + 1 = 5. A repeating generator goes on
        // to index 5 and beyond, so later passes fail the test.
        if (generator.CurrentSetIndex + 1 != configured)
        {
            return false;
        }

        return _bubbledPieces.Count > 0 || _rewardPiecesService.GetNoncollectablePiecesLeft().Count > 0;
    }

    /// <summary>The rest of the set on offer (after a custom set, the last configured set's); none means waiting for a paid refill.</summary>
    private static void StartRest(ref GeneratorComponent generator)
    {
        // GetSet maps the index through the repeat rule: with 3 sets repeating from set 2, index 3
        // reads the cooldown at position 1. A missing set or configuration gives 0.
        int cooldown = Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id)?.GetSet(generator.CurrentSetIndex)?.Cooldown ?? 0;
        if (cooldown <= 0)
        {
            // No time runs in this state; the generator stays here until SkipGeneratorCooldown
            // turns it into a rest of zero length.
            generator.State = GeneratorState.ReadyToSkip;
            return;
        }

        generator.State = GeneratorState.Cooldown;
        generator.Cooldown = TimeSpan.FromSeconds(cooldown);
    }

    private void RunCooldown(int entity, ref GeneratorComponent generator)
    {
        // A skip sets the cooldown to zero, so the check below lets it through on the next run.
        generator.Cooldown -= _timestampService.GetGameDeltaTime();
        if (generator.Cooldown.TotalMilliseconds > 0)
        {
            return;
        }

        generator.Cooldown = TimeSpan.Zero;
        Pools pools = Data.Battle.Pools;
        if (!pools.GeneratorCustomSetPool.Has(entity))
        {
            // The index still names the finished set during the rest and moves on only here, which
            // is why DebugSetGeneratorSetIndex stores the wanted index minus 1.
            generator.CurrentSetIndex++;
            // Dispense has already made this test before an ordinary rest, but the debug menu can
            // choose an index past the end.
            if (!HasSet(generator, generator.CurrentSetIndex))
            {
                SetDrainedState(entity, ref generator);
                return;
            }

            int configured = Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id)?.Sets?.Count ?? 0;
            // With 5 sets this holds from index 3, so bubbles stop as the last two sets begin; on
            // a repeating generator it holds for every later index too.
            if (generator.CurrentSetIndex >= configured - 2)
            {
                StopBubbles();
            }

            ApplySet(entity, ref generator, _service.GetGeneratorSetEntries(generator.Id, generator.CurrentSetIndex));
            return;
        }

        // Dispense stops the bubbles when it plans a custom set, but DebugSwitchToFillerSet gets
        // here without passing through it.
        StopBubbles();
        // TotalCount serves as the size limit: StartRest leaves it at the finished set's size, and
        // the debug menu writes its own there. If 9 level-1 pieces of one kind are missing and the
        // limit is 6, three merges leave 3 of level 1 and 3 of level 2, still worth 9.
        GenerationEntryData[]? custom = _service.CreateCustomSet(generator.TotalCount);
        // Stored before the set is offered, because TryGenerate reads its entries from the
        // component and they must line up with EntriesUsage. Null means nothing on the field needs
        // completing, and the generator drains.
        pools.GeneratorCustomSetPool.Get(entity).Entries = custom;
        if (custom != null)
        {
            ApplySet(entity, ref generator, custom);
        }
        else
        {
            SetDrainedState(entity, ref generator);
        }
    }

    /// <summary>
    /// Without a configuration or generator data the answer is false, which leads the callers to
    /// drain the generator.
    /// </summary>
    private static bool HasSet(in GeneratorComponent generator, int index) =>
        Data.Configs.GeneratorConfig?.GetGeneratorData(generator.Id)?.HasSet(index) == true;

    /// <summary>No further bubble spawns in this level.</summary>
    private void StopBubbles()
    {
        // Raises the dropped count to the configured maximum, as if the level's allowance were
        // used up; bubbles already on the field are not touched.
        int max = Data.Configs.RewardPiecesConfig?.BubbleItemsMaxCount ?? 0;
        foreach (int state in _bubbleStates)
        {
            Data.Battle.Pools.LevelRewardPieceBubblePool.Get(state).BubblesDropped = max;
        }
    }

    /// <summary>Empty: reported, the leave animation starts, and the generator goes at its "Finish" marker (at once without one).</summary>
    private void SetDrainedState(int entity, ref GeneratorComponent generator)
    {
        Pools pools = Data.Battle.Pools;
        pools.GeneratorCustomSetPool.Del(entity);
        // Set and marked for saving before the animation starts, so a level left half-way through
        // it loads as Drained and Init removes the generator.
        generator.State = GeneratorState.Drained;
        Data.Battle.Empty.NeedSave = true;
        Analytics.SendGeneratorEmpty(entity);
        Trigger(entity, _disappearTrigger);

        Animator? animator = pools.AnimatorPool.Has(entity) ? pools.AnimatorPool.Get(entity).Animator : null;
        AnimationMarkerTrigger? marker = animator.IsAlive() ? animator!.SceneObject.GetComponent<AnimationMarkerTrigger>() : null;
        // Without a marker component no "Finish" could be heard, and the generator would stay on
        // the field.
        if (marker == null)
        {
            pools.DestroyedPool.GetOrAdd(entity);
            return;
        }

        var listener = new LeaveListener(this, entity, marker);
        // Listed so that Destroy can unsubscribe it if the battle ends before "Finish".
        _listeners.Add(listener);
        listener.Attach();
    }

    private static void Trigger(int entity, int hash)
    {
        Pools pools = Data.Battle.Pools;
        Animator? animator = pools.AnimatorPool.Has(entity) ? pools.AnimatorPool.Get(entity).Animator : null;
        // Without a live animator or a controller the call does nothing, so state changes never
        // depend on the animation being there.
        if (animator.IsAlive() && animator!.RuntimeController != null)
        {
            animator.SetTrigger(hash);
        }
    }

    /// <summary>Hears the leave animation's markers of one generator; ignores them once the battle's world is gone.</summary>
    private sealed class LeaveListener
    {
        private readonly GeneratorSystem _owner;
        private readonly int _entity;
        private readonly AnimationMarkerTrigger _marker;
        private readonly Action<string> _onMarker;

        public LeaveListener(GeneratorSystem owner, int entity, AnimationMarkerTrigger marker)
        {
            _owner = owner;
            _entity = entity;
            _marker = marker;
            _onMarker = OnMarker;
        }

        public void Attach() => _marker.TriggeredWithId += _onMarker;

        public void Detach() => _marker.TriggeredWithId -= _onMarker;

        private void OnMarker(string id)
        {
            // The animation can outlast the entity or its world, and adding components to a dead
            // entity must be avoided.
            EcsWorld world = _owner._world;
            if (world == null || !world.IsAlive() || !world.IsEntityAlive(_entity))
            {
                return;
            }

            Pools pools = Data.Battle.Pools;
            if (string.Equals(id, GoAwayMarker, StringComparison.Ordinal))
            {
                // The listener stays attached here, because the removal still has to wait for
                // "Finish".
                pools.JustGoneAwayGeneratorPool.GetOrAdd(_entity);
            }
            else if (string.Equals(id, FinishMarker, StringComparison.Ordinal))
            {
                pools.DestroyedPool.GetOrAdd(_entity);
                // The work is done once the generator is marked destroyed; unsubscribing and
                // leaving the list keeps Destroy from handling this marker again.
                Detach();
                _owner._listeners.Remove(this);
            }
        }
    }
}
