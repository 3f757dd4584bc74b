using System.Net;
using Halvorn.Engine;
using Halvorn.Platform.Settings;
using Nakama;

namespace Halvorn.Platform.Backend;

/// <summary>
/// Makes the game backend's client for a configured host: gzip both ways, answers of at most
/// <see cref="MaxAnswerBytes"/> (after decompression; a larger one fails its request), automatic session refresh, the
/// settings' time-out and a logger that drops everything (the library's logger would write request bodies and tokens,
/// and it must not be left null: the library calls it without a check for short-lived sessions).
/// </summary>
public static class BackendClientFactory
{
    /// <summary>The largest answer read: a cloud copy (a battle save of at most 1 MiB as Base64 and the player's values) is a few MB.</summary>
    public const int MaxAnswerBytes = 8 << 20;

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

        var handler = new HttpClientHandler { AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate };
        var http = new HttpClient(new GzipRequestBodies(new AnswerSizeLimit(MaxAnswerBytes, handler))) { MaxResponseContentBufferSize = MaxAnswerBytes };
        var client = new Client(scheme, host.Host, host.Port, host.ServerKey, new HttpRequestAdapter(http), autoRefreshSession: true)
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

/// <summary>Sends every request body gzip-compressed, as the backend accepts it.</summary>
internal sealed class GzipRequestBodies : DelegatingHandler
{
    public GzipRequestBodies(HttpMessageHandler inner)
        : base(inner)
    {
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Content is { } content && !content.Headers.ContentEncoding.Any())
        {
            byte[] plain = await content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            using var packed = new MemoryStream();
            using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            {
                gzip.Write(plain);
            }

            var compressed = new ByteArrayContent(packed.ToArray());
            foreach (KeyValuePair<string, IEnumerable<string>> header in content.Headers)
            {
                if (!string.Equals(header.Key, "Content-Length", StringComparison.OrdinalIgnoreCase))
                {
                    compressed.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }

            compressed.Headers.ContentEncoding.Add("gzip");
            request.Content = compressed;
            content.Dispose();
        }

        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }
}

/// <summary>
/// Fails an answer larger than the limit instead of holding it in memory: one whose announced length is too large
/// at once, one that does not say its length (or is decompressed) as soon as more bytes than the limit arrive.
/// </summary>
internal sealed class AnswerSizeLimit : DelegatingHandler
{
    private readonly long _maxBytes;

    public AnswerSizeLimit(long maxBytes, HttpMessageHandler inner)
        : base(inner)
    {
        _maxBytes = maxBytes;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        HttpResponseMessage response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        HttpContent content = response.Content;
        if (content.Headers.ContentLength > _maxBytes)
        {
            response.Dispose();
            throw new HttpRequestException("the backend's answer of " + content.Headers.ContentLength + " bytes is larger than " + _maxBytes + " bytes");
        }

        var limited = new StreamContent(new LimitedStream(await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), _maxBytes));
        foreach (KeyValuePair<string, IEnumerable<string>> header in content.Headers)
        {
            limited.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        response.Content = limited;
        return response;
    }

    /// <summary>A read-only stream that fails once more than the limit has been read from it.</summary>
    private sealed class LimitedStream : Stream
    {
        private readonly Stream _inner;
        private readonly long _maxBytes;
        private long _read;

        public LimitedStream(Stream inner, long maxBytes)
        {
            _inner = inner;
            _maxBytes = maxBytes;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Count(_inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Count(await _inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _inner.Dispose();
            }

            base.Dispose(disposing);
        }

        private int Count(int read)
        {
            _read += read;
            if (_read > _maxBytes)
            {
                throw new IOException("the backend's answer is larger than " + _maxBytes + " bytes");
            }

            return read;
        }
    }
}
