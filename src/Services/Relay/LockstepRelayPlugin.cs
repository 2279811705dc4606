using Quillon.Services.Values;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Relay;

/// <summary>
/// The lock-step relay as the realtime world's room plug-in "LockstepRelay": every room that names it gets a
/// session of its own, fed with what the world stamped (user ids, actor numbers, the master's "RuntimeConfig").
/// What a joining member is handed to reach the relay is the host's to say: in process the client's end of a
/// link, on a standalone host a ticket for its UDP relay.
/// </summary>
public sealed class LockstepRelayPlugin : World.Realtime.IRoomPlugin
{
    public const string PluginName = "LockstepRelay";

    private readonly LockstepRelay _relay;
    private readonly Func<string, string, object?> _linkFor;
    private long _sessions;

    /// <param name="linkFor">
    /// The link a member gets, from the relay's name of the room and his user id; by default an in-process
    /// link (<see cref="LockstepRelay.Connect"/>). Called under the world's lock: it must not call the world.
    /// </param>
    public LockstepRelayPlugin(LockstepRelay relay, Func<string, string, object?>? linkFor = null)
    {
        _relay = relay ?? throw new ArgumentNullException(nameof(relay));
        _linkFor = linkFor ?? ((room, userId) => relay.Connect(room, userId));
    }

    public string Name => PluginName;

    public IRoomPluginInstance Start(RoomPluginContext room)
    {
        ArgumentNullException.ThrowIfNull(room);

        // Rooms of different versions or regions may share a name; the relay's name of the session never repeats.
        var name = room.RoomName + "#" + Interlocked.Increment(ref _sessions).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A room without a limit gets every slot the stream can name.
        _relay.RoomCreated(name, room.MaxPlayers is > 0 and <= Wire.RelayWire.MaxSlots ? room.MaxPlayers : Wire.RelayWire.MaxSlots);
        return new Instance(this, name);
    }

    private sealed class Instance(LockstepRelayPlugin plugin, string room) : IRoomPluginInstance
    {
        private LockstepRelay Relay => plugin._relay;

        public object? MemberJoined(string userId, int actorNumber, bool rejoined)
        {
            Relay.MemberJoined(room, userId, actorNumber, spectator: false);
            return plugin._linkFor(room, userId);
        }

        public void MemberInactive(string userId, int actorNumber) => Relay.MemberInactive(room, userId);

        public void MemberLeft(string userId, int actorNumber) => Relay.MemberLeft(room, userId);

        public void PropertiesWritten(string userId, int actorNumber, TypedValueMap written)
        {
            // The world lets only the master write it, and only once.
            if (written.TryGetValue(LockstepRelay.RuntimeConfigKey, out var config) && config.Kind == TypedValueKind.Bytes)
            {
                Relay.PropertyPublished(room, LockstepRelay.RuntimeConfigKey, config.AsBytes);
            }
        }

        public bool Seats(IReadOnlyCollection<string> newcomers) => Relay.CanSeat(room, newcomers);

        public void RoomClosed() => Relay.RoomClosed(room);
    }
}
