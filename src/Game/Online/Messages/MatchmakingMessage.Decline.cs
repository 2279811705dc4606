/*
 * Carries a room's name to one user as a bare text body, not an array. Get refills the shared
 * instance on each call, so a message obtained earlier changes with it.
 */
using Quillon.Services.Values;

namespace Darevev;

public static partial class MatchmakingMessage
{
    /// <summary>Id 3: the sender will not come to the room.</summary>
    public sealed class Decline : PrivateMessage
    {
        public string? Room { get; set; }

        public static Decline Get(string? userId, string? room)
        {
            var message = Get<Decline>();
            message.Room = room;
            message.SetData(userId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Text(Room);

        protected override void Deserialize(TypedValue body) => Room = MessageBody.Text(body, this);
    }
}
