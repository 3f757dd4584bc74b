using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Answers whether an interstitial may show now for a placement: the ads gateway allows it and no block stands in
/// the way (a soft block only for callers that may skip it). It binds itself to the current battle world on first use.
/// </summary>
public sealed class InterstitialService : IService
{
    private EcsWorld? _world;
    private EcsFilter? _blocks;
    private EcsPool<InterstitialsBlockedComponent>? _pool;
    private VelbrinService _ads = null!;

    public void Init()
    {
        _ads = Service.Require<VelbrinService>(nameof(InterstitialService));
    }

    public void DeInit()
    {
    }

    public bool CanShowInterstitial(string placement, bool canSkipSoftBlock)
    {
        if (!_ads.CanShowInterstitial(placement))
        {
            return false;
        }

        return InterstitialBlocks.Allows(StrongestBlock(), canSkipSoftBlock);
    }

    /// <summary>The strongest block of the current battle world; none without a world.</summary>
    public InterstitialBlockMode StrongestBlock()
    {
        EcsWorld? world = Data.Battle.Empty.World;
        if (world == null || !world.IsAlive())
        {
            return InterstitialBlockMode.None;
        }

        if (!ReferenceEquals(world, _world))
        {
            _world = world;
            _blocks = world.Filter<InterstitialsBlockedComponent>().End();
            _pool = world.GetPool<InterstitialsBlockedComponent>();
        }

        return InterstitialBlocks.Strongest(_blocks!, _pool!);
    }
}

/// <summary>The locator's typed getter for the interstitial service.</summary>
public static class InterstitialServiceAccess
{
    extension(Service)
    {
        public static InterstitialService Interstitial => Service.Get<InterstitialService>();
    }
}
