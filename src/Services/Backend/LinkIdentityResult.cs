/*
 * Answers an identity link with no data, so one instance serves all.
 */
namespace Quillon.Services.Backend;

public sealed record LinkIdentityResult
{
    public static LinkIdentityResult Instance { get; } = new();
}
