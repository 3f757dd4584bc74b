using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Ui.Controllers;

/// <summary>
/// The controller of the panel "PortalAdsPopup", which offers a portal box's reward for a rewarded advert. The popup
/// itself (the reward's picture and the advert button) is not built yet: its panel is empty, and as soon as it is set
/// up it does what its button will do: it closes and shows the advert; a watched advert opens the box, an advert
/// closed before its end gives the reward up with the box.
/// </summary>
public sealed class PortalAdsRewardPopup : IPanelController
{
    private Panel? _panel;

    /// <summary>The box the popup was set up with; -1 before <see cref="Setup"/>.</summary>
    public int Box { get; private set; } = -1;

    public void Init(Panel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _panel = panel;
    }

    public void Setup(int box, string adsPlacement)
    {
        ArgumentNullException.ThrowIfNull(adsPlacement);
        Box = box;
        EcsWorld? world = Data.Battle.Empty.World;
        Service.Require<UiManager>(nameof(PortalAdsRewardPopup)).Hide(Panels.PortalAdsPopup);
        Service.Require<VelbrinService>(nameof(PortalAdsRewardPopup)).ShowRewarded(adsPlacement, success =>
        {
            if (world == null || !world.IsAlive() || !ReferenceEquals(world, Data.Battle.Empty.World) || !world.IsEntityAlive(box))
            {
                return;
            }

            Pools pools = Data.Battle.Pools;
            if (!pools.PortalRewardBoxPool.Has(box))
            {
                return;
            }

            if (success)
            {
                pools.PortalRewardBoxPool.Get(box).Opened = true;
            }
            else
            {
                pools.DestroyedPool.GetOrAdd(box);
                Data.Battle.Empty.NeedSave = true;
            }
        });
    }

    public void DeInit()
    {
        if (_panel.IsAlive() && _panel!.SceneObject.IsAlive())
        {
            SceneObject.Destroy(_panel.SceneObject);
        }

        _panel = null;
    }
}
