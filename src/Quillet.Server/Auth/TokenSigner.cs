/*
 * Makes and checks id tokens of the form body.signature, where the body is base64url JSON and the
 * signature an HMAC over the body's text. Issue and Validate share one key, loaded once by the
 * constructor from the settings or from a file in the data folder. Issued tokens are not recorded
 * anywhere here: one stays valid until the expiry it carries, and changing the key invalidates
 * those already handed out.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Server;

/// <summary>Issues and checks the short-lived id tokens: a JSON payload and its HMAC-SHA256, both base64url.</summary>
public sealed class TokenSigner
{
    public const string KeyFileName = "signing.key";

    private readonly byte[] key;
    private readonly TimeSpan lifetime;

    public TokenSigner(IOptions<CloudServerOptions> options, CloudStoreHost host)
    {
        CloudServerOptions settings = options.Value;
        lifetime = TimeSpan.FromMinutes(Math.Max(1, settings.IdTokenMinutes));
        key = LoadKey(settings.SigningKey, Path.Combine(host.DataFolder, KeyFileName));
    }

    public TimeSpan Lifetime => lifetime;

    public string Issue(AuthSession session)
    {
        long expires = new DateTimeOffset(Clock.Current.UtcNow).Add(lifetime).ToUnixTimeSeconds();
        byte[] payload = JsonSerializer.SerializeToUtf8Bytes(new TokenPayload(session.Uid, session.Provider, [.. session.Owned], expires));
        string body = Base64Url(payload);
        // The signature covers the encoded text rather than the JSON, so Validate can check it
        // before decoding anything.
        return body + "." + Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The session of a valid token with its expiry; throws unauthenticated otherwise.</summary>
    public (RuleAuth Auth, DateTimeOffset Expires) Validate(string token)
    {
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        // Both sides of the first dot must be non-empty: "x", ".x" and "x." are refused here.
        if (dot <= 0 || dot == token.Length - 1)
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "the id token is malformed");
        }

        string body = token[..dot];
        byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(body));
        byte[]? given = FromBase64Url(token[(dot + 1)..]);
        // FixedTimeEquals takes the same time wherever the bytes differ, and returns false when
        // the lengths differ. The payload is parsed only after this check has passed.
        if (given == null || !CryptographicOperations.FixedTimeEquals(expected, given))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "the id token's signature is not valid");
        }

        TokenPayload payload = JsonSerializer.Deserialize<TokenPayload>(FromBase64Url(body) ?? [])
            ?? throw new CloudException(CloudErrorCode.Unauthenticated, "the id token is malformed");
        DateTimeOffset expires = DateTimeOffset.FromUnixTimeSeconds(payload.Exp);
        // A token whose expiry equals the current second is already expired.
        if (expires <= new DateTimeOffset(Clock.Current.UtcNow))
        {
            throw new CloudException(CloudErrorCode.Unauthenticated, "the id token has expired; refresh it");
        }

        return (new RuleAuth(payload.Uid, payload.Prv, payload.Own ?? []), expires);
    }

    /// <summary>
    /// A configured key wins over the stored one, and a new key is generated only when neither
    /// gives at least 32 bytes. A stored file that is not base64 throws instead of being replaced.
    /// </summary>
    private static byte[] LoadKey(string? configured, string file)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (configured.Length < 32)
            {
                throw new InvalidOperationException("Cloud:SigningKey must be at least 32 characters long");
            }

            return Encoding.UTF8.GetBytes(configured);
        }

        if (File.Exists(file))
        {
            byte[] stored = Convert.FromBase64String(File.ReadAllText(file).Trim());
            if (stored.Length >= 32)
            {
                return stored;
            }
        }

        byte[] generated = RandomNumberGenerator.GetBytes(64);
        // The key is written under a temporary name and then moved, so an interrupted write cannot
        // leave half a key under the real name. The delete clears a leftover from such a run, and
        // the file is prepared before the secret goes in.
        string temporary = file + ".tmp";
        File.Delete(temporary);
        OwnerOnly.PrepareFile(temporary);
        File.WriteAllText(temporary, Convert.ToBase64String(generated));
        File.Move(temporary, file, overwrite: true);
        Log.Info("Cloud server: generated a new token signing key in " + file);
        return generated;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the stripped padding: 43 characters need one "=", 86 need two, and the outer
        // modulo turns 4 into 0 for lengths already divisible by 4.
        padded += new string('=', (4 - (padded.Length % 4)) % 4);
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private sealed record TokenPayload(string Uid, string Prv, string[]? Own, long Exp);
}
