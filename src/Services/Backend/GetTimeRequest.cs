/*
 * Asks for the backend's time; it has no parameters, so one instance can be shared.
 */
namespace Quillon.Services.Backend;

public sealed record GetTimeRequest
{
    public static GetTimeRequest Instance { get; } = new();
}
