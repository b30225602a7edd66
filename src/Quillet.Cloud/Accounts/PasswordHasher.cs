/*
 * Turns a password into a self-describing text with Hash, and Verify later splits that text to
 * repeat the same derivation with its own salt and round count and compare the results.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quillet.Cloud;

/// <summary>Salted PBKDF2-SHA256 password hashes; the stored form names its round count so it can be raised later.</summary>
public static class PasswordHasher
{
    public const int MinimumIterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha256";

    /// <summary>"pbkdf2-sha256$rounds$salt$hash", salt and hash in base 64.</summary>
    public static string Hash(string password, int iterations)
    {
        ArgumentNullException.ThrowIfNull(password);
        // A smaller request is raised to the floor: 50,000 becomes 100,000, while 200,000 stays.
        int rounds = Math.Max(iterations, MinimumIterations);
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, HashBytes);
        // Base 64 never contains '$', so splitting on it gives back exactly these four parts.
        return string.Join('$', Scheme, rounds.ToString(System.Globalization.CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>True when <paramref name="password"/> matches <paramref name="stored"/>; compares in constant time.</summary>
    public static bool Verify(string password, string stored)
    {
        ArgumentNullException.ThrowIfNull(password);
        string[] parts = (stored ?? string.Empty).Split('$');
        // A null, malformed or foreign text counts as a mismatch and does not throw.
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out int rounds) || rounds < 1)
        {
            return false;
        }

        try
        {
            byte[] salt = Convert.FromBase64String(parts[2]);
            byte[] expected = Convert.FromBase64String(parts[3]);
            // Rounds and output length come from the stored text, not the constants, so hashes
            // made under other settings still verify.
            byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
