using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Analytics;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the analytics area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<TimeSkipperAnalyticsComponent> TimeSkipperAnalyticsPool = null!;
    public EcsPool<ChestAnalyticsDataComponent> ChestAnalyticsDataPool = null!;
    public EcsPool<HeroAbilityAnalyticsComponent> HeroAbilityAnalyticsPool = null!;
    public EcsPool<ItemSourceAnalyticsComponent> ItemSourceAnalyticsPool = null!;
    public EcsPool<LevelTimeAnalyticsComponent> LevelTimeAnalyticsPool = null!;
    public EcsPool<PortalBoxAnalyticsComponent> PortalBoxAnalyticsPool = null!;
    public EcsPool<StartAttackAnalyticsComponent> StartAttackAnalyticsPool = null!;
}
