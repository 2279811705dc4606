using Quillon.Services.Realtime;

namespace Quillon.Services.World.Realtime;

/// <summary>
/// A room the server's own rules make before anyone is in it: its name and region, its options (their properties
/// set as the server's, outside the write rules), the users it expects, and how long it waits for the first of them.
/// </summary>
public sealed record ReservedRoomRequest
{
    public required string Name { get; init; }

    public required string Region { get; init; }

    public RoomOptions Options { get; init; } = new();

    public IReadOnlyList<string> ExpectedUsers { get; init; } = [];

    /// <summary>An empty reserved room is kept until then; afterwards it closes once empty.</summary>
    public DateTime KeepEmptyUntilUtc { get; init; }
}
