using System.Security.Cryptography;

namespace Quillon.Services.Backend.InProcess;

/// <summary>Ids and secrets made by the server from the system's cryptographic generator.</summary>
internal static class SecureTokens
{
    /// <summary>A session ticket or entity token: 256 random bits, URL-safe base64 without padding.</summary>
    public static string NewSecret()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>A backend player id: 64 random bits as 16 upper-case hexadecimal digits.</summary>
    public static string NewPlayerId() => RandomHex(8);

    public static string NewInstanceId() => RandomHex(8);

    /// <summary>An advert receipt: 128 random bits, so one cannot be guessed even before the owner check.</summary>
    public static string NewReceiptId() => RandomHex(16);

    /// <summary>Secrets are stored only as their SHA-256, so a copied file holds no usable ticket.</summary>
    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    private static string RandomHex(int byteCount)
    {
        Span<byte> bytes = stackalloc byte[byteCount];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToHexString(bytes);
    }
}
