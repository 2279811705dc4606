/*
 * Confirms an accepted application without data, so one instance can be shared.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record AcceptGroupApplicationResult
{
    public static AcceptGroupApplicationResult Instance { get; } = new();
}
