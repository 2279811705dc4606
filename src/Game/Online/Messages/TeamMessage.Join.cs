/*
 * Reminds one user of a party by sending its id as a bare text, on a shared instance that Get
 * refills.
 */
using Quillon.Services.Values;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>Id 4: the leader's reminder to a member shown offline.</summary>
    public sealed class Join : PrivateMessage
    {
        public string? TeamID { get; set; }

        public static Join Get(string? userId, string? teamId)
        {
            var message = Get<Join>();
            message.TeamID = teamId;
            message.SetData(userId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Text(TeamID);

        /// <summary>
        /// A null text is accepted and gives a null id; another kind throws a FormatException.
        /// </summary>
        protected override void Deserialize(TypedValue body) => TeamID = MessageBody.Text(body, this);
    }
}
