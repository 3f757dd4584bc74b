/*
 * Keeps the battle world's interstitial blocks up to date, one pass per Run, using the filters and
 * pools that Init must have cached first. A pass adds or renews blocks before it looks for expired
 * ones, so a renewed hard block is judged by its new end. InterstitialBlocks.Strongest reads the
 * resulting components when InterstitialService is asked whether an advert may show. The requests
 * deleted here are the entities that VelbrinService.CreateDelayedInterstitialRequest files.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Creates, expires and removes interstitial blocks on the game clock: a hard block after a long absence, a soft one
/// for each claimed gate reward and at a level's first start. When any block ends, every waiting request is dropped,
/// so nothing filed during a block fires the moment it lifts.
/// </summary>
public sealed class InterstitialBlockSystem : IEcsInitSystem, IEcsRunSystem
{
    private EcsWorld _world = null!;
    private EcsFilter _blocks = null!;
    private EcsFilter _requests = null!;
    private EcsFilter _defeatedGates = null!;
    private EcsFilter _newLevel = null!;
    private EcsPool<InterstitialsBlockedComponent> _blockPool = null!;
    private EcsPool<GameFocusedComponent> _focusedPool = null!;
    private EcsPool<GatesComponent> _gatesPool = null!;
    private TimestampService _clock = null!;

    public void Init(EcsSystems systems)
    {
        _clock = Service.Require<TimestampService>(nameof(InterstitialBlockSystem));
        _world = systems.GetWorld();
        _blocks = _world.Filter<InterstitialsBlockedComponent>().End();
        _requests = _world.Filter<DelayedInterstitialComponent>().End();
        _defeatedGates = _world.Filter<GatesComponent>().Inc<DefeatedComponent>().End();
        _newLevel = _world.Filter<NewLevelStartedComponent>().End();
        _blockPool = _world.GetPool<InterstitialsBlockedComponent>();
        _focusedPool = _world.GetPool<GameFocusedComponent>();
        _gatesPool = _world.GetPool<GatesComponent>();
    }

    public void Run(EcsSystems systems)
    {
        DateTime now = _clock.GetGameTimestamp();
        int staticEntity = Data.Battle.Empty.StaticEntity;
        // A negative or dead static entity skips the absence check, so the pools are not asked
        // about it.
        bool hasStatic = staticEntity >= 0 && _world.IsEntityAlive(staticEntity);

        if (hasStatic && _focusedPool.Has(staticEntity)
            && now - _focusedPool.Get(staticEntity).SaveTime > TimeSpan.FromSeconds(RemoteConfigWrapper.InterstitialMinimizeDuration))
        {
            // The hard block sits on the static entity, so a further absence moves its end instead
            // of adding a second one. The delay counts from now, not from SaveTime.
            ref InterstitialsBlockedComponent hard = ref _blockPool.GetOrAdd(staticEntity);
            hard.BlockedUntilTimestamp = TimestampService.Add(now, TimeSpan.FromSeconds(RemoteConfigWrapper.InterstitialMinimizeDelay));
            hard.BlockMode = InterstitialBlockMode.Hard;
        }

        foreach (int gate in _defeatedGates)
        {
            if (_gatesPool.Get(gate).UnlockStage == GatesUnlockStage.RewardClaimed)
            {
                AddSoftBlock(now);
            }
        }

        // Several new-level entities in one pass still give a single block.
        if (_newLevel.Count > 0)
        {
            AddSoftBlock(now);
        }

        bool expired = false;
        foreach (int entity in _blocks)
        {
            // The end itself still blocks: with an end of 10:00:30 the block stands at 10:00:30
            // and goes on the first pass after it.
            if (_blockPool.Get(entity).BlockedUntilTimestamp >= now)
            {
                continue;
            }

            expired = true;
            // The static entity also carries other components, such as the focus one, so it loses
            // only its block; a soft block's entity exists for the block alone and is deleted
            // whole.
            if (entity == staticEntity)
            {
                _blockPool.Del(entity);
            }
            else
            {
                _world.DelEntity(entity);
            }
        }

        // One expired block is enough to drop the requests, even while others still stand.
        if (expired)
        {
            foreach (int request in _requests)
            {
                _world.DelEntity(request);
            }
        }
    }

    private void AddSoftBlock(DateTime now)
    {
        ref InterstitialsBlockedComponent soft = ref _blockPool.Add(_world.NewEntity());
        soft.BlockedUntilTimestamp = TimestampService.Add(now, TimeSpan.FromSeconds(RemoteConfigWrapper.InterstitialChunkStartDelay));
        soft.BlockMode = InterstitialBlockMode.Soft;
    }
}
