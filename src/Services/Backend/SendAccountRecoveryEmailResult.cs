/*
 * Answers a recovery mail request without data, through one shared instance.
 */
namespace Quillon.Services.Backend;

public sealed record SendAccountRecoveryEmailResult
{
    public static SendAccountRecoveryEmailResult Instance { get; } = new();
}
