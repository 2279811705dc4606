/*
 * Answers an identity unlink without data, so one instance can be reused.
 */
namespace Quillon.Services.Backend;

public sealed record UnlinkIdentityResult
{
    public static UnlinkIdentityResult Instance { get; } = new();
}
