/*
 * Answers one user's party invitation with the party's id as the whole body. Get sets the id on
 * the shared instance, then addresses it, replacing what the previous use left there.
 */
using Quillon.Services.Values;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>Id 7: an invitation turned down.</summary>
    public sealed class Decline : PrivateMessage
    {
        public string? TeamID { get; set; }

        public static Decline Get(string? userId, string? teamId)
        {
            var message = Get<Decline>();
            message.TeamID = teamId;
            message.SetData(userId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Text(TeamID);

        protected override void Deserialize(TypedValue body) => TeamID = MessageBody.Text(body, this);
    }
}
