/*
 * Lists the notices as constants that tie a kind number and a name to the record type of the body.
 * Kinds start at 150 for realtime, 250 for chat and 350 for clubs, above the operations of the
 * same service.
 */
using Quillon.Services.Chat;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;

namespace Quillon.Services.Network;

/// <summary>Every message the host sends unasked, by stable kind number.</summary>
public static class ServiceNotices
{
    public static readonly ServiceNotice<RealtimeRoomNotice> RoomChanged = new(150, nameof(RoomChanged));
    /// <summary>
    /// Shares its record with ChatDisconnected, so only the kind tells which service ended.
    /// </summary>
    public static readonly ServiceNotice<DisconnectNotice> RealtimeDisconnected = new(151, nameof(RealtimeDisconnected));

    public static readonly ServiceNotice<ChatChannelMessages> ChannelMessages = new(250, nameof(ChannelMessages));
    public static readonly ServiceNotice<ChatPrivateMessage> PrivateMessage = new(251, nameof(PrivateMessage));
    public static readonly ServiceNotice<ChannelUser> UserSubscribed = new(252, nameof(UserSubscribed));
    public static readonly ServiceNotice<ChannelUser> UserUnsubscribed = new(253, nameof(UserUnsubscribed));
    public static readonly ServiceNotice<ChatPropertiesChange> PropertiesChanged = new(254, nameof(PropertiesChanged));
    public static readonly ServiceNotice<ChatStatusUpdate> StatusUpdated = new(255, nameof(StatusUpdated));
    public static readonly ServiceNotice<DisconnectNotice> ChatDisconnected = new(256, nameof(ChatDisconnected));

    /// <summary>
    /// Says only that something changed; the profile itself is not included.
    /// </summary>
    public static readonly ServiceNotice<NoBody> ClubsProfileChanged = new(350, nameof(ClubsProfileChanged));
}
