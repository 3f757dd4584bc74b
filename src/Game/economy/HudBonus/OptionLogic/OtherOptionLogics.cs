/*
 * Decides whether a baffer, dynamite, crystal, time skip or hero reward can be offered, and
 * computes the number that goes with it. The logics share no state with one another. Those that
 * look at the field build their entity filters once in the constructor and read them again at each
 * test, after the base test has confirmed the world is alive. A value is worked out from current
 * data when asked for and is not kept, so two calls may differ where a random draw is involved.
 * What the number means depends on the logic: minutes, a level, an amount or, for heroes, a list
 * index.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs.Parameters;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Tools.Services.HudBonus.Selector.OptionLogic;

/// <summary>A baffer of some minutes, once its tutorial is behind the player, while none stands or waits in a cage.</summary>
public sealed class BafferRandomOptionLogic : BaseOptionLogic
{
    /// <summary>
    /// Must equal the entry stored in the completed tutorials; otherwise only the debug switch that
    /// disables tutorials opens this offer.
    /// </summary>
    public const string TutorialName = "BafferAppearTutorial";
    public const string PrincessCardId = "card_princess_mercy";

    private readonly EcsFilter _baffers;
    private readonly EcsFilter _cages;

    public BafferRandomOptionLogic(EcsWorld world)
        : base(world)
    {
        _baffers = world.Filter<BafferComponent>().Exc<DestroyedComponent>().End();
        // Cages are counted whatever they hold, so a caged hero blocks a baffer too.
        _cages = world.Filter<CageComponent>().Exc<DestroyedComponent>().End();
    }

    /// <summary>
    /// At least three tiles must be free: with two, the last condition already fails.
    /// </summary>
    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters)
        && parameters is BafferRewardParameters
        && (Data.Meta.CompletedTutorials.Value.Contains(TutorialName) || Data.Debug.DisableTutorial.Value)
        && _baffers.Count == 0
        && _cages.Count == 0
        && FreeTiles > 2;

    /// <summary>Minutes from min below max, plus the princess card's parameter while that card is unlocked.</summary>
    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters)
    {
        if (parameters is not BafferRewardParameters baffer)
        {
            return LargeNumber.Zero;
        }

        // The upper bound is left out: 3 and 6 give 3, 4 or 5 minutes.
        double minutes = RandomFromBelow(baffer.MinMinutes, baffer.MaxMinutes);
        if (Data.Meta.Cards.IsCardUnlocked(PrincessCardId))
        {
            int level = Data.Meta.Cards.GetCardLevel(PrincessCardId)?.Value ?? 1;
            // The bonus is added after the draw, so it can lift the result past the maximum: 5
            // drawn plus a parameter of 2 gives 7. A missing config, card or level entry adds
            // nothing.
            minutes += Data.Configs.CardsConfig?.GetCardInfoById(PrincessCardId)?.GetLevelDataForLevel(level)?.ParametrValue ?? 0d;
        }

        return new LargeNumber(minutes);
    }
}

/// <summary>A dynamite around the field's top warrior level, while the bomb cap leaves room.</summary>
public sealed class DynamiteMaxLevelOptionLogic : BaseOptionLogic
{
    private readonly EcsFilter _warriors;
    private readonly EcsFilter _bombs;

    public DynamiteMaxLevelOptionLogic(EcsWorld world)
        : base(world)
    {
        _warriors = world.Filter<AttackerComponent>().Exc<DestroyedComponent>().End();
        // Destroyed entities are not excluded here, unlike in the warrior filter, so a bomb takes
        // up room under the cap as long as it carries its component.
        _bombs = world.Filter<BombComponent>().End();
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters)
        && parameters is DynamiteRewardParameters
        && _bombs.Count < RemoteConfigWrapper.MaxDynamite
        && _warriors.Count > 0;

    /// <summary>
    /// Both bounds are included and act as offsets to the top level. With top level 10 and bounds
    /// -2 and 1 the result is 8 to 11; with top level 1 and a draw of -2 the sum is -1 and is
    /// raised to 1.
    /// </summary>
    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        parameters is DynamiteRewardParameters dynamite
            ? new LargeNumber(Math.Max(1, TopWarriorLevel + RandomFromTo(dynamite.MinDynamiteLevel, dynamite.MaxDynamiteLevel)))
            : new LargeNumber(1);
}

/// <summary>Some crystals, while the player holds fewer than the row's balance.</summary>
public sealed class CrystalRandomOptionLogic : BaseOptionLogic
{
    public CrystalRandomOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    /// <summary>
    /// The comparison is strict: at a balance of 50, a player with 49 gets the offer and one with
    /// 50 does not.
    /// </summary>
    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters)
        && parameters is CrystalRewardParameters crystal
        && Data.Meta.Crystals.CrystalsCount.Value < crystal.Balance;

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        parameters is CrystalRewardParameters crystal ? new LargeNumber(RandomFromBelow(crystal.Min, crystal.Max)) : LargeNumber.Zero;
}

/// <summary>A time skip of some minutes; always fits.</summary>
public sealed class TimeskipRandomOptionLogic : BaseOptionLogic
{
    public TimeskipRandomOptionLogic(EcsWorld world)
        : base(world)
    {
    }

    public override bool IsRewardAvailable(BaseRewardParameters? parameters) =>
        base.IsRewardAvailable(parameters) && parameters is TimeskipRewardParameters;

    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters) =>
        parameters is TimeskipRewardParameters skip ? new LargeNumber(RandomFromBelow(skip.MinMinutes, skip.MaxMinutes)) : LargeNumber.Zero;
}

/// <summary>
/// The player's strongest unlocked hero (highest level, then most experience, then list order), while no hero stands
/// on the field or waits in a cage and a tile is free for it. The offer ends once a hero stands on the field.
/// </summary>
public sealed class HeroOptionLogic : BaseOptionLogic
{
    private readonly EcsFilter _heroes;
    private readonly EcsFilter _cages;

    public HeroOptionLogic(EcsWorld world)
        : base(world)
    {
        _heroes = world.Filter<HeroComponent>().Exc<DestroyedComponent>().End();
        _cages = world.Filter<CageComponent>().Exc<DestroyedComponent>().End();
    }

    /// <summary>
    /// Unlike the other logics here, this one needs no particular parameter type, so null
    /// parameters pass as well.
    /// </summary>
    public override bool IsRewardAvailable(BaseRewardParameters? parameters)
    {
        if (!base.IsRewardAvailable(parameters) || _heroes.Count > 0)
        {
            return false;
        }

        HeroesConfig? config = Data.Configs.HeroesConfig;
        HeroService? heroes = Service.TryGet<HeroService>();
        CreateUnitService? units = Service.TryGet<CreateUnitService>();
        if (config == null || heroes == null || units == null)
        {
            return false;
        }

        Pools pools = Data.Battle.Pools;
        foreach (int cage in _cages)
        {
            string? held = pools.CagePool.Get(cage).CreatedUnitId;
            // Only a cage whose unit is in the hero config blocks the offer; cages with other
            // units or no id are passed over.
            if (held != null && config.IsHeroAvailable(held))
            {
                return false;
            }
        }

        return heroes.Unlock.IsAnyHeroUnlocked() && units.HasEmptyPlaceForUnit();
    }

    /// <summary>
    /// Returns the hero's position in AvailableHeroes, not an amount, so whoever reads it must look
    /// it up in that same list in the same order.
    /// </summary>
    public override LargeNumber GetRewardValue(BaseRewardParameters? parameters)
    {
        string[] available = Data.Configs.HeroesConfig?.AvailableHeroes ?? Array.Empty<string>();
        HeroService? heroes = Service.TryGet<HeroService>();
        int best = -1;
        int bestLevel = 0;
        int bestExp = 0;
        // Without the hero service the loop is skipped and the call ends in the logged zero below.
        for (int i = 0; heroes != null && i < available.Length; i++)
        {
            string hero = available[i];
            if (!heroes.Unlock.IsHeroUnlocked(hero))
            {
                continue;
            }

            int level = heroes.HeroLevelupServiceComponent.GetHeroLevel(hero);
            int exp = heroes.HeroLevelupServiceComponent.GetHeroExp(hero);
            // The first unlocked hero is taken even at level 0 with no experience. Later ones must
            // be strictly better, so full ties keep the earlier: level/experience pairs 3/10,
            // 3/40, 2/90 and 3/40 give index 1.
            if (best < 0 || level > bestLevel || (level == bestLevel && exp > bestExp))
            {
                best = i;
                bestLevel = level;
                bestExp = exp;
            }
        }

        if (best < 0)
        {
            ErrorLog.Write("HeroOptionLogic.GetRewardValue: maxHeroId is NULL!");
            return LargeNumber.Zero;
        }

        return new LargeNumber(best);
    }

    /// <summary>
    /// Looks at heroes on the field only; a caged hero prevents a new offer but does not end a
    /// running one.
    /// </summary>
    public override bool IsFinishPremature() => World.IsAlive() && _heroes.Count > 0;
}
