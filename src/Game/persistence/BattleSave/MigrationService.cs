using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Components.Dynamite;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Tools;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// The process-wide migration service (<see cref="GlobalService.Migration"/>): brings data of older versions up to
/// the current forms. The preference moves run once per process at start-up, through the live persistent values of
/// the player-data container; the world migrations run at every battle start on the world the level set-up and the
/// load have just built. No step checks a stored version: each acts only on data it finds in the old form.
/// </summary>
public sealed class MigrationService
{
    /// <summary>The application version of the last start.</summary>
    public const string LastApplicationVersionKey = "Meta.LastApplicationVersion";

    /// <summary>The hero that the first-hero gift summons for good.</summary>
    public const string GiftHeroId = "knight";

    /// <summary>Called once by the loading scene's boot step: stores the application version when it changed, then moves the old preference keys.</summary>
    public void MigratePlayerPrefs()
    {
        Data.Create();
        Meta meta = Data.Meta;
        string version = Application.Version;
        if (meta.LastApplicationVersion.Value != version)
        {
            meta.LastApplicationVersion.Value = version;
        }

        MigratePlayerPrefsVersion_1_1_0();
    }

    /// <summary>
    /// Carries each old integer-seconds date over to its new value as a clock value without a zone mark (0 seconds
    /// when unreadable) and deletes the old key; a key already migrated is left alone.
    /// </summary>
    public void MigratePlayerPrefsVersion_1_1_0()
    {
        Data.Create();
        Meta meta = Data.Meta;
        Data.Battle.LastPortalPoolUpdate.FallbackPropertyIntToDateTime("Battle.LastPortalPoolUpdate");
        meta.DoubleIncomeActiveUntil.FallbackPropertyIntToDateTime("Meta.DoubleIncomeActiveUntil");
        meta.LastWarriorButtonUpdateTime.FallbackPropertyIntToDateTime("Meta.LastWarriorButtonUpdateTime");
        meta.BankFreeChest.FreeChestReadyTime.FallbackPropertyIntToDateTime("Meta.TargetTimerTime");
        meta.FortuneWheel.NextSpinAtTimestamp.FallbackPropertyIntToDateTime("Meta.FortuneWheel.NextSpinAtTimestampSeconds");
        meta.FortuneWheel.FreeSpinBlockedUntilTimestamp.FallbackPropertyIntToDateTime("Meta.FortuneWheel.FreeSpinBlockedUntilTimestampSeconds");
    }

    /// <summary>
    /// The battle-start migrations, in order: the 1.2.0 step, the 1.3.0 step, then the offer purchases of a battle saved
    /// by 1.3.0, which stored them without cohort.
    /// </summary>
    public void MigrateWorld(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        MigrateWorldVersion_1_2_0(world);
        MigrateWorldVersion_1_3_0();
        Service.Get<OffersPurchaseService>().MigrateOffersPurchasesWithoutCohort(world);
    }

    /// <summary>
    /// With heroes on offer, the boosts and bombs of older battles go, cages of heroes already unlocked open, and every
    /// offered hero whose unlock level the player has passed is unlocked.
    /// </summary>
    public void MigrateWorldVersion_1_2_0(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        HeroesConfig? heroes = Data.Configs.HeroesConfig;
        IReadOnlyList<string> available = heroes?.AvailableHeroes ?? Array.Empty<string>();
        if (available.Count == 0)
        {
            return;
        }

        // A save this very version wrote was made with heroes on offer: its baffers and boosts are current and stay.
        if (!IsSavedByThisVersion(world))
        {
            CleanupBaffedEntities(world);
            CleanupBaffers(world);
        }

        CleanupCages(world);
        CleanupBombs(world);
        int level = Data.Meta.CurrentLevel.Value;
        foreach (string hero in available)
        {
            if (!heroes!.TryGetHeroUnlockedLevel(hero, out int unlockLevel))
            {
                ErrorLog.Write("MigrationService.MigrateWorldVersion_1_2_0: the heroes table has no hero " + hero + "; it is not unlocked");
                continue;
            }

            if (unlockLevel < level && !IsHeroUnlocked(hero))
            {
                List<string> unlocked = Data.Meta.Heroes.UnlockedHeroes.Value;
                if (!unlocked.Contains(hero))
                {
                    Data.Meta.Heroes.UnlockedHeroes.Add(hero);
                }
            }
        }
    }

    /// <summary>With the first-hero gift on, a player past the knight's unlock level gets the knight summoned for good.</summary>
    public void MigrateWorldVersion_1_3_0()
    {
        HeroesConfig? heroes = Data.Configs.HeroesConfig;
        if (heroes == null || !heroes.IsHeroAvailable(GiftHeroId) || !RemoteConfigWrapper.FirstHeroGift)
        {
            return;
        }

        if (!heroes.TryGetHeroUnlockedLevel(GiftHeroId, out int unlockLevel))
        {
            ErrorLog.Write("MigrationService.MigrateWorldVersion_1_3_0: the heroes table has no hero " + GiftHeroId + "; no gift");
            return;
        }

        HeroesMeta meta = Data.Meta.Heroes;
        if (unlockLevel < Data.Meta.CurrentLevel.Value && !meta.PermanentlySummonedHeroes.Value.Contains(GiftHeroId))
        {
            meta.PermanentlySummonedHeroes.Add(GiftHeroId);
            Dictionary<string, DateTime> destroyTimes = meta.HeroDestroyTimestamps.Value;
            if (destroyTimes.Remove(GiftHeroId))
            {
                meta.HeroDestroyTimestamps.ForceSave();
            }
        }
    }

    /// <summary>True when the battle was loaded from a save that the running application version wrote.</summary>
    public static bool IsSavedByThisVersion(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string version = Runtime.Current != null ? Application.Version : string.Empty;
        EcsPool<GameLoadedComponent> loaded = world.GetPool<GameLoadedComponent>();
        foreach (int entity in world.Filter<GameLoadedComponent>().End())
        {
            return string.Equals(loaded.Get(entity).GameVersion, version, StringComparison.Ordinal);
        }

        return false;
    }

    public void CleanupBaffedEntities(EcsWorld world)
    {
        EcsPool<BaffedEntityComponent> baffed = world.GetPool<BaffedEntityComponent>();
        foreach (int entity in Live(world, world.Filter<BaffedEntityComponent>()))
        {
            baffed.Del(entity);
        }
    }

    public void CleanupBaffers(EcsWorld world)
    {
        EcsPool<BafferComponent> baffers = world.GetPool<BafferComponent>();
        EcsPool<DestroyedComponent> destroyed = world.GetPool<DestroyedComponent>();
        foreach (int entity in Live(world, world.Filter<BafferComponent>()))
        {
            baffers.Del(entity);
            destroyed.Add(entity);
        }
    }

    public void CleanupCages(EcsWorld world)
    {
        EcsPool<CageComponent> cages = world.GetPool<CageComponent>();
        EcsPool<DestroyedComponent> destroyed = world.GetPool<DestroyedComponent>();
        foreach (int entity in Live(world, world.Filter<CageComponent>()))
        {
            string? unit = cages.Get(entity).CreatedUnitId;
            if (unit != null && IsHeroUnlocked(unit))
            {
                destroyed.Add(entity);
            }
        }
    }

    public void CleanupBombs(EcsWorld world)
    {
        EcsPool<DestroyedComponent> destroyed = world.GetPool<DestroyedComponent>();
        foreach (int entity in Live(world, world.Filter<BombComponent>()))
        {
            destroyed.Add(entity);
        }
    }

    // A hero is unlocked when it is in the unlocked list and the player has reached its unlock level.
    private static bool IsHeroUnlocked(string heroId)
    {
        HeroesConfig? heroes = Data.Configs.HeroesConfig;
        return heroes != null
            && Data.Meta.Heroes.UnlockedHeroes.Value.Contains(heroId)
            && heroes.TryGetHeroUnlockedLevel(heroId, out int unlockLevel)
            && Data.Meta.CurrentLevel.Value >= unlockLevel;
    }

    // The entities of the filter that are neither destroyed nor marked destroyed by the save, as a list taken before
    // the clean-up changes the filter.
    private static List<int> Live(EcsWorld world, EcsWorld.Mask mask)
    {
        var result = new List<int>();
        foreach (int entity in mask.Exc<DestroyedComponent>().Exc<DestroyedFromSaveComponent>().End())
        {
            result.Add(entity);
        }

        return result;
    }
}
