namespace Quillon.Services.Adverts.InProcess;

/// <summary>
/// A scripted client for tests: loads answer ready or failed as set, and a show ends at once, on the next pump,
/// with <see cref="Outcome"/> instead of going to a presenter.
/// </summary>
public sealed class AdvertScript
{
    /// <summary>A load succeeds; else it fails as "no fill".</summary>
    public bool ReadyOnLoad { get; set; } = true;

    /// <summary>So many loads fail before the others follow <see cref="ReadyOnLoad"/>.</summary>
    public int LoadFailures { get; set; }

    public AdvertOutcome Outcome { get; set; } = AdvertOutcome.WatchedToEnd;

    public ConsentDialogState ConsentDialogState { get; set; } = ConsentDialogState.DoesNotApply;
}

public enum AdvertOutcome
{
    WatchedToEnd = 0,
    ClosedEarly = 1,
    DisplayFails = 2,
}
