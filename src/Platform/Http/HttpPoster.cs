using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Halvorn.Platform.Http;

/// <summary>What a server answered to a post: its status code and its body.</summary>
public sealed record HttpPostAnswer(int StatusCode, bool IsSuccess, string Body);

/// <summary>
/// Posts one text body to an address and returns the server's answer. Every post has an HTTP client of its own,
/// disposed when the answer has been read, so that posts never share state. Network failures and timeouts reach the
/// caller as exceptions; a status that is not a success is an answer.
/// </summary>
public sealed class HttpPoster
{
    /// <summary>The longest a post may take, answer included.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// True for an address a report may leave the machine to: https anywhere, plain http only to this machine.
    /// </summary>
    public static bool IsAllowedAddress(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri)
        {
            return false;
        }

        if (address.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }

        return address.Scheme == Uri.UriSchemeHttp && IsLoopback(address.Host);
    }

    /// <summary>
    /// Posts <paramref name="body"/> as UTF-8 text of <paramref name="mediaType"/>; <paramref name="contentHeaders"/>
    /// travel as headers of the body (names that are not valid header names are refused before anything is sent).
    /// </summary>
    public async Task<HttpPostAnswer> PostAsync(Uri address, string body, string mediaType, IReadOnlyList<KeyValuePair<string, string>>? contentHeaders = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(mediaType);
        if (!IsAllowedAddress(address))
        {
            throw new ArgumentException("only https addresses, or http to this machine, are posted to", nameof(address));
        }

        using var client = new HttpClient { Timeout = Timeout };
        using var content = new StringContent(body, new UTF8Encoding(false), mediaType);
        if (contentHeaders != null)
        {
            foreach ((string name, string value) in contentHeaders)
            {
                if (!content.Headers.TryAddWithoutValidation(name, value))
                {
                    throw new ArgumentException("the header " + name + " cannot be sent with a body", nameof(contentHeaders));
                }
            }
        }

        content.Headers.ContentType = new MediaTypeHeaderValue(mediaType) { CharSet = "utf-8" };
        using HttpResponseMessage response = await client.PostAsync(address, content, cancellationToken);
        string text = await response.Content.ReadAsStringAsync(cancellationToken);
        return new HttpPostAnswer((int)response.StatusCode, response.IsSuccessStatusCode, text);
    }

    private static bool IsLoopback(string host)
    {
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }
}
