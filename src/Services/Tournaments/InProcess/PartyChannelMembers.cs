namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// The backend players each tournament party channel admits. The tournament world sets a party's list as its
/// members change; the chat world reads it from inside its own lock, so the lists live apart from the tournament
/// world's lock and each is replaced whole.
/// </summary>
internal sealed class PartyChannelMembers
{
    private volatile IReadOnlyDictionary<string, IReadOnlySet<string>> _members = new Dictionary<string, IReadOnlySet<string>>(StringComparer.Ordinal);

    /// <summary>Replaces every list at once, so a reader sees one whole state.</summary>
    public void Replace(IReadOnlyDictionary<string, IEnumerable<string>> channels) =>
        _members = channels.ToDictionary(channel => channel.Key, channel => (IReadOnlySet<string>)channel.Value.ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal);

    /// <summary>Only a member of a known party enters its channel.</summary>
    public bool Admits(string channel, string playerId) => _members.TryGetValue(channel, out var members) && members.Contains(playerId);
}
