namespace Quillon.Services.Time;

/// <summary>A clock that moves only when told; for tests and headless runs.</summary>
public sealed class ManualServiceClock : IServiceClock
{
    private long _ticks;

    public ManualServiceClock(DateTime startUtc)
    {
        _ticks = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc).Ticks;
    }

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public void Set(DateTime utc) => Interlocked.Exchange(ref _ticks, DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks);
}
