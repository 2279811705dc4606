namespace Quillon.Services.Backend;

/// <summary>Finds a player by the e-mail address of his recovery account; case and blanks around do not matter.</summary>
public sealed record GetAccountInfoRequest
{
    public required string Email { get; init; }
}
