namespace Quillon.Services.Backend;

public sealed record EmailLoginRequest
{
    public string TitleId { get; init; } = "";
    public required string Email { get; init; }
    public required string Password { get; init; }
    public CombinedInfoRequest? InfoRequestParameters { get; init; }

    // The password must never reach a log line through a stray ToString.
    public override string ToString() => $"EmailLoginRequest {{ TitleId = {TitleId}, Email = {Email} }}";
}
