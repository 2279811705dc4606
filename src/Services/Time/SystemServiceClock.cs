/*
 * Reads the machine's UTC time through one shared, stateless instance.
 */
namespace Quillon.Services.Time;

public sealed class SystemServiceClock : IServiceClock
{
    public static readonly SystemServiceClock Instance = new();

    private SystemServiceClock()
    {
    }

    public DateTime UtcNow => DateTime.UtcNow;
}
