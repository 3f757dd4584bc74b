using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Analytics;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Save;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Systems;

/// <summary>
/// Writes the battle save near the end of every frame in which a rule set <see cref="EmptyBattle.NeedSave"/>, or in
/// which the remote autosave period has run out on unscaled time; deletes the file when the battle ends with a win or
/// a restart. The bytes are collected into one 1 MiB buffer shared by the process and written with one atomic
/// replace; a save that does not fit keeps the previous file.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class SaveGameStateSystem : IEcsPreInitSystem, IEcsRunSystem, IEcsDestroySystem
{
    public const int BufferSize = 1024 * 1024;

    private const int SpareEntityRecords = 16;
    private const int SpareCodecsPerKind = 4;

    private const string _exceptionText = "Save size potentially exceeds 1MB size. Write to file will be skipped.";

    private EcsWorld? _world;
    private string _savePath = string.Empty;
    private float _saveTimer;
    private SaveWriter? _writer;

    public void PreInit(EcsSystems systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        _world = systems.GetWorld();
        _savePath = SaveLoadService.GetSavePath();
        BattleSaveFile.Reserve(_savePath);

        // Made with the battle, not at its first save: its stream and writer are the save's only buffers of its own.
        // The record pools get room for the entities the battle adds after its first saves as well.
        if (Service.SaveExtensionPool is { } pool)
        {
            _writer = new SaveWriter(pool);
            pool.SetWorld(_world);
            pool.Reserve(SpareEntityRecords, SpareCodecsPerKind);
        }

        Data.Battle.Empty.DeleteSaveOnSceneChange = true;
    }

    public void Run(EcsSystems systems)
    {
        EmptyBattle battle = Data.Battle.Empty;
        if (!battle.NeedSave)
        {
            _saveTimer += Runtime.Current != null ? Halvorn.Engine.Time.UnscaledDeltaTime : 0f;
            if (!(_saveTimer > RemoteConfigWrapper.AutosavePeriod))
            {
                return;
            }
        }

        battle.NeedSave = false;
        _saveTimer = 0f;
        Save();
    }

    public void Destroy(EcsSystems systems)
    {
        if (Data.Battle.Empty.DeleteSaveOnSceneChange)
        {
            BattleSaveFile.Delete(SaveLoadService.GetSavePath());
        }
    }

    /// <summary>Collects the battle and writes the file; nothing while saving is switched off or a restored cloud save waits in the file.</summary>
    public void Save()
    {
        if (Data.Debug.DisableSave || !Data.Battle.Empty.DeleteSaveOnSceneChange || _world == null || !_world.IsAlive())
        {
            return;
        }

        SaveExtensionPoolService? pool = Service.SaveExtensionPool;
        if (pool == null)
        {
            return;
        }

        _writer ??= new SaveWriter(pool);
        bool fits;
        int length;
        try
        {
            fits = _writer.Collect(_world, out length);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A rule left a component the codecs cannot write: this save is dropped, the last one stays on disk.
            ErrorLog.Write("SaveGameStateSystem.Save: the battle could not be saved: " + e);
            return;
        }

        if (!fits)
        {
            ErrorLog.Write(_exceptionText);
            EngineLog.Error("SaveGameStateSystem.Save: " + _exceptionText);
            Service.Get<AnalyticsService>().SendEngineCustomException(_exceptionText, LoadGameSystem.LevelJson());
            return;
        }

        // What the save records as done (a claimed chest, a spent price) is granted in the store: the file is written
        // only once the store's changes up to now are committed, so a stop between the two writes can never leave a
        // claim saved without its grant. Both are written off the frame.
        IKeyValueStore store = PlayerPrefs.Store;
        BattleSaveFile.Write(_savePath, SharedBuffer.Bytes.AsSpan(0, length), store, store.BeginFlush());
    }

    /// <summary>The one save buffer of the process, made when first used.</summary>
    internal static class SharedBuffer
    {
        public static readonly byte[] Bytes = new byte[BufferSize];
    }
}

/// <summary>
/// Collects the battle into the shared buffer through one reused root record, writer and stream, so that once the
/// pools are warm a save allocates nothing before the file is written.
/// </summary>
public sealed class SaveWriter
{
    private readonly SaveExtensionPoolService _pool;
    private readonly MemoryStream _stream;
    private readonly BinaryWriter _writer;
    private RootExtension? _root;

    public SaveWriter(SaveExtensionPoolService pool)
        : this(pool, SaveGameStateSystem.SharedBuffer.Bytes)
    {
    }

    public SaveWriter(SaveExtensionPoolService pool, byte[] buffer)
    {
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        ArgumentNullException.ThrowIfNull(buffer);
        _stream = new MemoryStream(buffer, 0, buffer.Length, writable: true, publiclyVisible: true);
        _writer = new BinaryWriter(_stream, SavePrimitives.Utf8, leaveOpen: true);
    }

    /// <summary>Collects <paramref name="world"/> and writes it from the buffer's start; false when it does not fit.</summary>
    public bool Collect(EcsWorld world, out int length)
    {
        ArgumentNullException.ThrowIfNull(world);
        _pool.SetWorld(world);
        if (_root == null || !ReferenceEquals(_root.World, _pool.GetEcsWorldExtension()))
        {
            // The world record belongs to one world: a new battle world needs a new root.
            _root = new RootExtension(_pool);
        }
        _stream.Position = 0;
        _root.CollectData(world);
        try
        {
            _root.WriteData(_writer);
            _writer.Flush();
        }
        catch (NotSupportedException)
        {
            // The fixed-capacity stream refuses to grow: the save is larger than the buffer.
            length = 0;
            return false;
        }

        length = (int)_stream.Position;
        return true;
    }
}
