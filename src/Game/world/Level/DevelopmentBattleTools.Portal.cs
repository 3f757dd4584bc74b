using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Controllers;

public sealed partial class DevelopmentBattleTools
{
    /// <summary>
    /// Every portal delivers one box now (flying in as a timed box does), and the next tapped box draws from the ad
    /// chain; false when the level has no portal.
    /// </summary>
    internal static bool DeliverPortalAdBox(EcsWorld world)
    {
        PortalService portal = Service.Get<PortalService>();
        EcsFilter portals = world.Filter<PortalComponent>().End();
        if (portal.RewardLogic == null || portals.Count == 0)
        {
            return false;
        }

        portal.RewardLogic.RewardSelector.MakeNextBoxAnAdBox();
        foreach (int entity in portals)
        {
            Data.Battle.Pools.PortalPool.Get(entity).BoxToGenerate = 1;
        }

        return true;
    }
}
