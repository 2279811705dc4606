namespace Quillon.Services.Tournaments;

/// <summary>A user's sign-up to a tournament and, at its end, his final place (0 until known) and whether his prize was delivered.</summary>
public sealed record TournamentSignUp(SignUpState State, int FinalPlace, bool PrizeDelivered);
