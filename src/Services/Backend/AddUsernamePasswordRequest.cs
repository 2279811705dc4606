namespace Quillon.Services.Backend;

/// <summary>
/// Adds an e-mail login (user name, address and password) to the session's own account; with
/// <see cref="IssueDeviceToken"/> the answer carries a device token for this installation.
/// </summary>
public sealed record AddUsernamePasswordRequest
{
    public required string Username { get; init; }
    public required string Email { get; init; }
    public required string Password { get; init; }
    public bool IssueDeviceToken { get; init; }

    public override string ToString() => $"AddUsernamePasswordRequest {{ Username = {Username}, Email = {Email}, IssueDeviceToken = {IssueDeviceToken} }}";
}
