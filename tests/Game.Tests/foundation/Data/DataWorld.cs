using System.Collections;
using System.Reflection;
using Client.Scripts.DataStorage;
using Client.Scripts.Korvath.Configs;
using Client.Scripts.Korvath.Services;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;
using Halvorn.Game.Tests.Foundation.Configs;
using Halvorn.Tests.Support;

namespace Halvorn.Game.Tests.Foundation.PlayerData;

/// <summary>
/// The player-data container over a SQLite store in a fresh temporary folder, with the SDK record at its defaults, a
/// capture of this thread's log and, on demand, a level's service locator with the global event dispatcher.
/// Disposing forgets the container, the locator and the table inputs.
/// </summary>
internal sealed class DataWorld : IDisposable
{
    public DataWorld()
    {
        ForgetStatics();
        Files = new SqliteStoreFixture();
        Log = new ThreadLog();
    }

    public SqliteStoreFixture Files { get; }

    public SqliteKeyValueStore Store => Files.Store;

    public ThreadLog Log { get; }

    public GlobalEventDispatcher? Events { get; private set; }

    public string ErrorText => string.Join("\n", Log.Errors);

    /// <summary>Builds the container over the store as it now is.</summary>
    public void CreateData() => Data.Create();

    /// <summary>Closes and reopens the store file and builds a new container over it, as a new start of the game does.</summary>
    public void Restart()
    {
        Data.Reset();
        Files.Reopen();
        Data.Create();
    }

    /// <summary>Starts a level's locator with the global event dispatcher and the named rows of the level's service order.</summary>
    public GlobalEventDispatcher StartLevelServices(params string[] names) => StartLevelServices(names, []);

    /// <summary>As <see cref="StartLevelServices(string[])"/>, with <paramref name="given"/> registered in their rows' places.</summary>
    public GlobalEventDispatcher StartLevelServices(string[] names, params IService[] given)
    {
        Service.Create();
        GameTables.RegisterServices(["GlobalEventDispatcher", .. names], given);
        Events = Service.Require<GlobalEventDispatcher>(nameof(DataWorld));
        return Events;
    }

    /// <summary>Records every dispatch of <typeparamref name="T"/> from now on.</summary>
    public List<T> Record<T>()
        where T : Client.Scripts.Korvath.Events.GlobalEvent
    {
        var list = new List<T>();
        (Events ?? throw new InvalidOperationException("no level services")).AddListener<T>(list.Add);
        return list;
    }

    /// <summary>Copies of the gold gains raised from now on: the game raises its one gain event again and again.</summary>
    public List<Client.Scripts.Korvath.Events.GoldIncomeEvent> RecordGold()
    {
        var list = new List<Client.Scripts.Korvath.Events.GoldIncomeEvent>();
        (Events ?? throw new InvalidOperationException("no level services")).AddListener<Client.Scripts.Korvath.Events.GoldIncomeEvent>(e => list.Add(new() { IncomeAmount = e.IncomeAmount, Reason = e.Reason }));
        return list;
    }

    public void Dispose()
    {
        ForgetStatics();
        Log.Dispose();
        Files.Dispose();
    }

    private static void ForgetStatics()
    {
        GameStatics.Forget();
        RemoteConfigWrapper.RemoteConfig = new VelbrinGameConfig();
    }
}

/// <summary>A persistent value found in the container, the holder path that leads to it, and whether a mark keeps it out of the cloud copy.</summary>
internal sealed record HolderValue(string Path, PlayerPrefsBase Value, bool NoCollect);

/// <summary>Walks the built container's holders and finds every persistent value they created.</summary>
internal static class HolderValues
{
    public static List<HolderValue> Collect()
    {
        object data = typeof(Data).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)
            ?? throw new InvalidOperationException("the container is not built");
        var found = new List<HolderValue>();
        Walk(data, "Data", false, found, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return found;
    }

    public static Dictionary<string, PlayerPrefsBase> ByKey() => Collect().ToDictionary(v => v.Value.Key, v => v.Value, StringComparer.Ordinal);

    /// <summary>The cached value read as a comparable object: collections by their count.</summary>
    public static object? Cached(PlayerPrefsBase value)
    {
        object? cached = value.GetType().GetProperty("RealtimeValue")!.GetValue(value);
        return cached is ICollection collection ? collection.Count : cached;
    }

    private static void Walk(object holder, string path, bool noCollect, List<HolderValue> found, HashSet<object> seen)
    {
        if (!seen.Add(holder))
        {
            return;
        }

        foreach (FieldInfo field in holder.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object? value = field.GetValue(holder);
            if (value == null)
            {
                continue;
            }

            bool marked = noCollect || field.IsDefined(typeof(PlayerPrefsNoCollectAttribute));
            string here = path + "." + field.Name;
            if (value is PlayerPrefsBase persistent)
            {
                found.Add(new HolderValue(here, persistent, marked));
            }
            else if (IsHolder(value.GetType()))
            {
                Walk(value, here, marked, found, seen);
            }
        }
    }

    private static bool IsHolder(Type type) =>
        type.IsClass
        && type.Namespace != null
        && type.Namespace.StartsWith("Client.Scripts.DataStorage", StringComparison.Ordinal)
        && type != typeof(Client.Scripts.DataStorage.Configs)
        && type != typeof(Pools);
}
