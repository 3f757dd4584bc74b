using Client.Scripts.Tools.Services.HudBonus;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Abilities;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Systems;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Services;

/// <summary>
/// Where the battle save lives, which persistent ids loading ignores, and how a saved object that the level set-up
/// did not create is made again from its persistent id. A registered level service.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SaveLoadService : IService
{
    public const string CannotLoadMessage = "Can't load entity with persistent id: ";

    /// <summary>The reward-piece prefix, ignored while generators are off.</summary>
    public const string RewardPiecePrefix = RewardPiecesService.PersistentIdPrefix;

    private const string _saveFileName = "save.bin";
    private const string _saveOldFileName = "save2.txt";

    private readonly List<string> _ignoredPersistantPrefixes = new();

    // The re-creation rules by prefix, tested in this order; the first the id begins with decides. The discount
    // effect's prefix comes before the warrior's because it begins with "warrior_" too.
    private static readonly (string Prefix, Func<string, EcsWorld, int> Create)[] _creators =
    [
        (WarriorDiscountAbilityEffect.PersistentIdPrefix, static (_, world) => new WarriorDiscountAbilityEffect().Apply(world, 1)),
        ("warrior_", CreateWarrior),
        ("coins_", static (_, _) => Rewards().CreateSoftReward(default, LargeNumber.Zero)),
        ("hammer_", static (_, _) => Rewards().CreateHammerReward(default, LargeNumber.Zero)),
        ("chest_", static (_, _) => Rewards().CreateChestReward(default, null)),
        ("crystal_", static (_, _) => Rewards().CreateCrystalReward(default, 0)),
        ("card_", static (_, _) => Rewards().CreateCardReward(default, RarityType.Unknown, 0)),
        ("box_", CreatePortalBox),
        ("sbox_", CreateStagecoachBox),
        ("bomb_", CreateBomb),
        ("baffer_", CreateBaffer),
        (HeroesIds.KnightId, static (_, world) => CreateHeroesSystem.SetUpHero(world, HeroesIds.KnightId, default)),
        (HeroesIds.MerchantId, static (_, world) => CreateHeroesSystem.SetUpHero(world, HeroesIds.MerchantId, default)),
        (HeroesIds.MageId, static (_, world) => CreateHeroesSystem.SetUpHero(world, HeroesIds.MageId, default)),
        ("bottle_ability_effect", static (_, world) => new BottleAbilityEffect().Apply(world, -1, string.Empty, 1)),
        (BaseHeroAbility.PersistentIdPrefix, CreateAbility),
        ("hbonus_", CreateHudBonus),
        (RewardPiecePrefix, static (id, _) => Service.Get<RewardPiecesService>().CreatePieceFromPersistentId(id)),
    ];

    /// <summary>The prefixes that loading skips.</summary>
    public IReadOnlyList<string> IgnoredPrefixes => _ignoredPersistantPrefixes;

    /// <summary>The battle save's path: the persistent-data folder followed by "/save.bin".</summary>
    public static string GetSavePath() => Application.PersistentDataPath + "/" + _saveFileName;

    /// <summary>The save file of an older format, read only by the tutorial's migration.</summary>
    public static string GetOldSavePath() => Application.PersistentDataPath + "/" + _saveOldFileName;

    /// <summary>Whether a battle save file is waiting for the next battle start.</summary>
    public static bool SaveExists()
    {
        if (Runtime.Current == null)
        {
            return false;
        }

        // A save the writer thread still holds counts: it is on the disk before the answer.
        BattleSaveFile.Flush();
        return File.Exists(GetSavePath());
    }

    public void Init()
    {
        if (!GeneratorService.GeneratorsEnabled)
        {
            _ignoredPersistantPrefixes.Add(RewardPiecePrefix);
        }
    }

    public void DeInit()
    {
    }

    public bool IsPersistantIdIgnored(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        for (int i = 0; i < _ignoredPersistantPrefixes.Count; i++)
        {
            if (id.StartsWith(_ignoredPersistantPrefixes[i], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Makes the object a saved id names afresh at tile (0, 0) and gives its entity the saved id (the object's mask
    /// stays); the entity record's codecs then restore the rest. -1, logged, when no rule can make it.
    /// </summary>
    public int TryCreateWorldObjectWithPersistentId(string id, EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(world);
        int entity = -1;
        foreach ((string prefix, Func<string, EcsWorld, int> create) in _creators)
        {
            if (id.StartsWith(prefix, StringComparison.Ordinal))
            {
                entity = create(id, world);
                break;
            }
        }

        if (entity < 0 || !world.IsEntityAlive(entity) || !world.GetPool<PersistentIdComponent>().Has(entity))
        {
            return CannotLoad(id);
        }

        world.GetPool<PersistentIdComponent>().Get(entity).Id = id;
        return entity;
    }

    /// <summary>Logs that the object of <paramref name="id"/> cannot be made again; -1.</summary>
    private static int CannotLoad(string id)
    {
        ErrorLog.Write(CannotLoadMessage + id);
        return -1;
    }

    /// <summary>A persistent id unique within the battle: the prefix and a fresh GUID, so a reload never meets a restored id.</summary>
    public static string UniquePersistentId(string prefix) => prefix + Guid.NewGuid().ToString("N");

    private static FieldRewardService Rewards() => Service.Get<FieldRewardService>();

    // "ability_" + ability id: the ability's handler finds or makes its entity ("merchant_passive" has none).
    private static int CreateAbility(string id, EcsWorld world)
    {
        string abilityId = id.Substring(BaseHeroAbility.PersistentIdPrefix.Length);
        BaseHeroAbility? handler = Service.Get<HeroService>().AbilitiesServiceComponent.CreateAbilityHandler(abilityId);
        return handler?.Setup(world) ?? -1;
    }

    private static int CreateWarrior(string id, EcsWorld world)
    {
        CreateUnitService units = Service.Get<CreateUnitService>();

        int entity = units.CreateWarriorImmediately(world, default, 1, false);
        if (entity >= 0)
        {
            world.GetPool<UpdateUnitVisualComponent>().GetOrAdd(entity).IsMergeUpdate = false;
        }

        return entity;
    }

    // A baffer at tile (0, 0) with a fresh lifetime; the saved position and record are restored over it.
    private static int CreateBaffer(string id, EcsWorld world) => Service.Get<CreateUnitService>().InstantiateBafferAtPos(default);

    private static int CreatePortalBox(string id, EcsWorld world)
    {
        PortalRewardBox? box = InstantiateWith<PortalRewardBox>(Data.Configs.GameConfig?.PortalBoxTemplate);
        return box?.SetupEntity(world, default, TimeSpan.Zero) ?? -1;
    }

    // The warrior level of a restored stagecoach box is taken anew from the current shop level.
    private static int CreateStagecoachBox(string id, EcsWorld world)
    {
        StagecoachBox? box = InstantiateWith<StagecoachBox>(Data.Configs.GameConfig?.StagecoachBox);
        return box?.SetupEntity(world, default) ?? -1;
    }

    private static T? InstantiateWith<T>(Template? template)
        where T : class => template != null ? LevelObjectSupport.InstantiateWith<T>(template, Vector3.Zero) : null;

    // "bomb_" + bomb id + "_" + time + "_" + n: the template of that bomb id; level 1 until the level codec applies.
    // The loader puts the stored id back after creation; the entity's own id names the reward row.
    private static int CreateHudBonus(string id, EcsWorld world) =>
        Service.HudBonusService.CreateHudBonusRewardEntity(world, id.Substring(HudBonusService.PersistentIdPrefix.Length));

    private static int CreateBomb(string id, EcsWorld world)
    {
        string[] parts = id.Split('_');
        Template? template = parts.Length > 1 && Data.Configs.GameConfig != null ? Data.Configs.GameConfig.GetBombTemplate(parts[1]) : null;
        if (template == null)
        {
            return -1;
        }

        SceneObject copy = template.Instantiate(null);
        Dynamite? dynamite = copy.GetComponent<Dynamite>();
        if (dynamite == null)
        {
            SceneObject.Destroy(copy);
            return -1;
        }

        int entity = dynamite.SetupEntity(world, default);
        world.GetPool<LevelComponent>().GetOrAdd(entity).Level = 1;
        return entity;
    }
}
