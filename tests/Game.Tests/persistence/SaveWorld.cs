using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Korvath.Systems;
using Halvorn.Engine.Ecs;
using Halvorn.Game.Tests.World.Battle;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Persistence;

/// <summary>
/// A battle world with the save's services: the type table, the codec pools, the save-load service and the warrior
/// price (whose free-warrior counters the save carries), and what a load reaches: the analytics, the field's maps and
/// sectors, the heroes and the offer purchases. <see cref="Save"/> collects and writes the world as the save
/// system does; <see cref="Load"/> reads bytes into a root record.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    public SaveWorld()
    {
        Battle = new BattleWorld(services: ["CreateUnitService", "UnitService", "SaveLoadService", "AnalyticsService", "PurchasesHistoryService", "PurchasesCohortService", "WarriorPriceService", "LevelMapService", "SectorsService", "HeroService", "OffersPurchaseService"], prepare: _ =>
        {
            Service.PersistentType = new PersistentTypeService();
            Service.SaveExtensionPool = new SaveExtensionPoolService();
        });
        SaveLoad = Service.Require<SaveLoadService>(nameof(SaveWorld));
        Prices = Service.Require<WarriorPriceService>(nameof(SaveWorld));
        Battle.StartSystems();
        Data.Battle.Empty.World = Battle.World;
    }

    public BattleWorld Battle { get; }

    public EcsWorld World => Battle.World;

    public SaveLoadService SaveLoad { get; }

    public WarriorPriceService Prices { get; }

    public SaveExtensionPoolService Pool => Service.SaveExtensionPool!;

    public string ErrorText => Battle.ErrorText;

    public IEnumerable<string> Errors => Battle.Log.Errors;

    /// <summary>A new entity with a persistent id and a mask of <paramref name="saved"/>.</summary>
    public int NewPersistent(string id, params Type[] saved)
    {
        int entity = World.NewEntity();
        ref PersistentIdComponent persistent = ref World.GetPool<PersistentIdComponent>().Add(entity);
        persistent.Id = id;
        persistent.TypesMask = PersistentTypeService.GetMask(saved);
        return entity;
    }

    public ref T Add<T>(int entity)
        where T : struct => ref World.GetPool<T>().Add(entity);

    public ref T Get<T>(int entity)
        where T : struct => ref World.GetPool<T>().Get(entity);

    public bool Has<T>(int entity)
        where T : struct => World.GetPool<T>().Has(entity);

    /// <summary>The world collected and written as the save system writes it.</summary>
    public byte[] Save()
    {
        var buffer = new byte[1 << 20];
        var writer = new SaveWriter(Pool, buffer);
        Assert.True(writer.Collect(World, out int length));
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>
    /// A save as earlier versions wrote it: four root records, without the level record (the last one, its text and
    /// two int32 fields at the end of the file).
    /// </summary>
    public static byte[] WithoutLevelRecord(byte[] save)
    {
        Assert.Equal(5, BitConverter.ToInt32(save, 0));
        Assert.Equal(RootExtension.LevelIndex, BitConverter.ToInt32(save, 20));
        int templateBytes = SavePrimitives.Utf8.GetByteCount(Data.Battle.LoadedLevelName ?? string.Empty);
        Assert.True(templateBytes < 128);
        byte[] earlier = [.. BitConverter.GetBytes(4), .. save[4..20], .. save[24..^(1 + templateBytes + 8)]];
        return earlier;
    }

    /// <summary>A root record that has read <paramref name="bytes"/>.</summary>
    public RootExtension Read(byte[] bytes)
    {
        Pool.SetWorld(World);
        var root = new RootExtension(Pool);
        using var reader = new BinaryReader(new MemoryStream(bytes), SavePrimitives.Utf8);
        root.ReadData(reader);
        return root;
    }

    /// <summary>Reads and, when complete, applies <paramref name="bytes"/>; answers whether the read was complete.</summary>
    public bool Load(byte[] bytes)
    {
        RootExtension root = Read(bytes);
        if (root.IsDataReadComplete)
        {
            root.ApplyData(World);
        }

        return root.IsDataReadComplete;
    }

    /// <summary>The battle save's path in the test's data folder.</summary>
    public static string SavePath => SaveLoadService.GetSavePath();

    /// <summary>
    /// A new battle world as the battle controller builds it: <paramref name="setUp"/> stands in for the level set-up,
    /// then the load system (row 2) and the save system (row 149) run their init steps.
    /// </summary>
    public (LoadGameSystem Load, SaveGameStateSystem Save) StartBattle(Action<EcsWorld>? setUp = null)
    {
        var load = new LoadGameSystem();
        var save = new SaveGameStateSystem();
        Battle.StartSystems(setUp, load, save);
        Data.Battle.Empty.World = Battle.World;
        return (load, save);
    }

    /// <summary>One engine frame (the clocks move on), then one run of the battle's systems, then the save writer's catching up.</summary>
    public void Frame()
    {
        Battle.Test.RunFrames(1);
        Battle.Systems.Run();
        BattleSaveFile.Flush();
    }

    public void Dispose() => Battle.Dispose();
}
