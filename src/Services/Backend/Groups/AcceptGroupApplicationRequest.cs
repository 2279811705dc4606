namespace Quillon.Services.Backend.Groups;

/// <summary>An admin accepts a player's application.</summary>
public sealed record AcceptGroupApplicationRequest
{
    public required EntityKey Group { get; init; }
    public required EntityKey Entity { get; init; }
}
