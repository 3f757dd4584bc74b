using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Halvorn.Tools.BackendEmulator;

/// <summary>The claims the emulator puts in a token (the backend client reads exp, uid and usn).</summary>
public sealed record TokenClaims(string TokenId, string UserId, string Username, long ExpiresAt, long IssuedAt);

/// <summary>
/// HS256 JSON web tokens: header.payload.signature, each part base64url without padding, so the backend client can
/// read the payload for the expiry and the account.
/// </summary>
public static class EmulatorTokens
{
    private static readonly string _header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"));

    public static string Create(TokenClaims claims, byte[] key)
    {
        var payload = new JObject
        {
            ["tid"] = claims.TokenId,
            ["uid"] = claims.UserId,
            ["usn"] = claims.Username,
            ["vrs"] = new JObject(),
            ["exp"] = claims.ExpiresAt,
            ["iat"] = claims.IssuedAt,
        };
        string body = _header + "." + Base64Url(Encoding.UTF8.GetBytes(payload.ToString(Formatting.None)));
        return body + "." + Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The claims of a token signed with <paramref name="key"/>, or null when it is malformed or forged.</summary>
    public static TokenClaims? Verify(string token, byte[] key)
    {
        string[] parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != _header)
        {
            return null;
        }

        byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        byte[]? given = FromBase64Url(parts[2]);
        if (given == null || !CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return null;
        }

        try
        {
            byte[]? json = FromBase64Url(parts[1]);
            if (json == null || JToken.Parse(Encoding.UTF8.GetString(json)) is not JObject payload)
            {
                return null;
            }

            return new TokenClaims(
                (string?)payload["tid"] ?? string.Empty,
                (string?)payload["uid"] ?? string.Empty,
                (string?)payload["usn"] ?? string.Empty,
                (long?)payload["exp"] ?? 0,
                (long?)payload["iat"] ?? 0);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        string s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight((s.Length + 3) / 4 * 4, '=');
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
