/*
 * Sets Meta.FocusCooldownDateTime after a long absence, which delays the start of the next bonus.
 * An absence is learned in two ways: from the GameLoadedComponent read once in Init, or from the
 * focus component on the static entity, read on each pass. The gate remembers that either was
 * seen, and Run then compares the time away with IdleCooldownSeconds. Many free tiles cancel the
 * delay in both cases.
 */
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Configs.HudBonusConfigs;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems.HudBonus;

/// <summary>Holds the next bonus back for the start cooldown after a long absence, unless the field has many free tiles.</summary>
public sealed class HudBonusOfflineCooldownSystem : BaseHudBonusSystem
{
    /// <summary>
    /// True from a found load entity until the load has been judged or a live bonus appears.
    /// </summary>
    private bool _loaded;
    private DateTime _loadTime;
    private bool _gameOpened;
    private CreateUnitService _createUnits = null!;

    public override void Init(EcsSystems systems)
    {
        base.Init(systems);
        _createUnits = Service.Require<CreateUnitService>(nameof(HudBonusOfflineCooldownSystem));
        if (!RemoteConfigWrapper.IsHudBonusActive || World == null)
        {
            return;
        }

        EcsFilter loaded = World.Filter<GameLoadedComponent>().End();
        int entity = loaded.First();
        if (entity >= 0)
        {
            _loaded = true;
            _loadTime = World.GetPool<GameLoadedComponent>().Get(entity).SaveTimestamp;
        }
    }

    protected override bool IsRunLogicAvailable()
    {
        if (!BaseTest)
        {
            return false;
        }

        if (HasLiveBonus)
        {
            // With a bonus already live there is nothing to hold back, so the pending load check
            // is dropped.
            _loaded = false;
            return false;
        }

        if (FocusedSaveTime(out _) || _loaded || _gameOpened)
        {
            // Remembered so that the check still runs later if time is being skipped right now.
            _gameOpened = true;
            return !IsSkippingTime;
        }

        return false;
    }

    protected override void Run()
    {
        HudBonusConfigData? settings = Settings;
        if (settings == null)
        {
            return;
        }

        bool manyFreeTiles = _createUnits.GetFreePlacesCount() > settings.CooldownMaxFreeTilesCount;
        DateTime now = Now;
        // The load is judged first and uses up this pass; a focus return waits for the next one.
        if (_loaded)
        {
            if (!manyFreeTiles && (now - _loadTime).TotalSeconds >= settings.IdleCooldownSeconds)
            {
                Meta.FocusCooldownDateTime = now.AddSeconds(settings.StartCooldownSeconds);
            }

            _loaded = false;
            return;
        }

        if (!FocusedSaveTime(out DateTime away) || manyFreeTiles)
        {
            return;
        }

        // With IdleCooldownSeconds 600 and StartCooldownSeconds 60, an absence of 600 seconds
        // blocks bonuses for the next 60, and one of 599 does not.
        if ((now - away).TotalSeconds >= settings.IdleCooldownSeconds)
        {
            Meta.FocusCooldownDateTime = now.AddSeconds(settings.StartCooldownSeconds);
        }

        _gameOpened = false;
    }

    private bool FocusedSaveTime(out DateTime saveTime)
    {
        saveTime = default;
        int staticEntity = Data.Battle.Empty.StaticEntity;
        if (World == null || staticEntity < 0 || !World.IsEntityAlive(staticEntity) || !Pools.GameFocusedPool.Has(staticEntity))
        {
            return false;
        }

        saveTime = Pools.GameFocusedPool.Get(staticEntity).SaveTime;
        return true;
    }
}
