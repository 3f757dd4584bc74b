using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Animations;
using Client.Scripts.Korvath.Components.Tutorial;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Client.Scripts.Ui;
using Client.Scripts.Ui.Controllers;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Tutorial;

/// <summary>
/// What the first battle's tutorials share (and the field-object ones use too): the filters they count the field
/// with, the finger on the buy button, the swipe from one tile to another, and the blockers they put on or take off.
/// </summary>
internal static class FirstBattle
{
    /// <summary>The player's warriors on the field, in the order they entered it.</summary>
    public static EcsFilter Warriors(EcsWorld world) => world.Filter<AttackerComponent>().End();

    /// <summary>Objects still in their appear flight (a warrior out of the tent, a box out of the portal).</summary>
    public static EcsFilter FlyingIn(EcsWorld world) => world.Filter<AnimationInProgressComponent>().End();

    /// <summary>The first entity of <paramref name="filter"/> in filter order; false when it is empty.</summary>
    public static bool TryFirst(EcsFilter filter, out int entity)
    {
        foreach (int e in filter)
        {
            entity = e;
            return true;
        }

        entity = -1;
        return false;
    }

    /// <summary>Deletes every entity that carries <typeparamref name="T"/> (a blocker is lifted for every caller at once).</summary>
    public static void DeleteAll<T>(EcsWorld world)
        where T : struct
    {
        foreach (int entity in world.Filter<T>().End())
        {
            if (world.IsEntityAlive(entity))
            {
                world.DelEntity(entity);
            }
        }
    }

    /// <summary>One more blocker entity carrying only <typeparamref name="T"/>; its entity.</summary>
    public static int AddBlocker<T>(EcsWorld world)
        where T : struct
    {
        int entity = world.NewEntity();
        world.GetPool<T>().Add(entity);
        return entity;
    }

    /// <summary>Every tent that lacks the production blocker gets it: tents produce nothing.</summary>
    public static void StopTentProduction(EcsWorld world)
    {
        EcsPool<TutorialDisableProduceComponent> blocked = world.GetPool<TutorialDisableProduceComponent>();
        foreach (int tent in world.Filter<TentComponent>().Exc<TutorialDisableProduceComponent>().End())
        {
            blocked.Add(tent);
        }
    }

    /// <summary>
    /// A tap hint on the main screen's buy button, refreshed first so that it shows its current state; nothing when the
    /// main screen is not shown, an error (named after <paramref name="step"/>) when it has no bottom bar.
    /// </summary>
    /// <returns>False when the main screen is shown without its bottom bar.</returns>
    public static bool PointAtBuyButton(TutorialService tutorials, UiManager ui, string step)
    {
        MainScreen? screen = ui.TryGet<MainScreen>(MainScreen.PanelName);
        if (screen == null)
        {
            return true;
        }

        MainBottomButtons? bar = screen.TryGetSubpanel<MainBottomButtons>();
        if (bar == null)
        {
            ErrorLog.Write(step + ": mainBottomButtons is NULL");
            return false;
        }

        bar.WarriorButton.ForceUpdate();
        tutorials.InstantiateFinger(bar.WarriorButton.TutorialBox, true, TutorialFingerType.Top);
        return true;
    }

    /// <summary>The swipe hint from one tile's centre to another's, registered for the battle's end.</summary>
    public static Tween? Swipe(TutorialService tutorials, Vector2Int from, Vector2Int to) =>
        tutorials.StartFingerMoveAnimation(FieldService.TileToCenterWorldPosition(from), FieldService.TileToCenterWorldPosition(to), Vector2.Zero);

    /// <summary>The tile an entity stands on.</summary>
    public static Vector2Int TileOf(int entity) => Data.Battle.Pools.PositionPool.Get(entity).Position;
}
