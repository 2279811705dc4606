/*
 * Announces a removal on the party's channel, not privately to the member, so the body has to name
 * the user it concerns, followed by the reason. Get fills the shared instance, then addresses it
 * by team id.
 */
using Quillon.Services.Values;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>Id 9: the leader sends a member out of the party.</summary>
    public sealed class Kick : ChannelMessage
    {
        public string? UserID { get; set; }
        public string? Reason { get; set; }

        public static Kick Get(string? teamId, string? userId, string? reason)
        {
            var message = Get<Kick>();
            message.UserID = userId;
            message.Reason = reason;
            message.SetData(teamId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Array(TypedValue.Text(UserID), TypedValue.Text(Reason));

        protected override void Deserialize(TypedValue body)
        {
            // Both elements must be present, though either may be a null text.
            var items = MessageBody.Array(body, 2, this);
            UserID = MessageBody.Text(items[0], this);
            Reason = MessageBody.Text(items[1], this);
        }
    }
}
