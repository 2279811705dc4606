namespace Quillon.Services.Time;

/// <summary>
/// A world whose rules run out with time (inactive members, emptied channels, statistic versions). Its owner calls
/// <see cref="Upkeep"/> about once a second, a test after moving its manual clock; each call settles what the
/// world's clock has made due, so nothing waits for the next operation of a player to happen.
/// </summary>
public interface IUpkeep
{
    void Upkeep();
}
