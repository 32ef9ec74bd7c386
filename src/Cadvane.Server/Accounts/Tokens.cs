using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Cadvane.Server.Accounts;

/// <summary>
/// Signed tokens: "account:name:expiry" in base64url, a dot, and its HMAC-SHA256 under the server's
/// key. A token whose signature does not match (tampered, or another key's) or whose time is past is refused.
/// </summary>
public sealed class Tokens
{
    private readonly byte[] m_Key;
    private readonly TimeProvider m_Time;

    public Tokens(byte[] key, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < 32)
        {
            throw new ArgumentException("a token key has at least 32 bytes", nameof(key));
        }

        m_Key = key;
        m_Time = time ?? TimeProvider.System;
    }

    public string Issue(long account, string name, TimeSpan lifetime)
    {
        var expires = m_Time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var payload = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{account}:{name}:{expires}"));
        return $"{Base64Url(payload)}.{Base64Url(HMACSHA256.HashData(m_Key, payload))}";
    }

    /// <summary>The account and name a token was issued to, or null when it is not one of ours or has expired.</summary>
    public (long Account, string Name)? Check(string? token)
    {
        if (token is null || token.Length > 512 || token.Split('.') is not [var body, var signature])
        {
            return null;
        }

        byte[] payload, mac;
        try
        {
            payload = Convert.FromBase64String(Padded(body));
            mac = Convert.FromBase64String(Padded(signature));
        }
        catch (FormatException)
        {
            return null;
        }

        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(m_Key, payload)))
        {
            return null;
        }

        if (Encoding.UTF8.GetString(payload).Split(':') is not [var id, var name, var expiry]
            || !long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var account)
            || !long.TryParse(expiry, NumberStyles.None, CultureInfo.InvariantCulture, out var expires)
            || m_Time.GetUtcNow().ToUnixTimeSeconds() >= expires)
        {
            return null;
        }

        return (account, name);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Padded(string text)
    {
        var plain = text.Replace('-', '+').Replace('_', '/');
        return plain.PadRight(plain.Length + ((4 - (plain.Length % 4)) % 4), '=');
    }
}
