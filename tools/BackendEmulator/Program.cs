using System.Globalization;
using System.Net;

namespace Halvorn.Tools.BackendEmulator;

/// <summary>
/// The console form: <c>Halvorn.BackendEmulator [--server-key KEY | --server-key-file FILE] [--port 7350] [--data FILE]
/// [--token-lifetime SECONDS]</c>. The key may also come from the environment variable HALVORN_EMULATOR_SERVER_KEY,
/// so that it need not stand on the command line, where any user's process list shows it. Runs until Ctrl+C or a
/// termination signal; a port that is taken ends it with exit code 1, bad options with 2.
/// </summary>
public static class Program
{
    public const string KeyVariable = "HALVORN_EMULATOR_SERVER_KEY";

    private const string Usage = "usage: Halvorn.BackendEmulator [--server-key KEY | --server-key-file FILE] [--port 7350] [--data FILE|memory] [--token-lifetime SECONDS]";

    // A key file holds a key, not a document.
    private const int MaxKeyFileBytes = 4096;

    public static int Main(string[] args)
    {
        BackendEmulatorOptions? options = Parse(args, Environment.GetEnvironmentVariable(KeyVariable), out string? error);
        if (options == null)
        {
            Console.Error.WriteLine("backend emulator: " + error);
            return 2;
        }

        BackendEmulator emulator;
        try
        {
            emulator = BackendEmulator.Start(options);
        }
        catch (HttpListenerException e)
        {
            Console.Error.WriteLine("backend emulator: cannot listen on 127.0.0.1:" + options.Port.ToString(CultureInfo.InvariantCulture) + " (" + e.Message + "); is another server using the port? Give another with --port");
            return 1;
        }

        using (emulator)
        {
            Console.WriteLine("backend emulator listening on http://127.0.0.1:" + emulator.Port.ToString(CultureInfo.InvariantCulture) + " (" + (options.DataFile ?? "memory") + ")");
            using var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            stop.Wait();
        }

        return 0;
    }

    /// <summary>
    /// The options of the command line; <paramref name="environmentKey"/> is the key variable's value, used when no
    /// key option is given. Null with <paramref name="error"/> for a bad option, an unreadable key file or no key.
    /// </summary>
    public static BackendEmulatorOptions? Parse(string[] args, string? environmentKey, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        int port = 7350;
        string? data = "backend-emulator.json";
        string key = environmentKey ?? string.Empty;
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
                case "--server-key-file" when value.Length > 0:
                    if (!TryReadKeyFile(value, out key, out error))
                    {
                        return null;
                    }

                    i++;
                    break;
                case "--token-lifetime" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0:
                    lifetime = s;
                    i++;
                    break;
                default:
                    error = Usage;
                    return null;
            }
        }

        if (key.Length == 0)
        {
            error = "give a server key (--server-key, --server-key-file or " + KeyVariable + "); there is no built-in one";
            return null;
        }

        error = null;
        return new BackendEmulatorOptions
        {
            Port = port,
            ServerKey = key,
            DataFile = data,
            TokenLifetime = TimeSpan.FromSeconds(lifetime),
            Log = line => Console.WriteLine(line),
        };
    }

    // The key is the file's first line, without the spaces around it.
    private static bool TryReadKeyFile(string path, out string key, out string? error)
    {
        key = string.Empty;
        try
        {
            // At most one byte past the limit is read, so a device that never ends is refused too.
            byte[] bytes = new byte[MaxKeyFileBytes + 1];
            int length = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                for (int n; length < bytes.Length && (n = stream.Read(bytes, length, bytes.Length - length)) > 0;)
                {
                    length += n;
                }
            }

            if (length > MaxKeyFileBytes)
            {
                error = "the key file " + path + " is longer than " + MaxKeyFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
                return false;
            }

            key = System.Text.Encoding.UTF8.GetString(bytes, 0, length).Split('\n')[0].Trim();
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "the key file " + path + " cannot be read: " + e.Message;
            return false;
        }
    }
}
