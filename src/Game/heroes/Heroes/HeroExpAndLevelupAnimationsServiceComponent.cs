/*
 * Turns the experience and level callbacks of HeroLevelupServiceComponent into floating text and a
 * tile effect. The constructor subscribes to both callback lists and Deinit unsubscribes. A gain
 * that raises the level is reported only through the level callback, so the two hints do not
 * appear together.
 */
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Localisation;
using Client.Scripts.Tools.ObjectPool;
using Client.Scripts.Ui;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Floating hints over a hero on the field: the experience it gained, or, when it gained a level, an effect on its
/// tile and the level hint instead. A hero off the field, or one whose world panel is not shown, shows nothing.
/// </summary>
public sealed class HeroExpAndLevelupAnimationsServiceComponent : HeroWorldComponent
{
    public const string HintSubpanel = "UnitHintSubpanel";
    public const string ExpText = "UI.MainScreen.Hero.Exp";
    public const string LevelText = "UI.MainScreen.Hero.Level";

    private readonly HeroLevelupServiceComponent _levels;
    /// <summary>
    /// Kept in fields so that Deinit removes the same delegates that the constructor added.
    /// </summary>
    private readonly Action<string, int, bool> _onExp;
    private readonly Action<string, int> _onLevel;
    private EcsFilter? _heroes;

    public HeroExpAndLevelupAnimationsServiceComponent(HeroLevelupServiceComponent levels)
    {
        _levels = levels ?? throw new ArgumentNullException(nameof(levels));
        _onExp = OnExpIncreased;
        _onLevel = OnLevelIncreased;
        _levels.HeroExpIncreased.Add(_onExp);
        _levels.HeroLevelIncreased.Add(_onLevel);
    }

    public override void Deinit()
    {
        base.Deinit();
        _levels.HeroExpIncreased.Remove(_onExp);
        _levels.HeroLevelIncreased.Remove(_onLevel);
    }

    /// <summary>
    /// Destroyed heroes are excluded, so FindHero cannot pick one and no hint is shown for it.
    /// </summary>
    protected override void BuildFilters(EcsWorld world) => _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();

    private void OnExpIncreased(string heroId, int amount, bool levelGained)
    {
        // When a level was gained, OnLevelIncreased has already shown its hint for this gain.
        if (levelGained || World == null)
        {
            return;
        }

        int hero = FindHero(_heroes, heroId);
        if (hero >= 0)
        {
            ShowMessage(hero, Locale.GetLocalisedString(ExpText, amount.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Runs once per level, so a gain worth two levels spawns two effects and two hints.
    /// </summary>
    private void OnLevelIncreased(string heroId, int level)
    {
        if (World == null)
        {
            return;
        }

        int hero = FindHero(_heroes, heroId);
        if (hero < 0)
        {
            return;
        }

        Pools pools = Data.Battle.Pools;
        // The effect depends on the position and the hint on the panel, so either can appear
        // without the other.
        if (pools.PositionPool.Has(hero))
        {
            Vector3 at = FieldService.TileToCenterWorldPosition(pools.PositionPool.Get(hero).Position);
            Service.Get<Pool>().SpawnObject(PoolItemType.HeroLevelupEffect, at, Quaternion.Identity);
        }

        ShowMessage(hero, Locale.GetLocalisedString(LevelText));
    }

    private static void ShowMessage(int hero, string text)
    {
        Pools pools = Data.Battle.Pools;
        // A missing component, UI or panel transform all end as null, and the text is dropped.
        Transform? panel = pools.UnitUiPool.Has(hero) ? pools.UnitUiPool.Get(hero).Ui?.PanelTransform : null;
        if (panel == null)
        {
            return;
        }

        Service.UiManager.CreateSubpanel<AnimatedMessage>(HintSubpanel, panel).Show(text, true);
    }
}
