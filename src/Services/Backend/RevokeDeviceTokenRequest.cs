namespace Quillon.Services.Backend;

/// <summary>
/// Ends a device token of the account with this e-mail address, so a copied credential file stops working. Needs
/// no session: a logout sends it whatever state the session is in.
/// </summary>
public sealed record RevokeDeviceTokenRequest
{
    public string TitleId { get; init; } = "";
    public required string Email { get; init; }
    public required string DeviceToken { get; init; }

    public override string ToString() => $"RevokeDeviceTokenRequest {{ TitleId = {TitleId}, Email = {Email} }}";
}
