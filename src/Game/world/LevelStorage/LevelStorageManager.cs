using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelStorage.Extensions;
using Halvorn.Engine;

namespace Client.Scripts.Korvath.LevelStorage;

/// <summary>
/// Decodes a level file record by record and rebuilds the level's object tree; on the writer side collects the
/// records from a tree and writes the file. The thirty record kinds are the extensions of a fixed table, and each
/// record names its kind by its index there. A manager serves one level build (or one write).
/// </summary>
public sealed class LevelStorageManager
{
    /// <summary>The number of record kinds (indexes 0 to 29).</summary>
    public const int ExtensionCount = 30;

    private readonly SharedStorageData _sharedData;
    private readonly List<BaseStorageExtension> _extensions;
    private readonly List<BaseStorageExtension> _activeExtensions;
    private readonly List<(int Record, int Index)> _activeRecords = new();
    private int _recordCount;

    public LevelStorageManager(LevelTemplatesConfig templatesConfig)
    {
        ArgumentNullException.ThrowIfNull(templatesConfig);
        _sharedData = new SharedStorageData();
        _extensions = new List<BaseStorageExtension>(ExtensionCount);
        _activeExtensions = new List<BaseStorageExtension>();

        _extensions.Add(new ObjectExtension(_sharedData));
        _extensions.Add(new TemplateExtension(_sharedData, templatesConfig));
        _extensions.Add(new PositionExtension(_sharedData));
        _extensions.Add(new RotationExtension(_sharedData));
        _extensions.Add(new ScaleExtension(_sharedData));
        _extensions.Add(new GameLevelExtension(_sharedData));
        _extensions.Add(new TutorialExtension(_sharedData));
        _extensions.Add(new DisableGroundUpExtension(_sharedData));
        _extensions.Add(new AddLevelTileExtension(_sharedData));
        _extensions.Add(new RemoveLevelTileExtension(_sharedData));
        _extensions.Add(new ChangeLevelTileExtension(_sharedData));
        _extensions.Add(new EnemyHealthExtension(_sharedData));
        _extensions.Add(new EnemyIdExtension(_sharedData));
        _extensions.Add(new ChestRewardExtension(_sharedData));
        _extensions.Add(new RemoveChestRewardExtension(_sharedData));
        _extensions.Add(new EnemyMageExtension(_sharedData));
        _extensions.Add(new BuildingExtension(_sharedData));
        _extensions.Add(new BuildingTowerExtension(_sharedData, templatesConfig));
        _extensions.Add(new GatesExtension(_sharedData));
        _extensions.Add(new ClearOnStageExtension(_sharedData));
        _extensions.Add(new ContentExtension(_sharedData));
        _extensions.Add(new PlantExtension(_sharedData));
        _extensions.Add(new CageHealthExtension(_sharedData));
        _extensions.Add(new LevelLightExtension(_sharedData));
        _extensions.Add(new SectorExtension(_sharedData, templatesConfig));
        _extensions.Add(new GeneratorExtension(_sharedData));
        _extensions.Add(new SectorRootExtension(_sharedData));
        _extensions.Add(new EnemyHealthModifierExtension(_sharedData));
        _extensions.Add(new ProtectedBuildingExtension(_sharedData));
        _extensions.Add(new ConditionalAppearanceExtension(_sharedData));
    }

    /// <summary>The extension table in index order.</summary>
    public IReadOnlyList<BaseStorageExtension> Extensions => _extensions;

    /// <summary>The extensions whose records were decoded completely, in file order (once per record).</summary>
    public IReadOnlyList<BaseStorageExtension> ActiveExtensions => _activeExtensions;

    public SharedStorageData SharedData => _sharedData;

    /// <summary>
    /// Decodes the container: a uint16 record count, then per record a uint16 extension index and its payload. A
    /// record that fails to decode ends decoding with a <see cref="LevelFormatException"/>; the records before it stay
    /// active.
    /// </summary>
    public void LoadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        int count;
        try
        {
            count = reader.ReadUInt16();
        }
        catch (EndOfStreamException e)
        {
            throw new LevelFormatException("the file is too short to hold a record count", e);
        }

        _recordCount = count;
        for (int record = 1; record <= count; record++)
        {
            int index;
            try
            {
                index = reader.ReadUInt16();
            }
            catch (EndOfStreamException e)
            {
                throw new LevelFormatException($"record {record} of {count}: the data ends before its extension index", e);
            }

            if (index >= ExtensionCount)
            {
                throw new LevelFormatException($"record {record} of {count}: extension index {index} is not in the table (0 to {ExtensionCount - 1})");
            }

            BaseStorageExtension extension = _extensions[index];
            try
            {
                extension.LoadData(reader);
            }
            catch (Exception e)
            {
                throw new LevelFormatException($"record {record} of {count} ({Describe(index)}): {Reason(e)}", e);
            }

            // A decoded record is also written back by SaveData, so decoding and writing again reproduces the file.
            extension.IsNeedSave = true;
            _activeExtensions.Add(extension);
            _activeRecords.Add((record, index));
        }
    }

    /// <summary>Sets the root and applies every decoded record in file order; a failing record stops the build.</summary>
    public void ApplyData(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _sharedData.Root = root.Transform;
        for (int i = 0; i < _activeExtensions.Count; i++)
        {
            (int record, int index) = _activeRecords[i];
            try
            {
                _activeExtensions[i].ApplyData();
            }
            catch (Exception e)
            {
                throw new LevelBuildException($"record {record} of {_recordCount} ({Describe(index)}): {e.Message}", e);
            }
        }
    }

    /// <summary>Writer side: sets the root and lets every extension collect its record from the tree.</summary>
    public void GetData(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _sharedData.Root = root.Transform;
        try
        {
            foreach (BaseStorageExtension extension in _extensions)
            {
                extension.GetData();
            }
        }
        finally
        {
            _sharedData.ReleaseWriterState();
        }
    }

    /// <summary>Writer side: the count of records to write, then each record in index order.</summary>
    public void SaveData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        int count = 0;
        foreach (BaseStorageExtension extension in _extensions)
        {
            if (extension.IsNeedSave)
            {
                count++;
            }
        }

        writer.Write((ushort)count);
        for (int index = 0; index < _extensions.Count; index++)
        {
            BaseStorageExtension extension = _extensions[index];
            if (!extension.IsNeedSave)
            {
                continue;
            }

            writer.Write((ushort)index);
            extension.SaveData(writer);
        }
    }

    private string Describe(int index) => $"{_extensions[index].GetType().Name}, extension {index}";

    private static string Reason(Exception e) => e switch
    {
        EndOfStreamException => "the data ends early",
        LevelFormatException => e.Message,
        ArgumentException => "a string is not valid UTF-8",
        FormatException => "a string length is malformed",
        IOException => "a string is malformed",
        _ => e.Message,
    };
}
