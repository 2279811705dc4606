namespace Quillon.Services.Backend.Groups;

/// <summary>Only the invited player accepts his invitation.</summary>
public sealed record AcceptGroupInvitationRequest
{
    public required EntityKey Group { get; init; }

    /// <summary>The invitee; when given, must be the session's own player.</summary>
    public EntityKey? Entity { get; init; }
}
