/*
 * Reports an accepted view request; without data, one instance is enough.
 */
namespace Quillon.Services.Clubs;

public sealed record OpenViewResult
{
    public static OpenViewResult Instance { get; } = new();
}
