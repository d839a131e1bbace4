/*
 * Derives and checks password hashes, and makes digests and random text for other secrets. Hash
 * and Verify both go through Derive, so they agree on encoding, algorithm and length; the caller
 * must keep salt, hash and iteration count together.
 */
using System.Security.Cryptography;
using System.Text;

namespace Crusher.Server;

/// <summary>Salted PBKDF2 (SHA-256) hashes; a password itself is never stored.</summary>
internal static class Passwords
{
    /// <summary>
    /// Applies to new hashes only: Verify takes the count stored with the hash, so older ones still
    /// match after a change here.
    /// </summary>
    public const int Iterations = 100_000;
    private const int SaltBytes = 16, HashBytes = 32;

    public static (byte[] Salt, byte[] Hash, int Iterations) Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, Iterations), Iterations);
    }

    public static bool Verify(string password, byte[] salt, byte[] hash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), hash);

    /// <summary>A token or other secret kept only as its SHA-256.</summary>
    public static byte[] Digest(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>
    /// GetInt32 excludes its upper bound, so the index stays inside the alphabet, which must not be
    /// empty.
    /// </summary>
    public static string RandomText(int length, string alphabet)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(chars);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
