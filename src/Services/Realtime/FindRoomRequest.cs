namespace Quillon.Services.Realtime;

/// <summary>Looks a room of the client's region up by name without joining it.</summary>
public sealed record FindRoomRequest
{
    public required string Name { get; init; }
}
