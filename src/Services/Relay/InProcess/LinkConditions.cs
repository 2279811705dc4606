namespace Quillon.Services.Relay.InProcess;

/// <summary>
/// What one direction of an in-process link does to its messages, drawn from a seeded generator so a test
/// sees the same pattern on every run: a fixed delay, a jitter added on top (uniform in 0..jitter), and a
/// share of unreliable messages lost (reliable ones are never lost and keep their order).
/// </summary>
public sealed record LinkConditions
{
    public static readonly LinkConditions Perfect = new();

    public int Seed { get; init; }

    public TimeSpan Delay { get; init; }

    public TimeSpan Jitter { get; init; }

    /// <summary>0..1.</summary>
    public double Loss { get; init; }

    public void Validate()
    {
        if (Delay < TimeSpan.Zero || Jitter < TimeSpan.Zero || !(Loss >= 0 && Loss <= 1))
        {
            throw new ArgumentOutOfRangeException(nameof(LinkConditions), this, "LinkConditions: delay and jitter must not be negative, loss must lie in 0..1");
        }
    }
}
