namespace Quillon.Services.Tournaments;

/// <summary>Signs in through the backend account: its player id and the ticket of its live session, checked by the backend.</summary>
public sealed record TournamentSignInRequest
{
    public bool CreateNewUser { get; init; }

    public string Nick { get; init; } = "";

    public required string BackendPlayerId { get; init; }

    public required string SessionTicket { get; init; }

    public override string ToString() => $"TournamentSignInRequest {{ CreateNewUser = {CreateNewUser}, Nick = {Nick} }}";
}
