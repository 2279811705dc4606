namespace Quillon.Engine.Core;

/// <summary>Where the loop takes its time from: the real clock in the window, a manual one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary start; never goes backwards.</summary>
    double Now { get; }
}
