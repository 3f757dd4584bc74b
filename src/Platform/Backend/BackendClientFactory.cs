using System.Net;
using Halvorn.Engine;
using Halvorn.Platform.Settings;
using Nakama;

namespace Halvorn.Platform.Backend;

/// <summary>
/// Makes the game backend's client for a configured host: gzip both ways, automatic session refresh, the settings'
/// time-out and a logger that drops everything (the library's logger would write request bodies and tokens, and it
/// must not be left null: the library calls it without a check for short-lived sessions).
/// </summary>
public static class BackendClientFactory
{
    /// <summary>
    /// The client for <paramref name="host"/>, or null when no host is configured or the host is refused (a scheme
    /// other than https or http, or plain http to anything but this machine); a refusal is logged with the host's
    /// masked form.
    /// </summary>
    public static IClient? Create(BackendHost host, int timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.IsConfigured)
        {
            return null;
        }

        string scheme = host.Scheme.Trim().ToLowerInvariant();
        if (scheme != "https" && scheme != "http")
        {
            EngineLog.Error("backend: the scheme of " + host + " is neither https nor http; no backend client is made");
            return null;
        }

        if (scheme == "http" && !IsLoopback(host.Host))
        {
            EngineLog.Error("backend: plain http is allowed only to this machine, not to " + host + "; no backend client is made");
            return null;
        }

        var client = new Client(scheme, host.Host, host.Port, host.ServerKey, HttpRequestAdapter.WithGzip(decompression: true, compression: true), autoRefreshSession: true)
        {
            Timeout = Math.Max(1, timeoutSeconds),
            Logger = DiscardingLogger.Instance,
        };
        return client;
    }

    /// <summary>True for "localhost" and loopback addresses.</summary>
    public static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? address) && IPAddress.IsLoopback(address));
}

/// <summary>Drops every message of the backend client library: its messages can hold request bodies and tokens.</summary>
internal sealed class DiscardingLogger : ILogger
{
    public static readonly DiscardingLogger Instance = new();

    public void DebugFormat(string format, params object[] args)
    {
    }

    public void ErrorFormat(string format, params object[] args)
    {
    }

    public void InfoFormat(string format, params object[] args)
    {
    }

    public void WarnFormat(string format, params object[] args)
    {
    }
}
