using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// The hit marker as far as the battlefield needs it until the field animations come: an enemy that takes damage is
/// marked <see cref="JustHitComponent"/> in the frame of the damage (the end-of-frame clean-up removes it). The field
/// animations take this over from the hit events of their attack animations.
/// </summary>
public static class HitMarkers
{
    /// <summary>Marks the enemy hit in this frame; other targets and an enemy already marked are left as they are.</summary>
    public static void MarkHit(Pools pools, int target)
    {
        ArgumentNullException.ThrowIfNull(pools);
        if (pools.EnemyPool.Has(target) && !pools.JustHitPool.Has(target))
        {
            pools.JustHitPool.Add(target);
        }
    }
}
