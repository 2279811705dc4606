using Quillon.Services.Values;

namespace Darevev;

/// <summary>The members in the order they were added; a party holds a handful, so lookups are linear and allocate nothing.</summary>
public sealed class TeamPlayers
{
    private readonly List<TeamPlayer> _players = new(8);

    public IReadOnlyList<TeamPlayer> All => _players;

    public int Count => _players.Count;

    public bool Contains(string? userId) => Get(userId) is not null;

    public bool Contains(int slot) => Get(slot) is not null;

    public TeamPlayer? Get(string? userId)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (string.Equals(_players[i].UserID, userId, StringComparison.Ordinal))
            {
                return _players[i];
            }
        }

        return null;
    }

    public TeamPlayer? Get(int slot)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (_players[i].Slot == slot)
            {
                return _players[i];
            }
        }

        return null;
    }

    /// <summary>Appends a member; an empty user id is the caller's fault.</summary>
    public TeamPlayer Add(string userId, bool isLocal, int slot)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        var player = new TeamPlayer(userId, isLocal, slot);
        _players.Add(player);
        return player;
    }

    public bool Remove(string? userId)
    {
        for (var i = 0; i < _players.Count; i++)
        {
            if (string.Equals(_players[i].UserID, userId, StringComparison.Ordinal))
            {
                _players.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    public void Clear() => _players.Clear();

    public void CopyTo(List<TeamPlayer> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.AddRange(_players);
    }

    /// <summary>A new map of every member's user id to its slot.</summary>
    public Dictionary<string, int> ToDictionary()
    {
        var map = new Dictionary<string, int>(_players.Count, StringComparer.Ordinal);
        foreach (var player in _players)
        {
            map[player.UserID] = player.Slot;
        }

        return map;
    }

    /// <summary>Whether the map holds exactly the members, each with its slot.</summary>
    public bool Compare(TypedValueMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.Count != _players.Count)
        {
            return false;
        }

        for (var i = 0; i < _players.Count; i++)
        {
            if (!map.TryGetValue(_players[i].UserID, out var slot) || slot.Kind != TypedValueKind.Int32 || slot.AsInt32 != _players[i].Slot)
            {
                return false;
            }
        }

        return true;
    }
}
