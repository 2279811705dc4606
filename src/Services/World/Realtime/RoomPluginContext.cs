using Quillon.Services.Values;

namespace Quillon.Services.World.Realtime;

/// <summary>The room a plug-in instance serves, as it was created.</summary>
public sealed record RoomPluginContext(string RoomName, string Region, int MaxPlayers, TypedValueMap Properties);
