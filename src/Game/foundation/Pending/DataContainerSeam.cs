namespace Client.Scripts.DataStorage;

/// <summary>
/// The player-data container as far as the configuration work needs it, until the container itself lands: the
/// configuration holder and the bot's settings holder. The container keeps the same two static accessors (a
/// <see cref="Configs"/> built empty with the container and a <see cref="Bot"/> that stays null in the live game), so
/// callers do not change when this file is replaced.
/// </summary>
public static class Data
{
    private static Configs _configs = new();

    /// <summary>The configuration holder, filled by the configuration loader at start-up.</summary>
    public static Configs Configs => _configs;

    /// <summary>The automatic player's settings; null unless a development tool created them.</summary>
    public static BotData? Bot { get; set; }

    /// <summary>Creates the container at the loading scene's boot step; this stand-in's holders already exist.</summary>
    public static void Create()
    {
    }

    /// <summary>Puts <paramref name="configs"/> in place of the holder until the returned scope is disposed (tests).</summary>
    internal static IDisposable UseConfigs(Configs configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        var scope = new ConfigsScope(_configs);
        _configs = configs;
        return scope;
    }

    private sealed class ConfigsScope : IDisposable
    {
        private readonly Configs _previous;
        private bool _disposed;

        public ConfigsScope(Configs previous)
        {
            _previous = previous;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _configs = _previous;
        }
    }
}
