namespace Quillon.Services.Backend;

/// <summary>
/// Mails a password-reset link to the account with this e-mail address. Needs no session: the player who forgot
/// the password cannot log in. An empty <see cref="TitleId"/> takes the client's title id.
/// </summary>
public sealed record SendAccountRecoveryEmailRequest
{
    public string TitleId { get; init; } = "";
    public required string Email { get; init; }
}
