namespace Darevev;

/// <summary>The inviter's pending invitations in the order they were made; an empty user id is the caller's fault.</summary>
public sealed class TeamInvites
{
    private readonly List<TeamInvite> _invites = new(8);
    private readonly Func<double> _now;

    /// <param name="now">Unscaled seconds since the start.</param>
    public TeamInvites(Func<double> now)
    {
        _now = now ?? throw new ArgumentNullException(nameof(now));
    }

    public IReadOnlyList<TeamInvite> All => _invites;

    public int Count => _invites.Count;

    public bool Contains(string userId) => Get(userId) is not null;

    public bool Contains(int slot) => Get(slot) is not null;

    public TeamInvite? Get(string userId)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        for (var i = 0; i < _invites.Count; i++)
        {
            if (_invites[i].UserID == userId)
            {
                return _invites[i];
            }
        }

        return null;
    }

    public TeamInvite? Get(int slot)
    {
        for (var i = 0; i < _invites.Count; i++)
        {
            if (_invites[i].Slot == slot)
            {
                return _invites[i];
            }
        }

        return null;
    }

    /// <summary>Holds the slot for the user for <paramref name="validity"/> seconds from now.</summary>
    public TeamInvite Add(string userId, int slot, float validity)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        var invite = new TeamInvite(userId, slot, _now() + validity);
        _invites.Add(invite);
        return invite;
    }

    public bool Remove(string userId)
    {
        for (var i = 0; i < _invites.Count; i++)
        {
            if (_invites[i].UserID == userId)
            {
                _invites.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Removes the invitation at a position (the expiry pass walks them from the last).</summary>
    public void RemoveAt(int index) => _invites.RemoveAt(index);

    public void Clear() => _invites.Clear();

    public void CopyTo(List<TeamInvite> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        list.AddRange(_invites);
    }
}
