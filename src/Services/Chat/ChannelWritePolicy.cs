namespace Quillon.Services.Chat;

/// <summary>
/// Who may write which property of a channel, fixed when the channel is created:
/// the owner key (a party's "TeamLeader") is written by the user it names, or by any subscriber while that user is
/// not subscribed, and must name a subscriber; the owner's keys only by that owner; write-once keys only while
/// absent; every other key only by the user whose id the key is.
/// </summary>
public sealed record ChannelWritePolicy
{
    public required string OwnerKey { get; init; }
    public IReadOnlyList<string> OwnerKeys { get; init; } = [];
    public IReadOnlyList<string> WriteOnceKeys { get; init; } = [];
}
