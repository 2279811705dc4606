namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// How many failed logins (a wrong password or device token, an unknown address) and how many recovery mails a
/// connection, an address and an account may run up before the next attempt waits. Past the count each further
/// failure doubles the wait, from <see cref="FirstLockout"/> up to <see cref="LongestLockout"/>; an attempt while
/// locked is answered <c>RateLimited</c> with the wait and checks nothing, and the right password counts again once
/// the wait has passed. Failures older than <see cref="FailureMemory"/> are forgotten. The host reads these from
/// data/server.json; the in-process world keeps the defaults, which have no connection or address to count.
/// </summary>
public sealed record LoginLimits
{
    public static LoginLimits Default { get; } = new();

    public int FailuresPerConnection { get; init; } = 5;

    public int FailuresPerAddress { get; init; } = 50;

    public int FailuresPerAccount { get; init; } = 10;

    public int RecoveryMailsPerConnection { get; init; } = 5;

    public int RecoveryMailsPerAddress { get; init; } = 20;

    public int RecoveryMailsPerAccount { get; init; } = 5;

    public TimeSpan FirstLockout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan LongestLockout { get; init; } = TimeSpan.FromMinutes(15);

    public TimeSpan FailureMemory { get; init; } = TimeSpan.FromMinutes(15);
}

/// <summary>Where a login comes from on the host: its connection and the address of its socket. The in-process world has neither.</summary>
public sealed record LoginOrigin(string Connection, string Address);
