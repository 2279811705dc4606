using System.Collections.Concurrent;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The backend players each tournament party channel admits. The tournament world sets a party's list as its
/// members change; the chat world reads it from inside its own lock, so the lists live apart from the tournament
/// world's lock and each is replaced whole.
/// </summary>
internal sealed class PartyChannelMembers
{
    private readonly ConcurrentDictionary<string, IReadOnlySet<string>> _members = new(StringComparer.Ordinal);

    public void Set(string channel, IEnumerable<string> backendPlayerIds) => _members[channel] = backendPlayerIds.ToHashSet(StringComparer.Ordinal);

    public void Remove(string channel) => _members.TryRemove(channel, out _);

    /// <summary>Only a member of a known party enters its channel.</summary>
    public bool Admits(string channel, string playerId) => _members.TryGetValue(channel, out var members) && members.Contains(playerId);
}
