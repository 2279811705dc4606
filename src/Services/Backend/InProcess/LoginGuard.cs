namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// Counts failures per connection, address and account and answers how long the next attempt must wait. Shared by
/// every player, so it keeps its own small lock and does no work under it beyond a few dictionary steps.
/// </summary>
internal sealed class LoginGuard(LoginLimits limits, int perConnection, int perAddress, int perAccount)
{
    /// <summary>Past this many remembered keys, a failure first forgets the ones that no longer count.</summary>
    private const int PruneAbove = 10_000;

    private readonly Dictionary<string, Tally> _tallies = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public static LoginGuard ForLogins(LoginLimits limits) => new(limits, limits.FailuresPerConnection, limits.FailuresPerAddress, limits.FailuresPerAccount);

    public static LoginGuard ForRecovery(LoginLimits limits) => new(limits, limits.RecoveryMailsPerConnection, limits.RecoveryMailsPerAddress, limits.RecoveryMailsPerAccount);

    /// <summary>How long the attempt must wait (the longest of its keys); null when it may go now.</summary>
    public TimeSpan? Wait(LoginOrigin? origin, string account, DateTime nowUtc)
    {
        TimeSpan? longest = null;
        lock (_gate)
        {
            foreach (var (key, _) in Keys(origin, account))
            {
                if (_tallies.TryGetValue(key, out var tally) && tally.LockedUntil > nowUtc && (longest is null || tally.LockedUntil - nowUtc > longest))
                {
                    longest = tally.LockedUntil - nowUtc;
                }
            }
        }

        return longest;
    }

    /// <summary>Counts a failure (or a recovery mail) against each key; one at or past its key's count locks that key.</summary>
    public void Fail(LoginOrigin? origin, string account, DateTime nowUtc)
    {
        lock (_gate)
        {
            if (_tallies.Count > PruneAbove)
            {
                Prune(nowUtc);
            }

            foreach (var (key, allowed) in Keys(origin, account))
            {
                var tally = _tallies.TryGetValue(key, out var known) && nowUtc - known.LastFailure <= limits.FailureMemory ? known : default;
                var failures = tally.Failures + 1;
                var lockedUntil = tally.LockedUntil;
                if (failures >= allowed)
                {
                    var doublings = Math.Min(failures - allowed, 20);
                    var lockout = TimeSpan.FromTicks(Math.Min(limits.LongestLockout.Ticks, limits.FirstLockout.Ticks << doublings));
                    lockedUntil = nowUtc + lockout;
                }

                _tallies[key] = new Tally(failures, nowUtc, lockedUntil);
            }
        }
    }

    /// <summary>The right password: the account's own failures are forgotten (the connection's and address's stay).</summary>
    public void Succeeded(string account)
    {
        lock (_gate)
        {
            _tallies.Remove(AccountKey(account));
        }
    }

    private IEnumerable<(string Key, int Allowed)> Keys(LoginOrigin? origin, string account)
    {
        yield return (AccountKey(account), perAccount);
        if (origin is not null)
        {
            yield return ("c:" + origin.Connection, perConnection);
            yield return ("a:" + origin.Address, perAddress);
        }
    }

    private static string AccountKey(string account) => "u:" + account;

    private void Prune(DateTime nowUtc)
    {
        foreach (var (key, tally) in _tallies.ToList())
        {
            if (tally.LockedUntil <= nowUtc && nowUtc - tally.LastFailure > limits.FailureMemory)
            {
                _tallies.Remove(key);
            }
        }
    }

    private readonly record struct Tally(int Failures, DateTime LastFailure, DateTime LockedUntil);
}
