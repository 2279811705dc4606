namespace Quillon.Engine.Core;

/// <summary>A clock that moves only when told to; tests step the engine on it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "ManualClock.Advance: seconds must be zero or more");
        Now += seconds;
    }
}
