/*
 * Turns the components that mark events on battle entities into sounds. The base class fetches the
 * audio manager and the world, has the subclass build its filters and preloads the sounds it
 * lists; after that each Run looks at the filters and hands sound names to the manager. The
 * systems keep no record of what they have played, so a marker that is still there in the next
 * frame plays its sound again. Only the box system removes markers itself, for landed boxes; the
 * others depend on their markers being cleared elsewhere.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Components.Events;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Audio;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The common rule of the field's sound systems: a watched filter that holds anything this frame plays its sound
/// once, however many entities it holds; the audio manager applies mutes and count limits. The sounds a system plays
/// are loaded with the battle, not in the frame that first plays one (a restored battle's boxes all land at once).
/// </summary>
public abstract class AudioSystemBase : IEcsInitSystem, IEcsRunSystem
{
    protected EcsWorld World { get; private set; } = null!;

    protected AudioManager Audio { get; private set; } = null!;

    /// <summary>
    /// Read from Data.Battle at each use and not stored, so it follows whatever pools the battle
    /// data holds at that moment.
    /// </summary>
    protected static Pools Pools => Data.Battle.Pools;

    public void Init(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        // GetType gives the concrete system's name, so the service request carries the name of the
        // subclass and not of this base.
        Audio = Service.Require<AudioManager>(GetType().Name);
        World = systems.GetWorld();
        // World and Audio are set before this call, so a subclass may use both while it builds its
        // filters.
        BuildFilters(World);
        // Only listed sounds are loaded ahead, so a sound newly played in a subclass must also be
        // added to its PlayedSounds.
        foreach (string sound in PlayedSounds)
        {
            Audio.Preload(sound);
        }
    }

    public abstract void Run(EcsSystems systems);

    /// <summary>Every sound the system can play.</summary>
    protected abstract string[] PlayedSounds { get; }

    /// <summary>
    /// Called once, from Init. As Init cannot be overridden, this is also where a subclass fetches
    /// further services, as AudioDeathSystem does.
    /// </summary>
    protected abstract void BuildFilters(EcsWorld world);

    protected void Play(string sound) => Audio.Play(sound);

    /// <summary>
    /// Five entities in the filter still give one Play call; an empty filter gives none.
    /// </summary>
    protected void PlayIfAny(EcsFilter filter, string sound)
    {
        if (filter.Count > 0)
        {
            Play(sound);
        }
    }
}

/// <summary>Drag start, drop and merge of warriors and dynamite, and reward-piece merges.</summary>
public sealed class AudioDragSystem : AudioSystemBase
{
    private EcsFilter _warriorsJustStartedDragEntities = null!;
    private EcsFilter _warriorsJustPlacedOnFieldEntities = null!;
    private EcsFilter _warriorsMergedEntities = null!;
    private EcsFilter _dynamiteJustStartedDragEntities = null!;
    private EcsFilter _dynamiteJustPlacedOnFieldEntities = null!;
    private EcsFilter _dynamiteMergedEntities = null!;
    private EcsFilter _rewardPieceMergedEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.WarriorCarry, Sounds.WarriorRelease, Sounds.WarriorMerge, Sounds.DynamitePickup, Sounds.DynamiteRelease, Sounds.DynamiteMerge, Sounds.RewardPieceMerge, Sounds.RewardPieceLastMerge];

    public override void Run(EcsSystems systems)
    {
        // The checks do not exclude each other: a frame with a drop and a merge plays both sounds.
        PlayWarriorSounds();
        PlayDynamiteSounds();
        PlayRewardPieceMergeSound();
    }

    protected override void BuildFilters(EcsWorld world)
    {
        // Warriors and dynamite share the drag, placement and merge markers; the second component
        // of each filter tells them apart.
        _warriorsJustStartedDragEntities = world.Filter<DragJustStartedComponent>().Inc<ShapeshifterComponent>().End();
        _warriorsJustPlacedOnFieldEntities = world.Filter<JustPlacedOnFieldComponent>().Inc<ShapeshifterComponent>().End();
        _warriorsMergedEntities = world.Filter<MergedComponent>().Inc<ShapeshifterComponent>().End();
        _dynamiteJustStartedDragEntities = world.Filter<DragJustStartedComponent>().Inc<BombComponent>().End();
        _dynamiteJustPlacedOnFieldEntities = world.Filter<JustPlacedOnFieldComponent>().Inc<BombComponent>().End();
        _dynamiteMergedEntities = world.Filter<MergedComponent>().Inc<BombComponent>().End();
        _rewardPieceMergedEntities = world.Filter<MergedComponent>().Inc<RewardPieceComponent>().End();
    }

    private void PlayWarriorSounds()
    {
        PlayIfAny(_warriorsJustStartedDragEntities, Sounds.WarriorCarry);
        PlayIfAny(_warriorsJustPlacedOnFieldEntities, Sounds.WarriorRelease);
        PlayIfAny(_warriorsMergedEntities, Sounds.WarriorMerge);
    }

    private void PlayDynamiteSounds()
    {
        PlayIfAny(_dynamiteJustStartedDragEntities, Sounds.DynamitePickup);
        PlayIfAny(_dynamiteJustPlacedOnFieldEntities, Sounds.DynamiteRelease);
        PlayIfAny(_dynamiteMergedEntities, Sounds.DynamiteMerge);
    }

    private void PlayRewardPieceMergeSound()
    {
        foreach (int piece in _rewardPieceMergedEntities)
        {
            // Only the first merged piece decides between the two sounds.
            string? id = Pools.IdPool.Has(piece) ? Pools.IdPool.Get(piece).Id : null;
            // A piece without a level counts as level 0, and one without an id is never taken for
            // the last level.
            int level = Pools.LevelPool.Has(piece) ? Pools.LevelPool.Get(piece).Level : 0;
            // Comparing with true also covers a missing config: the result is then null and the
            // ordinary merge sound plays.
            bool last = id != null && Data.Configs.RewardPiecesConfig?.IsLastLevelReached(id, level) == true;
            Play(last ? Sounds.RewardPieceLastMerge : Sounds.RewardPieceMerge);
            return;
        }
    }
}

/// <summary>Attack swings, quieter the further the warrior is from the middle of the screen.</summary>
public sealed class AudioHitSystem : AudioSystemBase
{
    private EcsFilter _warriorStartHitEventEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.AttackMelee, Sounds.AttackArcher];

    /// <summary>The volume multiplier of a swing at viewport height <paramref name="y"/> (0 bottom, 1 top).</summary>
    public static float SwingVolume(float y)
    {
        // Falls by 2 for each full screen height away from the middle. The extra 0.1 gives a band
        // of full volume from about 0.45 to 0.55.
        float v = 1.1f - (2f * MathF.Abs(y - 0.5f));
        // The result stays between 0.2 and 1: the middle gives 1, a height of 0.75 gives v = 0.6
        // and so 0.68, and either screen edge gives v = 0.1 and so 0.28. Further off screen it
        // stays at 0.2, so a swing is never silenced here.
        return v < 0f ? 0.2f : 0.2f + (0.8f * MathF.Min(v, 1f));
    }

    public override void Run(EcsSystems systems)
    {
        if (_warriorStartHitEventEntities.Count == 0)
        {
            return;
        }

        AudioManager audio = Audio;
        Camera? camera = Data.Battle.Empty.MainCamera;
        // Unlike the other systems, this one makes a Play call for each swing, since each has its
        // own volume and kind.
        foreach (int entity in _warriorStartHitEventEntities)
        {
            int warrior = Pools.WarriorStartHitEventPool.Get(entity).WarriorEntity;
            // The event holds only the warrior's entity number, and the warrior may be gone by
            // now. The alive check comes first, so the pools are asked only about a living entity.
            if (!World.IsEntityAlive(warrior) || !Pools.ShapeshifterPool.Has(warrior))
            {
                continue;
            }

            Transform? root = Pools.UnitVisualPool.Has(warrior) ? Pools.UnitVisualPool.Get(warrior).VisualRoot : null;
            // Without a camera or a visual root the swing counts as being in the middle of the
            // screen and plays at full volume.
            float y = camera != null && root != null ? camera.WorldToViewportPoint(root.Position).Y : 0.5f;
            // The manager is called directly because the base class's Play takes no volume.
            audio.Play(Pools.ShapeshifterPool.Get(warrior).OnGround ? Sounds.AttackMelee : Sounds.AttackArcher, SwingVolume(y));
        }
    }

    protected override void BuildFilters(EcsWorld world) => _warriorStartHitEventEntities = world.Filter<WarriorStartHitEventComponent>().End();
}

/// <summary>Box landings (consuming their finished marker), box openings and portal box spawns.</summary>
public sealed class AudioBoxSystem : AudioSystemBase
{
    private EcsFilter _fallenPortalBoxesEntities = null!;
    private EcsFilter _fallenStagecoachBoxesEntities = null!;
    private EcsFilter _openPortalBoxEntities = null!;
    private EcsFilter _openStagecoachBoxEntities = null!;
    private EcsFilter _portalBoxSpawnedEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.BoxFall, Sounds.BoxCrack, Sounds.PortalBoxSpawned];

    public override void Run(EcsSystems systems)
    {
        ProcessBoxFalls();
        ProcessBoxCracks();
        ProcessPortalBoxSpawn();
    }

    protected override void BuildFilters(EcsWorld world)
    {
        // This is the same finished marker that ProceduralAnimationsSystem adds at the end of a
        // motion that asked for it.
        _fallenPortalBoxesEntities = world.Filter<PortalRewardBoxComponent>().Inc<AnimationFinishedComponent>().End();
        _fallenStagecoachBoxesEntities = world.Filter<StagecoachRewardComponent>().Inc<AnimationFinishedComponent>().End();
        _openPortalBoxEntities = world.Filter<PortalRewardBoxComponent>().Inc<DestroyedComponent>().End();
        _openStagecoachBoxEntities = world.Filter<StagecoachRewardComponent>().Inc<DestroyedComponent>().End();
        _portalBoxSpawnedEntities = world.Filter<PortalRewardBoxComponent>().Inc<JustSpawnedComponent>().End();
    }

    private void ProcessBoxFalls()
    {
        // The single | makes both calls run. With || a landed portal box would skip the stagecoach
        // boxes, which would keep their markers and sound again in the next frame.
        bool any = ConsumeFinished(_fallenPortalBoxesEntities) | ConsumeFinished(_fallenStagecoachBoxesEntities);
        if (any)
        {
            Play(Sounds.BoxFall);
        }
    }

    private static bool ConsumeFinished(EcsFilter filter)
    {
        bool any = false;
        foreach (int box in filter)
        {
            // Removing the marker makes each landing count once. A system that also needs the
            // marker on these boxes has to run before this one.
            Pools.AnimationFinishedPool.Del(box);
            any = true;
        }

        return any;
    }

    private void ProcessBoxCracks()
    {
        // Both kinds share one check, so a portal box and a stagecoach box that open in the same
        // frame give one crack, not two.
        if (_openPortalBoxEntities.Count > 0 || _openStagecoachBoxEntities.Count > 0)
        {
            Play(Sounds.BoxCrack);
        }
    }

    private void ProcessPortalBoxSpawn() => PlayIfAny(_portalBoxSpawnedEntities, Sounds.PortalBoxSpawned);
}

/// <summary>Finished explosions.</summary>
public sealed class AudioExplosionSystem : AudioSystemBase
{
    private EcsFilter _explosionReadyToBeDestroyedEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.DynamiteBoom];

    public override void Run(EcsSystems systems) => PlayIfAny(_explosionReadyToBeDestroyedEntities, Sounds.DynamiteBoom);

    /// <summary>
    /// The boom is tied to DestroyedComponent: an explosion entity without it makes no sound yet.
    /// </summary>
    protected override void BuildFilters(EcsWorld world) => _explosionReadyToBeDestroyedEntities = world.Filter<ExplosionComponent>().Inc<DestroyedComponent>().End();
}

/// <summary>Defeats of enemies, boss gates and buildings, broken cages and gate unlocks.</summary>
public sealed class AudioDeathSystem : AudioSystemBase
{
    private ProtectedBuildingService _protection = null!;
    private EcsFilter _justDefeatedEnemyEntities = null!;
    private EcsFilter _justDefeatedGatesBossEntities = null!;
    private EcsFilter _justDefeatedBuildingEntities = null!;
    private EcsFilter _justUnlockedCageEntities = null!;
    private EcsFilter _bossUnlockAnimationStartedEntities = null!;
    private EcsFilter _gatesUnlockAnimationStartedEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.EnemyDeath, Sounds.DeathSkeletonWithChain, Sounds.BossDeath, Sounds.BuildingExplosion, Sounds.BossExplosion];

    public override void Run(EcsSystems systems)
    {
        // The checks are independent, so one frame can ask for BuildingExplosion up to three
        // times: for a defeated building, an opened cage and an unlocking gate. Limiting such
        // repeats is left to the audio manager.
        PlaySkeletonDeathSounds();
        PlayIfAny(_justDefeatedGatesBossEntities, Sounds.BossDeath);
        PlayIfAny(_justDefeatedBuildingEntities, Sounds.BuildingExplosion);
        PlayIfAny(_justUnlockedCageEntities, Sounds.BuildingExplosion);
        PlayIfAny(_bossUnlockAnimationStartedEntities, Sounds.BossExplosion);
        PlayIfAny(_gatesUnlockAnimationStartedEntities, Sounds.BuildingExplosion);
    }

    protected override void BuildFilters(EcsWorld world)
    {
        _protection = Service.Require<ProtectedBuildingService>(nameof(AudioDeathSystem));
        _justDefeatedEnemyEntities = world.Filter<JustDefeatedComponent>().Inc<EnemyComponent>().End();
        _justDefeatedGatesBossEntities = world.Filter<JustDefeatedComponent>().Inc<GatesBossComponent>().End();
        _justDefeatedBuildingEntities = world.Filter<JustDefeatedComponent>().Inc<BuildingComponent>().End();
        // Cages are recognised by DestroyedComponent, while enemies, boss gates and buildings use
        // JustDefeatedComponent.
        _justUnlockedCageEntities = world.Filter<DestroyedComponent>().Inc<CageComponent>().End();
        _bossUnlockAnimationStartedEntities = world.Filter<GatesUnlockAnimationStarted>().Inc<GatesBossComponent>().End();
        // Leaving out boss gates keeps this filter apart from the one above, so the start of one
        // gate's unlocking plays one sound and not both.
        _gatesUnlockAnimationStartedEntities = world.Filter<GatesUnlockAnimationStarted>().Exc<GatesBossComponent>().End();
    }

    private void PlaySkeletonDeathSounds()
    {
        if (_justDefeatedEnemyEntities.Count == 0)
        {
            return;
        }

        // The chain sound comes on top of the ordinary death sound and does not replace it.
        Play(Sounds.EnemyDeath);
        foreach (int enemy in _justDefeatedEnemyEntities)
        {
            // The search ends at the first protector: three fallen enemies with two protectors
            // among them give one death sound and one chain sound.
            if (_protection.IsEnemyProtector(enemy))
            {
                Play(Sounds.DeathSkeletonWithChain);
                return;
            }
        }
    }
}

/// <summary>The baffer's appearance and its boosts: at most one of the two sounds per frame.</summary>
public sealed class AudioPrincessSystem : AudioSystemBase
{
    private EcsFilter _justSpawnedPrincessEntities = null!;
    private EcsFilter _justBuffedEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.PrincessAppear, Sounds.PrincessKiss];

    public override void Run(EcsSystems systems)
    {
        // The appearance wins: boosts marked in the same frame are not played and not put off to a
        // later one.
        if (_justSpawnedPrincessEntities.Count > 0)
        {
            Play(Sounds.PrincessAppear);
        }
        else
        {
            PlayIfAny(_justBuffedEntities, Sounds.PrincessKiss);
        }
    }

    protected override void BuildFilters(EcsWorld world)
    {
        _justSpawnedPrincessEntities = world.Filter<BafferComponent>().Inc<JustSpawnedComponent>().End();
        // This filter names no kind of entity, so a boost on anything that carries the marker is
        // heard.
        _justBuffedEntities = world.Filter<JustBuffedComponent>().End();
    }
}

/// <summary>Generator freed, ready (not with its first set), gone away and dispensing.</summary>
public sealed class AudioGeneratorSystem : AudioSystemBase
{
    private EcsFilter _justFreedGeneratorEntities = null!;
    private EcsFilter _justGotReadyToGenerateEntities = null!;
    private EcsFilter _justGoneAwayGeneratorEntities = null!;
    private EcsFilter _justStartedSpawnGeneratorEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.FairyFree, Sounds.FairyReadyForSpawn, Sounds.FairyGoAway, Sounds.FairySpawnPiece];

    public override void Run(EcsSystems systems)
    {
        // All four checks run each frame, so one generator's departure can sound together with
        // another's dispensing.
        PlayFreeSound();
        PlayReadyToSpawnSound();
        PlayDrainedSound();
        PlaySpawnPieceSound();
    }

    protected override void BuildFilters(EcsWorld world)
    {
        _justFreedGeneratorEntities = world.Filter<GeneratorComponent>().Inc<JustLostProtection>().End();
        _justGotReadyToGenerateEntities = world.Filter<GeneratorComponent>().Inc<JustGotReadyToGenerateComponent>().End();
        _justGoneAwayGeneratorEntities = world.Filter<GeneratorComponent>().Inc<JustGoneAwayGeneratorComponent>().End();
        _justStartedSpawnGeneratorEntities = world.Filter<GeneratorComponent>().Inc<JustStartedSpawnComponent>().End();
    }

    private void PlayFreeSound() => PlayIfAny(_justFreedGeneratorEntities, Sounds.FairyFree);

    private void PlayReadyToSpawnSound()
    {
        // The first set of a generator is silent.
        foreach (int generator in _justGotReadyToGenerateEntities)
        {
            // Silent only when the set index is 0 and the generator has no custom set: index 0
            // with a custom set is heard, and so is index 1 without one. Silent generators are
            // passed over, so a later one in the filter can still bring the sound, which then
            // plays once.
            if (Pools.GeneratorPool.Get(generator).CurrentSetIndex != 0 || Pools.GeneratorCustomSetPool.Has(generator))
            {
                Play(Sounds.FairyReadyForSpawn);
                return;
            }
        }
    }

    private void PlayDrainedSound() => PlayIfAny(_justGoneAwayGeneratorEntities, Sounds.FairyGoAway);

    private void PlaySpawnPieceSound() => PlayIfAny(_justStartedSpawnGeneratorEntities, Sounds.FairySpawnPiece);
}

/// <summary>Reward-piece bubbles appearing and opening.</summary>
public sealed class AudioBubbleSystem : AudioSystemBase
{
    private EcsFilter _justSpawnedBubbleEntities = null!;
    private EcsFilter _justUnbubbledEntities = null!;

    protected override string[] PlayedSounds { get; } = [Sounds.RewardPieceBubbleSpawn, Sounds.RewardPieceBubbleOpen];

    public override void Run(EcsSystems systems)
    {
        // Appearing and opening are checked separately, so both sounds can play in one frame.
        PlayIfAny(_justSpawnedBubbleEntities, Sounds.RewardPieceBubbleSpawn);
        PlayIfAny(_justUnbubbledEntities, Sounds.RewardPieceBubbleOpen);
    }

    protected override void BuildFilters(EcsWorld world)
    {
        _justSpawnedBubbleEntities = world.Filter<RewardPieceBubbleComponent>().Inc<JustSpawnedComponent>().End();
        // The opening is looked for on the reward piece, not on a bubble, so it is heard even if
        // the entity has no RewardPieceBubbleComponent.
        _justUnbubbledEntities = world.Filter<RewardPieceComponent>().Inc<JustUnbubbledComponent>().End();
    }
}
