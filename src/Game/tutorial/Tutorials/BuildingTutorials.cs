using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>What the building and library tutorials share: the ordinary buildings, their world panels and a placed message.</summary>
internal static class BuildingTutorials
{
    /// <summary>Buildings that are neither the tent nor a tower, in the order they entered the filter.</summary>
    public static EcsFilter OrdinaryBuildings(EcsWorld world) =>
        world.Filter<BuildingComponent>().Exc<TentComponent>().Exc<TowerComponent>().End();

    /// <summary>The building's claim subpanel while its world panel shows one.</summary>
    public static ClaimBuildingRewardUi? ClaimPanelOf(int building)
    {
        EcsPool<BuildingUIComponent> panels = Data.Battle.Pools.BuildingUIPool;
        return panels.Has(building) ? panels.Get(building).OwnedBuildingUi?.ClaimSubpanel : null;
    }

    /// <summary>The building's production subpanel once its world panel shows one.</summary>
    public static ProduceBuildingUI? ProducePanelOf(int building)
    {
        EcsPool<BuildingUIComponent> panels = Data.Battle.Pools.BuildingUIPool;
        return panels.Has(building) ? panels.Get(building).OwnedBuildingUi?.ProduceSubpanel : null;
    }

    public static bool IsOwned(int building)
    {
        EcsPool<BuildingComponent> buildings = Data.Battle.Pools.BuildingPool;
        return buildings.Has(building) && buildings.Get(building).Owned;
    }

    public static string IdOf(int entity)
    {
        EcsPool<IdComponent> ids = Data.Battle.Pools.IdPool;
        return ids.Has(entity) ? ids.Get(entity).Id ?? string.Empty : string.Empty;
    }

    /// <summary>
    /// Nothing but the main screen is shown. A step that locks the interface next waits for this: a popup opened
    /// meanwhile (the reward screen, an offer) could not be closed under the lock and would hide what it points at.
    /// </summary>
    public static bool OnlyTheMainScreenIsShown(UiManager ui)
    {
        IReadOnlyList<string> shown = ui.ShownScreensNames;
        for (int i = 0; i < shown.Count; i++)
        {
            if (!string.Equals(shown[i], Panels.MainScreen, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Shows the message panel <paramref name="panel"/> with <paramref name="textKey"/>, moved by <paramref name="offset"/> from its box.</summary>
    public static TutorialMessage ShowMessage(UiManager ui, string panel, string textKey, TutorialMessagePlace place, Vector2 offset)
    {
        TutorialMessage message = ui.Show<TutorialMessage>(panel);
        message.SetupWithText(textKey, place, offset);
        return message;
    }
}
