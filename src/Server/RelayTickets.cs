using System.Security.Cryptography;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Time;

namespace Quillon.Server;

/// <summary>
/// The tickets a member gets for the UDP relay over his authenticated socket: 256 random bits, bound to him and
/// the relay's room, good once and for a short while. Only their SHA-256 is kept. Safe from any thread (tickets
/// are issued under the world's lock and redeemed on the relay thread).
/// </summary>
public sealed class RelayTickets : IUpkeep
{
    public const int TokenBytes = 32;

    private readonly object _gate = new();
    private readonly Dictionary<string, (string Room, string UserId, DateTime ExpiresUtc)> _live = new(StringComparer.Ordinal);
    private readonly IServiceClock _clock;
    private readonly TimeSpan _lifetime;

    public RelayTickets(IServiceClock clock, TimeSpan lifetime)
    {
        _clock = clock;
        _lifetime = lifetime;
    }

    /// <summary>The relay's UDP port, named in every ticket; set once the relay listens.</summary>
    public int Port { get; set; }

    public int Live
    {
        get
        {
            lock (_gate)
            {
                return _live.Count;
            }
        }
    }

    public RelayTicket Issue(string room, string userId)
    {
        var token = RandomNumberGenerator.GetBytes(TokenBytes);
        var now = _clock.UtcNow;
        lock (_gate)
        {
            Forget(now);
            _live[Hash(token)] = (room, userId, now + _lifetime);
        }

        return new RelayTicket(token, Port);
    }

    /// <summary>Forgets the tickets that ran out unused.</summary>
    public void Upkeep()
    {
        var now = _clock.UtcNow;
        lock (_gate)
        {
            Forget(now);
        }
    }

    private void Forget(DateTime now)
    {
        foreach (var stale in _live.Where(entry => entry.Value.ExpiresUtc <= now).Select(entry => entry.Key).ToList())
        {
            _live.Remove(stale);
        }
    }

    /// <summary>Takes a ticket up: true once for a live token, with the room and member it was issued for.</summary>
    public bool TryRedeem(ReadOnlySpan<byte> token, out string room, out string userId)
    {
        room = "";
        userId = "";
        if (token.Length != TokenBytes)
        {
            return false;
        }

        lock (_gate)
        {
            if (!_live.Remove(Hash(token), out var ticket) || ticket.ExpiresUtc <= _clock.UtcNow)
            {
                return false;
            }

            (room, userId) = (ticket.Room, ticket.UserId);
            return true;
        }
    }

    private static string Hash(ReadOnlySpan<byte> token) => Convert.ToHexString(SHA256.HashData(token));
}
