/*
 * Hashes a password for storage and checks one against a stored hash; both share one derivation,
 * so verifying needs the salt and iteration count used at hashing.
 */
using System.Security.Cryptography;
using System.Text;

namespace Frostbrush.Backend.Security;

/// <summary>Identity passwords: PBKDF2 with SHA-256, a random 16-byte salt per account and the account's iteration count.</summary>
internal static class PasswordHasher
{
    /// <summary>
    /// Changing this length makes every hash stored before fail, since arrays of unequal length
    /// never compare equal.
    /// </summary>
    private const int HashBytes = 32;

    public static (string Hash, string Salt) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return (Convert.ToBase64String(Derive(password, salt, iterations)), Convert.ToBase64String(salt));
    }

    public static bool Verify(string password, string hash, string salt, int iterations)
    {
        // Text that is not Base64 throws FormatException here rather than giving false.
        var expected = Convert.FromBase64String(hash);
        var actual = Derive(password, Convert.FromBase64String(salt), iterations);
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
