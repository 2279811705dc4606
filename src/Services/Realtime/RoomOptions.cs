using Quillon.Services.Values;

namespace Quillon.Services.Realtime;

/// <summary>
/// How a room is made. <see cref="MaxPlayers"/> 0 sets no limit. Only the properties named in
/// <see cref="LobbyProperties"/> can be matched by a random join.
/// </summary>
public sealed record RoomOptions
{
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;
    public bool PublishUserId { get; init; } = true;
    public int MaxPlayers { get; init; }
    public IReadOnlyList<string> Plugins { get; init; } = [];
    public TypedValueMap CustomProperties { get; init; } = TypedValueMap.Empty;
    public IReadOnlyList<string> LobbyProperties { get; init; } = [];
}
