/*
 * Turns a password into a salted PBKDF2 hash and checks a later attempt by deriving it again with
 * the stored salt and rounds; both ways go through Derive, so they use the same encoding and
 * length.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quillon.Services.Backend.InProcess;

/// <summary>Salted PBKDF2 (SHA-512) password hashes; the stored row keeps salt, rounds and hash.</summary>
internal static class PasswordHasher
{
    public const string Algorithm = "PBKDF2-SHA512";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    public static bool Verify(string password, byte[] salt, byte[] expected, int iterations)
    {
        var actual = Derive(password, salt, iterations);
        // Takes the same time wherever the bytes differ, so timing does not show how much matched.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, HashBytes);
}
