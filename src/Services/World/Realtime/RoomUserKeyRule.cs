namespace Quillon.Services.World.Realtime;

/// <summary>Keys made of a prefix and a user id ("TeamConfig_" + id): written by that user, or also by the master.</summary>
public sealed record RoomUserKeyRule(string Prefix, bool MasterMayWrite);
