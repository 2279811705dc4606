using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.World;

/// <summary>The rules of a service world, with the values the game is built for.</summary>
public sealed record ServiceWorldOptions
{
    /// <summary>The logical regions, "none" first (see <see cref="RealtimeRegions.Parse"/>).</summary>
    public IReadOnlyList<string> Regions { get; init; } = RealtimeRegions.Parse("eu;us");

    /// <summary>How long a dropped member keeps his slot and actor number.</summary>
    public TimeSpan PlayerTimeToLive { get; init; } = TimeSpan.FromSeconds(180);

    /// <summary>Messages a channel keeps for later subscribers.</summary>
    public int ChannelHistoryLimit { get; init; } = 100;

    /// <summary>How long a channel with nobody subscribed keeps its properties and messages.</summary>
    public TimeSpan ChannelKeptAfterEmptying { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>User ids one chat connection may follow: 511 friends, the player and 20 past teammates.</summary>
    public int MaxPresenceIds { get; init; } = 532;

    public int MaxNameLength { get; init; } = 128;

    /// <summary>Join-only subscriptions that may find no channel per player within <see cref="FailedJoinWindow"/>; the next is refused.</summary>
    public int FailedJoinsAllowed { get; init; } = 10;

    public TimeSpan FailedJoinWindow { get; init; } = TimeSpan.FromMinutes(10);

    public RoomWritePolicy RoomWritePolicy { get; init; } = RoomWritePolicy.Default;

    /// <summary>The lock-step relay of the rooms that run it.</summary>
    public RelaySettings Relay { get; init; } = RelaySettings.Default;
}
