using System.Security.Cryptography;
using System.Text;

namespace Frostbrush.Backend.Security;

/// <summary>
/// Random tokens (sessions, authorisation codes) and their stored form. Tokens carry 256 random bits, so a plain
/// SHA-256 is enough to store them: the stored hash cannot be turned back into a token that works.
/// </summary>
internal static class Secrets
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewEntityId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
