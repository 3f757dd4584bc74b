using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.Battlefield.Rewards;
using Halvorn.Game.Tests.World.Field;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Heroes.Generator;

/// <summary>
/// A field of 12 rows × 5 columns with a gate on row 6, so the first stretch is rows 0 to 6; a generator (number 1 of
/// the level's list, without protectors) on <see cref="GeneratorTile"/> unless a test leaves it out. The reward kit's
/// systems run with the piece, bubble and generator systems in their frame places, over the shipped piece looks and
/// the tables a test gives (two kinds by default: "gold_pile" of 3 levels and "chest_key" of 1 level).
/// </summary>
internal sealed class GeneratorKit : IDisposable
{
    public static readonly Vector2Int GeneratorTile = new(3, 2);

    public const string DefaultPieces = """
        {"BubbleItemsLifeTime": 10, "BubbleItemsCooldown": 5, "BubbleItemsMaxCount": 3, "config": [
          {"Id": "gold_pile", "Levels": 3, "Reward": [{"MinLevel": 1, "Type": "Soft", "Count": 50}, {"MinLevel": 50, "Type": "Soft", "Count": 999}],
           "Bubbles": [{"Level": 2, "OpenCost": 3, "IsAvailableForAds": true, "RewardMultiplier": 2}]},
          {"Id": "chest_key", "Levels": 1, "Reward": [{"MinLevel": 1, "Type": "Crystals", "Count": 2}]}]}
        """;

    public static string Generators(string sets, int repeatFromSet = 0, int bubblesStartSet = 1) => $$"""
        {"Generators": [{"Id": "gen_test", "RepeatFromSet": {{repeatFromSet}}, "BubblesStartSet": {{bubblesStartSet}}, "Sets": [{{sets}}]}],
         "Assignment": [{"LevelName": "Level_Test", "GeneratorId": "gen_test"}],
         "RefillPrices": [5, 9], "SkipPricePerSecond": 0.5, "DefaultBubbleStartSet": 1}
        """;

    public static string Set(int cooldown, params (string Name, int Level, int Count, int MinIndex)[] entries) =>
        "{\"Cooldown\": " + cooldown + ", \"Entries\": [" + string.Join(", ", entries.Select(e => $"{{\"EntryName\": \"{e.Name}\", \"Level\": {e.Level}, \"Count\": {e.Count}, \"MinIndex\": {e.MinIndex}}}")) + "]}";

    public GeneratorKit(string? generators = null, string? pieces = null, bool withGenerator = true, Action<GeneratorKit, EcsWorld>? populate = null, bool leaveAnimation = false)
    {
        Rewards = new RewardsTestKit(services: ["TimeService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "RewardPiecesService", "GeneratorService"], prepare: _ => Halvorn.Game.GameTypes.RegisterAll());
        Pieces = Service.Require<RewardPiecesService>(nameof(GeneratorKit));
        Generator = Service.Require<GeneratorService>(nameof(GeneratorKit));
        Data.Battle.LoadedLevelName = "Level_Test";
        Data.Configs.GeneratorConfig = new GeneratorConfig(generators ?? Generators(Set(10, ("gold_pile", 1, 2, 1))));
        Data.Configs.RewardPiecesConfig = new RewardPiecesConfig(pieces ?? DefaultPieces);
        Data.Configs.RewardPiecesVisualConfig = Resources.Load<RewardPiecesVisualConfig>("Configs/RewardPiecesVisualConfig");

        GameLevel level = FieldTestKit.NewLevel(12, 5);
        FieldTestKit.PlaceGate(level, 6);
        if (withGenerator)
        {
            GeneratorObject = FieldTestKit.Place<Client.Scripts.Korvath.LevelObjects.Generator>(level, GeneratorTile.X, GeneratorTile.Y, TileType.Building, g =>
            {
                g.GeneratorId = 1;
                if (leaveAnimation)
                {
                    // The shipped generator's animator and marker trigger: its leave animation reports "GoAway" and "Finish".
                    g.Animator = g.SceneObject.AddComponent<Animator>();
                    g.Animator.Controller = "Animations/Generator";
                    Marker = g.SceneObject.AddComponent<Client.Scripts.Ui.AnimationMarkerTrigger>();
                }
            });
        }

        Rewards.Attack.Start(
            level.SceneObject,
            world =>
            {
                RewardsTestKit.IncomeBuilding(world);
                populate?.Invoke(this, world);
            },
            Systems);
        Data.Battle.ClosedGatesRow = 6;
    }

    public RewardsTestKit Rewards { get; }

    public RewardPiecesService Pieces { get; }

    public GeneratorService Generator { get; }

    public Client.Scripts.Korvath.LevelObjects.Generator? GeneratorObject { get; }

    public GeneratorSystem GeneratorSystem { get; } = new();

    /// <summary>The generator's animation marker trigger, with <c>leaveAnimation</c>.</summary>
    public Client.Scripts.Ui.AnimationMarkerTrigger? Marker { get; private set; }

    public RewardPiecesBubbleSystem BubbleSystem { get; } = new();

    public EcsWorld World => Rewards.World;

    public static Pools Fields => Data.Battle.Pools;

    public int GeneratorEntity => GeneratorObject!.Entity;

    public ref GeneratorComponent State => ref Data.Battle.Pools.GeneratorPool.Get(GeneratorEntity);

    public ref LevelRewardPieceBubbleComponent BubbleState => ref Data.Battle.Pools.LevelRewardPieceBubblePool.Get(BubbleSystem.StateEntity);

    public IEnumerable<string> Errors => Rewards.Attack.OwnErrors;

    private IEcsSystem[] Systems()
    {
        var list = new List<IEcsSystem>(RewardsTestKit.Systems())
        {
            new RewardPiecesSyncSystem(),
            new RewardPiecesBubbleTouchSystem(),
            BubbleSystem,
            new RewardPiecesUiSystem(),
            GeneratorSystem,
            new GeneratorUiSystem(),
        };
        return list.ToArray();
    }

    public void Frame(double seconds = 1d / 60d)
    {
        Rewards.Attack.Frame(TimeSpan.FromSeconds(seconds));
        foreach (int entity in World.Filter<TileClickComponent>().End())
        {
            World.DelEntity(entity);
        }

        Rewards.FreeTap();
    }

    /// <summary>One engine frame: the frame timer's listeners run, among them the generator panel and its subpanels.</summary>
    public void PanelFrame() => Rewards.Attack.Kit.Test.RunFrames(1);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Frees the generator and runs the frames that offer its first set.</summary>
    public void StartGenerating()
    {
        Frames(2);
        Assert.Equal(GeneratorState.ReadyToGenerate, State.State);
    }

    /// <summary>Presses the generator's button and runs the frame that dispenses; the id of the new piece, or null.</summary>
    public string? TakePiece()
    {
        var before = PieceEntities().ToHashSet();
        if (!Generator.TryGenerate(GeneratorEntity))
        {
            return null;
        }

        Frame();
        int piece = PieceEntities().Single(p => !before.Contains(p));
        return Data.Battle.Pools.IdPool.Get(piece).Id;
    }

    public List<int> PieceEntities()
    {
        var list = new List<int>();
        foreach (int entity in World.Filter<RewardPieceComponent>().Exc<DestroyedComponent>().End())
        {
            list.Add(entity);
        }

        return list;
    }

    /// <summary>A piece made by the service on the tile, and the sync that builds its look.</summary>
    public int Piece(string id, int row, int column, int level = 1, bool bubbled = false)
    {
        int piece = Pieces.CreatePieceAtPos(id, new Vector2Int(row, column), level, bubbled);
        Frame();
        return piece;
    }

    /// <summary>Merges as the merge rule does: the dragged piece goes, the target rises a level and is marked merged for this frame.</summary>
    public void Merge(int dragged, int target)
    {
        Data.Battle.Pools.DestroyedPool.GetOrAdd(dragged);
        Data.Battle.Pools.LevelPool.Get(target).Level++;
        Data.Battle.Pools.MergedPool.GetOrAdd(target);
    }

    public void Dispose() => Rewards.Dispose();
}
