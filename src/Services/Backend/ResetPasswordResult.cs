/*
 * Answers a password reset without data; the shared instance saves allocations.
 */
namespace Quillon.Services.Backend;

public sealed record ResetPasswordResult
{
    public static ResetPasswordResult Instance { get; } = new();
}
