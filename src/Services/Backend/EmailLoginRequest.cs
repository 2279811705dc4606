namespace Quillon.Services.Backend;

/// <summary>
/// A login by e-mail address and either the password or, when <see cref="DeviceToken"/> is set, a device token
/// this installation was issued for the same address. <see cref="IssueDeviceToken"/> asks for a new token in the
/// answer, which the installation keeps instead of the password.
/// </summary>
public sealed record EmailLoginRequest
{
    public string TitleId { get; init; } = "";
    public required string Email { get; init; }
    public string Password { get; init; } = "";
    public string? DeviceToken { get; init; }
    public bool IssueDeviceToken { get; init; }
    public CombinedInfoRequest? InfoRequestParameters { get; init; }

    // The password and the token must never reach a log line through a stray ToString.
    public override string ToString() => $"EmailLoginRequest {{ TitleId = {TitleId}, Email = {Email}, IssueDeviceToken = {IssueDeviceToken} }}";
}
