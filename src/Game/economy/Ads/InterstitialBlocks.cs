using Client.Scripts.Korvath.Components;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>The strongest interstitial block standing in a battle world.</summary>
public static class InterstitialBlocks
{
    /// <summary>The largest mode over the blocks of <paramref name="blocks"/>; <see cref="InterstitialBlockMode.None"/> without any.</summary>
    public static InterstitialBlockMode Strongest(EcsFilter blocks, EcsPool<InterstitialsBlockedComponent> pool)
    {
        InterstitialBlockMode strongest = InterstitialBlockMode.None;
        foreach (int entity in blocks)
        {
            InterstitialBlockMode mode = pool.Get(entity).BlockMode;
            if (mode > strongest)
            {
                strongest = mode;
            }
        }

        return strongest;
    }

    /// <summary>True when a request may show under <paramref name="strongest"/>.</summary>
    public static bool Allows(InterstitialBlockMode strongest, bool canSkipSoftBlock) =>
        strongest == InterstitialBlockMode.None || (strongest == InterstitialBlockMode.Soft && canSkipSoftBlock);
}
