namespace Quillon.Services.Realtime;

/// <summary>What a lookup tells of a room: its master's user id (null while no member is active) and who it expects.</summary>
public sealed record RoomLookup(string Name, string Region, string? MasterUserId, IReadOnlyList<string> ExpectedUsers, int PlayerCount, int MaxPlayers, bool IsOpen);
