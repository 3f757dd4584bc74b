using BenchmarkDotNet.Attributes;
using Client.Scripts.DataStorage;
using Client.Scripts.Tools.PlayerPrefsWrapper;
using Halvorn.Engine;

namespace Halvorn.Benchmarks;

/// <summary>
/// Building the player-data container over a SQLite store that holds a value under every key the holders create
/// (the start-up read of a played game): every holder and persistent value is constructed and reads its key.
/// </summary>
[MemoryDiagnoser]
public class DataContainerBenchmark
{
    private string _folder = string.Empty;
    private SqliteKeyValueStore _store = null!;
    private IDisposable _storeScope = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "halvorn-data-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(_folder);
        _storeScope = PlayerPrefs.UseStore(_store);

        // A played game: every value written through its holder, so each key holds its own stored form.
        Data.Reset();
        Data.Create();
        FillEveryKey();
        _store.Flush();
        int keys = _store.Keys.Count();
        Data.Reset();
        if (keys < 120)
        {
            throw new InvalidOperationException("the store holds only " + keys + " keys");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Data.Reset();
        _storeScope.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>One start-up build of the container; the previous one is forgotten first.</summary>
    [Benchmark]
    public Meta Create()
    {
        Data.Reset();
        Data.Create();
        return Data.Meta;
    }

    private static void FillEveryKey()
    {
        var date = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        foreach (PlayerPrefsBase value in Values())
        {
            switch (value)
            {
                case PlayerPrefsInt i:
                    i.Value = 3;
                    break;
                case PlayerPrefsBool b:
                    b.Value = !b.Value;
                    break;
                case PlayerPrefsFloat f:
                    f.Value = 2.5f;
                    break;
                case PlayerPrefsString s:
                    s.Value = "id_1:1;id_2:2;id_3:3;";
                    break;
                case PlayerPrefsDateTime d:
                    d.Value = date;
                    break;
                case PlayerPrefsLargeNumber n:
                    n.Value = new Client.Scripts.Korvath.LargeNumber(123456.5);
                    break;
                case PlayerPrefsBytes bytes:
                    bytes.Value = new byte[64];
                    break;
                default:
                    // Lists, maps and records: a short text in the common forms; those that cannot read it keep their defaults.
                    PlayerPrefs.SetString(value.Key, value.Key.Contains("Heroes", StringComparison.Ordinal) ? "mage:2;knight:3;" : "a,b,c");
                    break;
            }
        }
    }

    private static IEnumerable<PlayerPrefsBase> Values()
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(Data.Player);
        pending.Push(Data.Settings);
        pending.Push(Data.Meta);
        pending.Push(Data.Battle);
        pending.Push(Data.Debug);
        pending.Push(Data.CloudSave);
        while (pending.Count > 0)
        {
            object holder = pending.Pop();
            if (!seen.Add(holder))
            {
                continue;
            }

            foreach (System.Reflection.FieldInfo field in holder.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                object? value = field.GetValue(holder);
                if (value is PlayerPrefsBase persistent)
                {
                    yield return persistent;
                }
                else if (value != null && value.GetType().IsClass && value.GetType().Namespace == "Client.Scripts.DataStorage" && value is not Pools)
                {
                    pending.Push(value);
                }
            }
        }
    }
}
