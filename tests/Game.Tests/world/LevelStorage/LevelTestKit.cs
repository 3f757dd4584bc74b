using System.Text;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.LevelObjects;
using Client.Scripts.Korvath.LevelStorage;
using Halvorn.Engine;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.World.LevelStorage;

/// <summary>
/// A headless engine with the repository's content, the level behaviours registered and a main light, plus small
/// code-built templates for hand-made level files.
/// </summary>
internal sealed class LevelTestKit : IDisposable
{
    private LevelTestKit(TestRuntime runtime)
    {
        Runtime = runtime;
        WorldComponents.Register();
        Light = new SceneObject("Sun").AddComponent<Light>();
    }

    public TestRuntime Runtime { get; }

    public Light Light { get; }

    public static LevelTestKit Create() => new(TestRuntime.Create());

    /// <summary>The shipped templates configuration, its lookups built.</summary>
    public static LevelTemplatesConfig ShippedConfig()
    {
        LevelTemplatesConfig config = Resources.Load<LevelTemplatesConfig>("Configs/LevelTemplatesConfig")!;
        Assert.NotNull(config);
        config.Init();
        return config;
    }

    /// <summary>A template built in code: an object named like an instance, set up by <paramref name="setup"/>.</summary>
    public static Template Code(string name, Action<SceneObject>? setup = null) =>
        new("Templates/Test/" + name, parent =>
        {
            var obj = new SceneObject(name + "(Clone)", null, parent);
            setup?.Invoke(obj);
            return obj;
        });

    /// <summary>A template with a "Content" child holding a "GroundUp" child, and the behaviours <paramref name="setup"/> adds.</summary>
    public static Template WithContent(string name, Action<SceneObject>? setup = null) =>
        Code(name, obj =>
        {
            var content = new SceneObject("Content", null, obj.Transform);
            _ = new SceneObject("GroundUp", null, content.Transform);
            setup?.Invoke(obj);
        });

    public static LevelTemplatesConfig Config(params Template[] templates) => Config(templates, Array.Empty<Template>(), null);

    public static LevelTemplatesConfig Config(Template[] templates, Template[] inner, Template? tower)
    {
        var config = new LevelTemplatesConfig(templates, inner, tower);
        config.Init();
        return config;
    }

    /// <summary>Decodes and applies bytes with a fresh manager, as the level service does, without the service's logging.</summary>
    public static (SceneObject Root, LevelStorageManager Manager, Exception? DecodeError) Build(LevelTemplatesConfig config, byte[] bytes, string name = "Level")
    {
        var manager = new LevelStorageManager(config);
        Exception? error = null;
        using (BinaryReader reader = LevelBinary.CreateReader(new MemoryStream(bytes)))
        {
            try
            {
                manager.LoadData(reader);
            }
            catch (LevelFormatException e)
            {
                error = e;
            }
        }

        var root = new SceneObject(name);
        manager.ApplyData(root);
        return (root, manager, error);
    }

    /// <summary>Writes a tree back with a fresh manager.</summary>
    public static byte[] Write(LevelTemplatesConfig config, SceneObject root)
    {
        var manager = new LevelStorageManager(config);
        manager.GetData(root);
        return Save(manager);
    }

    public static byte[] Save(LevelStorageManager manager)
    {
        using var stream = new MemoryStream();
        using (BinaryWriter writer = LevelBinary.CreateWriter(stream))
        {
            manager.SaveData(writer);
        }

        return stream.ToArray();
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Builds level files byte by byte, in the container's layout.</summary>
internal sealed class LevelBytes
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _writer;

    public LevelBytes(int recordCount)
    {
        _writer = new BinaryWriter(_stream, new UTF8Encoding(false), leaveOpen: true);
        _writer.Write((ushort)recordCount);
    }

    public LevelBytes Record(int index)
    {
        _writer.Write((ushort)index);
        return this;
    }

    public LevelBytes U16(int value)
    {
        _writer.Write((ushort)value);
        return this;
    }

    public LevelBytes I16(int value)
    {
        _writer.Write((short)value);
        return this;
    }

    public LevelBytes I32(int value)
    {
        _writer.Write(value);
        return this;
    }

    public LevelBytes U8(int value)
    {
        _writer.Write((byte)value);
        return this;
    }

    public LevelBytes S8(int value)
    {
        _writer.Write((sbyte)value);
        return this;
    }

    public LevelBytes F32(float value)
    {
        _writer.Write(value);
        return this;
    }

    public LevelBytes Str(string value)
    {
        _writer.Write(value);
        return this;
    }

    public LevelBytes Raw(params byte[] bytes)
    {
        _writer.Write(bytes);
        return this;
    }

    /// <summary>The object record (0) with <paramref name="count"/> objects.</summary>
    public LevelBytes Objects(int count) => Record(0).U16(count);

    /// <summary>The template record (1): names, then one index per object.</summary>
    public LevelBytes Templates(string[] names, params int[] indexes)
    {
        Record(1).U16(names.Length);
        foreach (string n in names)
        {
            Str(n);
        }

        foreach (int i in indexes)
        {
            U16(i);
        }

        return this;
    }

    /// <summary>A position record (2) with positions given in hundredths.</summary>
    public LevelBytes Positions(params (int X, int Y, int Z)[] positions)
    {
        Record(2);
        foreach ((int x, int y, int z) in positions)
        {
            I16(x).I16(y).I16(z);
        }

        return this;
    }

    /// <summary>A tile data value: type, additional offsets, no mask.</summary>
    public LevelBytes Tile(TileType type, params (int X, int Y)[] offsets)
    {
        U8((int)type).U8(offsets.Length);
        foreach ((int x, int y) in offsets)
        {
            S8(x).S8(y);
        }

        return U8(0);
    }

    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }
}
