namespace Quillon.Services.Time;

/// <summary>The services' wall clock, in UTC; tests drive a manual one.</summary>
public interface IServiceClock
{
    DateTime UtcNow { get; }
}
