#if FENWOLD_DEVELOPMENT
using System.Globalization;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Events;
using Client.Scripts.Korvath.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Engine.UI;

namespace Client.Scripts.Korvath.Controllers;

/// <summary>
/// Development builds only (the keys and the overlay): the key R asks for a restart of the battle (the level replays through the ordered
/// teardown and the fade); the key G beats the nearest standing gate at once, as if the warriors had brought it down,
/// so its stage can be claimed and opened without fighting it; the keys 1, 2 and 3 summon the knight, the merchant and
/// the mage for their next timed lifetime (<see cref="SummonHero"/>); the key B puts a dynamite next to the nearest standing
/// enemy (as an enemy's drop would); the key C captures the enemy building nearest the tent; the key U lets every
/// generator's protectors fall; the key F asks for a baffer on the first free creation tile; the key K drops a free epic chest (gold, hammers
/// and two card kinds) next to the nearest standing enemy; the key P has the portal deliver a box whose tap draws an ad
/// reward; and a small line on the left below the resource bar shows
/// the battle's frame count and the game clock. The text is refreshed a few times per second.
/// </summary>
public sealed partial class DevelopmentBattleTools : Behaviour
{
    /// <summary>The key that raises <see cref="RestartBattleEvent"/>.</summary>
    public const Key RestartKey = Key.R;

    /// <summary>The key that beats the nearest standing gate (<see cref="DefeatNearestGate"/>).</summary>
    public const Key DefeatGateKey = Key.G;

    /// <summary>The keys that summon a hero, in the order of <see cref="SummonKeyHeroes"/>.</summary>
    public static readonly Key[] SummonKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3 };

    /// <summary>The hero each summon key brings.</summary>
    public static readonly string[] SummonKeyHeroes = { HeroesIds.KnightId, HeroesIds.MerchantId, HeroesIds.MageId };

    /// <summary>The key that puts a dynamite next to the nearest standing enemy (<see cref="DropBombNearEnemy"/>).</summary>
    public const Key DropBombKey = Key.B;

    /// <summary>The key that captures the enemy building nearest the tent (<see cref="CaptureBuildingNearestTent"/>).</summary>
    public const Key CaptureBuildingKey = Key.C;

    /// <summary>The key that frees every guarded generator (<see cref="GeneratorService.DebugUnprotectGenerators"/>).</summary>
    public const Key UnprotectGeneratorsKey = Key.U;

    /// <summary>The key that asks for a baffer on the first free creation tile (<see cref="RequestBaffer"/>).</summary>
    public const Key RequestBafferKey = Key.F;

    /// <summary>The key that drops a free chest next to the nearest standing enemy (<see cref="DropChestNearEnemy"/>).</summary>
    public const Key DropChestKey = Key.K;

    /// <summary>The key that has the portal deliver a box now whose reward is an ad reward (<see cref="DeliverPortalAdBox"/>).</summary>
    public const Key PortalAdBoxKey = Key.P;

    /// <summary>The chest the chest key drops.</summary>
    public const string DevelopmentChest = "chest_epic";

    private const int RefreshFrames = 15;

    private LevelController? _level;
    private Label? _label;
    private int _framesToRefresh;

    internal void Attach(LevelController level) => _level = level;

    protected override void Update()
    {
        DevelopmentPopup.Update();
        DevelopmentPurchase.Update();
        if (Input.GetKeyDown(RestartKey) && Data.Battle.Empty.GameStarted.Value)
        {
            RestartBattle();
        }

        if (Input.GetKeyDown(DefeatGateKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld world && world.IsAlive())
        {
            DefeatNearestGate(world);
        }

        for (int i = 0; i < SummonKeys.Length; i++)
        {
            if (Input.GetKeyDown(SummonKeys[i]) && Data.Battle.Empty.GameStarted.Value)
            {
                SummonHero(SummonKeyHeroes[i]);
            }
        }

        if (Input.GetKeyDown(DropBombKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld bombWorld && bombWorld.IsAlive())
        {
            Vector2Int? tile = DropBombNearEnemy(bombWorld);
            EngineLog.Log(tile is { } t
                ? "Development: a dynamite is asked for on tile " + t.X.ToString(CultureInfo.InvariantCulture) + " " + t.Y.ToString(CultureInfo.InvariantCulture)
                : "Development: no free tile next to a standing enemy for a dynamite");
        }

        if (Input.GetKeyDown(CaptureBuildingKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld captureWorld && captureWorld.IsAlive())
        {
            int building = CaptureBuildingNearestTent(captureWorld);
            EngineLog.Log(building >= 0
                ? "Development: building " + building.ToString(CultureInfo.InvariantCulture) + " falls to the player"
                : "Development: no enemy building left to capture");
        }

        if (Input.GetKeyDown(UnprotectGeneratorsKey) && Data.Battle.Empty.GameStarted.Value)
        {
            Service.Get<GeneratorService>().DebugUnprotectGenerators();
            EngineLog.Log("Development: the generators' protectors fall");
        }

        if (Input.GetKeyDown(RequestBafferKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld bafferWorld && bafferWorld.IsAlive())
        {
            RequestBaffer(bafferWorld);
            EngineLog.Log("Development: a baffer is asked for");
        }

        if (Input.GetKeyDown(DropChestKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld chestWorld && chestWorld.IsAlive())
        {
            Vector2Int? tile = DropChestNearEnemy(chestWorld);
            EngineLog.Log(tile is { } t
                ? "Development: a chest is dropped on tile " + t.X.ToString(CultureInfo.InvariantCulture) + " " + t.Y.ToString(CultureInfo.InvariantCulture)
                : "Development: no free tile next to a standing enemy for a chest");
        }

        if (Input.GetKeyDown(PortalAdBoxKey) && Data.Battle.Empty.GameStarted.Value && Data.Battle.Empty.World is EcsWorld portalWorld && portalWorld.IsAlive())
        {
            EngineLog.Log(DeliverPortalAdBox(portalWorld)
                ? "Development: the portal delivers an ad box"
                : "Development: there is no portal on this level");
        }

        if (--_framesToRefresh > 0)
        {
            return;
        }

        _framesToRefresh = RefreshFrames;
        Label? label = _label ?? CreateLabel();
        if (label == null)
        {
            return;
        }

        int frames = _level?.BattleController is DefaultBattleController battle ? battle.FramesRun : 0;
        DateTime clock = Data.Battle.Time.CurrGameTimestamp;
        label.Text = "frame " + frames.ToString(CultureInfo.InvariantCulture) + "  clock " + clock.ToString("HH:mm:ss", CultureInfo.InvariantCulture)
            + (Data.Battle.Time.IsOffline ? "  offline" : string.Empty);
    }

    /// <summary>
    /// Asks for a level 1 dynamite on the first free, open tile beside the nearest standing enemy (lowest row, then
    /// column), looking before it, left, right and behind it. Returns the tile, or null when no enemy has one.
    /// </summary>
    internal static Vector2Int? DropBombNearEnemy(EcsWorld world)
    {
        if (FreeTileNearEnemy(world) is not (int _, Vector2Int tile))
        {
            return null;
        }

        Pools pools = Data.Battle.Pools;
        int request = world.NewEntity();
        pools.CreateUnitRequestPool.Add(request);
        ref Components.Dynamite.DynamiteRewardComponent reward = ref pools.DynamiteRewardPool.Add(request);
        reward.BombId = "dynamite";
        reward.DynamiteLevel = 1;
        pools.PositionPool.Add(request).Position = tile;
        return tile;
    }

    /// <summary>
    /// Drops a free epic chest on the tile <see cref="DropBombNearEnemy"/> would use, as that enemy's drop, so the
    /// reward chest screen can be opened without fighting. Returns the tile, or null when no enemy has a free one.
    /// </summary>
    internal static Vector2Int? DropChestNearEnemy(EcsWorld world)
    {
        if (FreeTileNearEnemy(world) is not (int enemy, Vector2Int tile))
        {
            return null;
        }

        int chest = Service.Get<EnemiesService>().CreateChestReward(DevelopmentChest, enemy, tile);
        return chest >= 0 ? tile : null;
    }

    private static (int Enemy, Vector2Int Tile)? FreeTileNearEnemy(EcsWorld world)
    {
        LevelMapService? maps = Service.Mappings;
        if (maps == null || !maps.HasMaps)
        {
            return null;
        }

        Pools pools = Data.Battle.Pools;
        var enemies = new List<(int Entity, Vector2Int Position)>();
        foreach (int enemy in world.Filter<EnemyComponent>().Inc<HealthComponent>().Inc<PositionComponent>().Exc<DestroyedComponent>().Exc<DefeatedComponent>().End())
        {
            enemies.Add((enemy, pools.PositionPool.Get(enemy).Position));
        }

        enemies.Sort((a, b) => a.Position.X != b.Position.X ? a.Position.X.CompareTo(b.Position.X) : a.Position.Y.CompareTo(b.Position.Y));
        Vector2Int[] sides = [new(-1, 0), new(0, -1), new(0, 1), new(1, 0)];
        foreach ((int entity, Vector2Int position) in enemies)
        {
            foreach (Vector2Int side in sides)
            {
                Vector2Int tile = position + side;
                if (FieldBounds.IsOnField(tile) && Systems.CreateDynamiteSystem.IsFreeTile(maps, tile))
                {
                    return (entity, tile);
                }
            }
        }

        return null;
    }

    /// <summary>A baffer request without a tile: the baffer creation puts it on the first free creation tile.</summary>
    internal static int RequestBaffer(EcsWorld world)
    {
        Pools pools = Data.Battle.Pools;
        int request = world.NewEntity();
        pools.CreateUnitRequestPool.Add(request);
        pools.BafferRequestFlagPool.Add(request);
        pools.LevelPool.Add(request).Level = 1;
        return request;
    }

    private Label? CreateLabel()
    {
        Transform? root = Service.Get<Client.Scripts.Ui.UiManager>().RootTransform;
        if (root == null)
        {
            return null;
        }

        var rect = new RectTransform();
        var labelObject = new SceneObject("DevelopmentOverlay", rect, root) { Layer = root.SceneObject.Layer };
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(700f, 48f);
        rect.AnchoredPosition = new Vector2(16f, -156f);
        _label = labelObject.AddComponent<Label>();
        _label.FontSize = 30f;
        _label.Alignment = TextAnchor.UpperLeft;
        _label.Color = new Color(1f, 1f, 1f, 0.8f);
        _label.RaycastTarget = false;
        return _label;
    }
}
#endif
