/*
 * Carries a social login's access token and whether an account may be created.
 */
namespace Quillon.Services.Backend;

public sealed record SocialLoginRequest
{
    public string TitleId { get; init; } = "";
    public required string AccessToken { get; init; }
    public bool CreateAccount { get; init; }
    public CombinedInfoRequest? InfoRequestParameters { get; init; }

    /// <summary>
    /// Leaves out the access token, so printing the request does not reveal it.
    /// </summary>
    public override string ToString() => $"SocialLoginRequest {{ TitleId = {TitleId}, CreateAccount = {CreateAccount} }}";
}
