namespace Quillon.Services.Network.Bodies;

/// <summary>Players connected in the connection's partition and region, and how many of them are in a room.</summary>
public sealed record RealtimeCounts(int Players, int InRooms);
