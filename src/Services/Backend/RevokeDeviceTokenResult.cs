/*
 * Answers a token revocation without data, through one shared immutable instance.
 */
namespace Quillon.Services.Backend;

public sealed record RevokeDeviceTokenResult
{
    public static RevokeDeviceTokenResult Instance { get; } = new();
}
