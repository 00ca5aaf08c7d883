/*
 * Create derives a hash under a fresh random salt and packs the scheme, iteration count, salt and
 * hash into one text. Verify splits that text and repeats the derivation with the stored values.
 */
using System.Security.Cryptography;

namespace Aventura.Game.net;

/// <summary>Salted PBKDF2-HMAC-SHA256 password hashes, written as one line of printable text.</summary>
public static class PasswordHash
{
    /// <summary>
    /// Changing this affects new hashes only, since Verify reads the count from the stored text.
    /// </summary>
    public const int Iterations = 600_000;

    /// <summary>"pbkdf2-sha256$iterations$salt$hash", salt and hash in Base64.</summary>
    public static string Create(string password, int iterations = Iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, 32);
        return $"pbkdf2-sha256${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        // Base64 never contains "$", so a text from Create splits into exactly four parts.
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out var iterations) || iterations < 1)
            return false;
        try
        {
            var salt = Convert.FromBase64String(parts[2]);
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
            return CryptographicOperations.FixedTimeEquals(actual, expected);
        }
        catch (FormatException)
        {
            // Broken Base64 counts as a mismatch.
            return false;
        }
    }
}
