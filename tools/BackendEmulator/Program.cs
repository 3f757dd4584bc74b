using System.Globalization;

namespace Halvorn.Tools.BackendEmulator;

/// <summary>
/// The console form: <c>Halvorn.BackendEmulator --server-key KEY [--port 7350] [--data FILE] [--token-lifetime SECONDS]</c>.
/// The key may come from the environment variable HALVORN_EMULATOR_SERVER_KEY instead of the command line.
/// Runs until Ctrl+C or a termination signal.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 7350;
        string? data = "backend-emulator.json";
        string key = Environment.GetEnvironmentVariable("HALVORN_EMULATOR_SERVER_KEY") ?? string.Empty;
        int lifetime = 7200;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : string.Empty;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--data":
                    data = value.Length == 0 || value == "memory" ? null : value;
                    i++;
                    break;
                case "--server-key":
                    key = value;
                    i++;
                    break;
                case "--token-lifetime" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0:
                    lifetime = s;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: Halvorn.BackendEmulator --server-key KEY [--port 7350] [--data FILE|memory] [--token-lifetime SECONDS]");
                    return 2;
            }
        }

        if (key.Length == 0)
        {
            Console.Error.WriteLine("backend emulator: give a server key (--server-key or HALVORN_EMULATOR_SERVER_KEY); there is no built-in one");
            return 2;
        }

        using BackendEmulator emulator = BackendEmulator.Start(new BackendEmulatorOptions
        {
            Port = port,
            ServerKey = key,
            DataFile = data,
            TokenLifetime = TimeSpan.FromSeconds(lifetime),
            Log = line => Console.WriteLine(line),
        });
        Console.WriteLine("backend emulator listening on http://127.0.0.1:" + emulator.Port.ToString(CultureInfo.InvariantCulture) + " (" + (data ?? "memory") + ")");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
