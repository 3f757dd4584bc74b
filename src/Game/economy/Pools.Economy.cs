using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.DataStorage;

// The battle's pools of the economy area's components; the foundation's part describes the pools and binds them.
public sealed partial class Pools
{
    public EcsPool<BankChestComponent> BankChestPool = null!;
    public EcsPool<DelayedComponent> DelayedPool = null!;
    public EcsPool<HudBonusRewardComponent> HudBonusRewardPool = null!;
    public EcsPool<InterstitialsBlockedComponent> InterstitialsBlockedPool = null!;
    public EcsPool<PortalBonusBoxComponent> PortalBonusBoxPool = null!;
    public EcsPool<PortalBonusRewardComponent> PortalBonusRewardPool = null!;
    public EcsPool<PortalDisabledComponent> PortalDisabledPool = null!;
    public EcsPool<DynamiteRewardComponent> DynamiteRewardPool = null!;
}
