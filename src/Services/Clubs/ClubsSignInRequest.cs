namespace Quillon.Services.Clubs;

/// <summary>Signs in with the entity token of the player's backend session.</summary>
public sealed record ClubsSignInRequest
{
    public required string EntityToken { get; init; }

    public override string ToString() => "ClubsSignInRequest { }";
}
