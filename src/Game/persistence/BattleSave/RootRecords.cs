using Client.Scripts.DataStorage;
using Client.Scripts.DataStorage.BattleData;
using Client.Scripts.Korvath.Components;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.Services;
using Halvorn.Engine;
using Halvorn.Engine.Ecs;

namespace Client.Scripts.Korvath.Save;

/// <summary>
/// The top of the battle save file: the number of root records present, their indexes, then their payloads in that
/// order, and nothing after them. A new root is made for every save and every load; the world record is the pool
/// service's cached one. A count of records that no save has (none, a negative one, more than there are kinds) and
/// bytes after the last record are damage, as is any read that fails.
/// </summary>
public sealed class RootExtension : ISaveLoadExtension
{
    /// <summary>The root record indexes: part of the file format; new records are only appended.</summary>
    public const int GameDataIndex = 0;
    public const int PerksIndex = 1;
    public const int WorldIndex = 2;
    public const int FreeWarriorsIndex = 3;
    public const int LevelIndex = 4;

    private readonly ISaveLoadExtension[] _extensions;
    private readonly List<int> _activeExtensionIndexes = new(5);
    private readonly SaveExtensionPoolService _pool;
    private bool _dataReadComplete;

    public RootExtension(SaveExtensionPoolService pool)
    {
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        _extensions =
        [
            new GameDataExtension(),
            new PerkContainerExtension(),
            pool.GetEcsWorldExtension(),
            new FreeWarriorsServiceExtension(),
            new LevelExtension(),
        ];
    }

    /// <summary>True after a complete read; false before reading and after a failed one.</summary>
    public bool IsDataReadComplete => _dataReadComplete;

    /// <summary>The root record indexes present, in file order.</summary>
    public IReadOnlyList<int> ActiveExtensionIndexes => _activeExtensionIndexes;

    public GameDataExtension GameData => (GameDataExtension)_extensions[GameDataIndex];

    public PerkContainerExtension Perks => (PerkContainerExtension)_extensions[PerksIndex];

    public EcsWorldExtension World => (EcsWorldExtension)_extensions[WorldIndex];

    public FreeWarriorsServiceExtension FreeWarriors => (FreeWarriorsServiceExtension)_extensions[FreeWarriorsIndex];

    public LevelExtension Level => (LevelExtension)_extensions[LevelIndex];

    /// <summary>Whether the file read holds the level record (saves of earlier versions do not).</summary>
    public bool HasLevel => _activeExtensionIndexes.Contains(LevelIndex);

    public bool CollectData(EcsWorld world)
    {
        _activeExtensionIndexes.Clear();
        for (int i = 0; i < _extensions.Length; i++)
        {
            if (_extensions[i].CollectData(world))
            {
                _activeExtensionIndexes.Add(i);
            }
        }

        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        try
        {
            writer.Write(_activeExtensionIndexes.Count);
            for (int i = 0; i < _activeExtensionIndexes.Count; i++)
            {
                writer.Write(_activeExtensionIndexes[i]);
            }

            for (int i = 0; i < _activeExtensionIndexes.Count; i++)
            {
                _extensions[_activeExtensionIndexes[i]].WriteData(writer);
            }
        }
        finally
        {
            // Also after a write that did not fit: nothing of this save may reach the next one.
            _pool.FreeEcsWorldExtension();
        }
    }

    /// <summary>Reads the whole file; any failure is logged, empties the world record and leaves <see cref="IsDataReadComplete"/> false.</summary>
    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _dataReadComplete = false;
        _activeExtensionIndexes.Clear();
        try
        {
            int count = reader.ReadInt32();
            if (count < 1 || count > _extensions.Length)
            {
                throw new InvalidDataException("The file lists " + count + " root records; a save has 1 to " + _extensions.Length);
            }

            for (int i = 0; i < count; i++)
            {
                int index = reader.ReadInt32();
                if ((uint)index >= (uint)_extensions.Length)
                {
                    throw new InvalidDataException("Root record index " + index + " is outside 0 to " + (_extensions.Length - 1));
                }

                if (_activeExtensionIndexes.Contains(index))
                {
                    throw new InvalidDataException("Root record index " + index + " is listed twice");
                }

                _activeExtensionIndexes.Add(index);
            }

            for (int i = 0; i < _activeExtensionIndexes.Count; i++)
            {
                _extensions[_activeExtensionIndexes[i]].ReadData(reader);
            }

            if (reader.BaseStream.CanSeek && reader.BytesLeft() > 0)
            {
                throw new InvalidDataException(reader.BytesLeft() + " bytes follow the last record");
            }

            _dataReadComplete = true;
        }
        catch (Exception e)
        {
            ErrorLog.Write("RootExtension::ReadData() exception: " + e);
            _activeExtensionIndexes.Clear();
            _pool.FreeEcsWorldExtension();
        }
    }

    /// <summary>Drops what a complete read holds without applying it (a save of another level).</summary>
    public void Discard()
    {
        _activeExtensionIndexes.Clear();
        _pool.FreeEcsWorldExtension();
    }

    public void ApplyData(EcsWorld world)
    {
        try
        {
            for (int i = 0; i < _activeExtensionIndexes.Count; i++)
            {
                _extensions[_activeExtensionIndexes[i]].ApplyData(world);
            }
        }
        finally
        {
            _pool.FreeEcsWorldExtension();
        }
    }
}

/// <summary>The battle's counters: game version, save time, gold, purchases, camera row, chests, boxes, gate timing.</summary>
public sealed class GameDataExtension : ISaveLoadExtension
{
    private string _gameVersion = string.Empty;
    private DateTime _saveTimestamp;
    private LargeNumber _moneyCount = LargeNumber.Zero;
    private int _warriorsBought;
    private float _cameraPosition;
    private int _chestCount;
    private int _boxCount;
    private DateTime _gatesTimeStamp = DateTime.MinValue;
    private int _closedGatesRow;

    public string GameVersion => _gameVersion;

    public DateTime SaveTimestamp => _saveTimestamp;

    public LargeNumber MoneyCount => _moneyCount;

    public bool CollectData(EcsWorld world)
    {
        EmptyBattle battle = Data.Battle.Empty;
        _gameVersion = Runtime.Current != null ? Application.Version : string.Empty;
        _saveTimestamp = Service.Get<TimestampService>().GetGameTimestamp();
        _moneyCount = battle.MoneyCount.Value;
        _warriorsBought = battle.WarriorsBought.Value;
        _cameraPosition = battle.CameraContainer?.Position.Z ?? 0f;
        _chestCount = battle.ChestCount;
        _boxCount = battle.BoxCount;
        _gatesTimeStamp = battle.GateDuration;
        _closedGatesRow = Data.Battle.ClosedGatesRow;
        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteText(_gameVersion, "game version");
        writer.WriteUnixMilliseconds(_saveTimestamp);
        writer.WriteNumberText(_moneyCount);
        writer.Write(_warriorsBought);
        writer.Write(_cameraPosition);
        writer.Write(_chestCount);
        writer.Write(_boxCount);
        writer.WriteBinaryTimestamp(_gatesTimeStamp);
        writer.Write(_closedGatesRow);
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _gameVersion = reader.ReadText();
        _saveTimestamp = reader.ReadUnixMilliseconds();
        _moneyCount = reader.ReadNumberText();
        _warriorsBought = reader.ReadInt32();
        _cameraPosition = reader.ReadSingle();
        _chestCount = reader.ReadInt32();
        _boxCount = reader.ReadInt32();
        _gatesTimeStamp = reader.ReadBinaryTimestamp();
        _closedGatesRow = reader.ReadInt32();
    }

    public void ApplyData(EcsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ref GameLoadedComponent loaded = ref world.GetPool<GameLoadedComponent>().Add(world.NewEntity());
        loaded.SaveTimestamp = _saveTimestamp;
        loaded.CameraPosition = _cameraPosition;
        loaded.GameVersion = _gameVersion;

        EmptyBattle battle = Data.Battle.Empty;
        battle.MoneyCount.Value = _moneyCount;
        battle.WarriorsBought.Value = _warriorsBought;
        battle.WarriorCost = Service.Get<WarriorPriceService>().CurrentWarriorCost;

        battle.ChestCount = _chestCount;
        battle.BoxCount = _boxCount;
        battle.GateDuration = _gatesTimeStamp;
        Data.Battle.ClosedGatesRow = _closedGatesRow;
    }

    /// <summary>Fills the record directly (tests and tools that build a save without a battle).</summary>
    internal void Set(string version, DateTime saveTime, LargeNumber money, int bought, float camera, int chests, int boxes, DateTime gate, int closedRow)
    {
        _gameVersion = version;
        _saveTimestamp = saveTime;
        _moneyCount = money;
        _warriorsBought = bought;
        _cameraPosition = camera;
        _chestCount = chests;
        _boxCount = boxes;
        _gatesTimeStamp = gate;
        _closedGatesRow = closedRow;
    }
}

/// <summary>The ids of the battle's active perks, in the order they were added.</summary>
public sealed class PerkContainerExtension : ISaveLoadExtension
{
    private readonly List<string> _readPerks = new();
    private IReadOnlyList<string> _activePerks = Array.Empty<string>();

    public IReadOnlyList<string> ActivePerks => _activePerks;

    public bool CollectData(EcsWorld world)
    {
        // The battle container's own list: nothing is copied per save.
        _activePerks = Data.Battle.PerkContainer?.ActivePerks ?? Array.Empty<string>();
        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(_activePerks.Count);
        for (int i = 0; i < _activePerks.Count; i++)
        {
            writer.WriteText(_activePerks[i], "perk id");
        }
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        int count = reader.ReadCount(1, "active perks");
        _readPerks.Clear();
        for (int i = 0; i < count; i++)
        {
            _readPerks.Add(reader.ReadText());
        }

        _activePerks = _readPerks;
    }

    public void ApplyData(EcsWorld world)
    {
        PerkContainer? perks = Data.Battle.PerkContainer;
        if (perks == null)
        {
            return;
        }

        for (int i = 0; i < _activePerks.Count; i++)
        {
            perks.AddPerk(_activePerks[i]);
        }
    }
}

/// <summary>The free-warrior counters of the warrior price: the current number, then the maximum.</summary>
public sealed class FreeWarriorsServiceExtension : ISaveLoadExtension
{
    private int _currentFreeWarriors;
    private int _maxFreeWarriors;

    public int CurrentFreeWarriors => _currentFreeWarriors;

    public int MaxFreeWarriors => _maxFreeWarriors;

    public bool CollectData(EcsWorld world)
    {
        WarriorPriceService prices = Service.Get<WarriorPriceService>();
        _currentFreeWarriors = prices.CurrentFreeWarriors;
        _maxFreeWarriors = prices.MaxFreeWarriors;
        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(_currentFreeWarriors);
        writer.Write(_maxFreeWarriors);
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _currentFreeWarriors = reader.ReadInt32();
        _maxFreeWarriors = reader.ReadInt32();
    }

    public void ApplyData(EcsWorld world)
    {
        WarriorPriceService prices = Service.Get<WarriorPriceService>();

        prices.SetupFromSave(_maxFreeWarriors, _currentFreeWarriors);
        Data.Battle.Empty.WarriorCost = prices.CurrentWarriorCost;
    }
}

/// <summary>
/// The level the battle was saved on: the level file's template name and version and the player's level number.
/// Loading discards a file from another level; it applies nothing itself.
/// </summary>
public sealed class LevelExtension : ISaveLoadExtension
{
    private string _levelTemplate = string.Empty;
    private int _levelVersion;
    private int _levelNumber;

    public string LevelTemplate => _levelTemplate;

    public int LevelVersion => _levelVersion;

    public int LevelNumber => _levelNumber;

    /// <summary>How a level is named in the log: "level 4 (Level_4 version 1)".</summary>
    public static string Describe(int levelNumber, string template, int version) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {levelNumber} ({template} version {version})");

    public bool CollectData(EcsWorld world)
    {
        _levelTemplate = Data.Battle.LoadedLevelName ?? string.Empty;
        _levelVersion = Data.Battle.LoadedLevelVersion;
        _levelNumber = Data.Meta.CurrentLevel.Value;
        return true;
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteText(_levelTemplate, "level template");
        writer.Write(_levelVersion);
        writer.Write(_levelNumber);
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _levelTemplate = reader.ReadText();
        _levelVersion = reader.ReadInt32();
        _levelNumber = reader.ReadInt32();
    }

    public void ApplyData(EcsWorld world)
    {
    }

    /// <summary>Whether the save was made on that level.</summary>
    public bool IsOf(int levelNumber, string template, int version) =>
        _levelNumber == levelNumber && _levelVersion == version && string.Equals(_levelTemplate, template, StringComparison.Ordinal);

    public override string ToString() => Describe(_levelNumber, _levelTemplate, _levelVersion);
}
