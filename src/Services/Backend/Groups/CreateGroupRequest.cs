namespace Quillon.Services.Backend.Groups;

/// <summary>Makes a group with the session's player as its admin; the server makes the group id.</summary>
public sealed record CreateGroupRequest
{
    public required string GroupName { get; init; }

    /// <summary>The creator; when given, must be the session's own player.</summary>
    public EntityKey? Entity { get; init; }
}
