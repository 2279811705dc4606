namespace Quillon.Services.Backend.Groups;

/// <summary>Any player outside a group may apply to one; an admin of that group accepts.</summary>
public sealed record ApplyToGroupRequest
{
    public required EntityKey Group { get; init; }

    /// <summary>The applicant; when given, must be the session's own player.</summary>
    public EntityKey? Entity { get; init; }
}
