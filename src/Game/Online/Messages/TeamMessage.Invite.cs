using Quillon.Services.Values;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>
    /// Id 5: an invitation into a party (also a friend request). Older builds sent fewer elements, so reading
    /// stops at the first element that is missing or of another kind, and the message is still delivered; the
    /// fields not read are empty, 0 or false, never what the shared instance held from its last use.
    /// </summary>
    public sealed class Invite : PrivateMessage
    {
        public string? TeamID { get; set; }
        public float Timeout { get; set; }
        public int MaxPlayers { get; set; }
        public string? Username { get; set; }
        public bool Automatic { get; set; }

        public static Invite Get(string? userId, string? teamId, float timeout, int maxPlayers, string? username, bool automatic)
        {
            var message = Get<Invite>();
            message.TeamID = teamId;
            message.Timeout = timeout;
            message.MaxPlayers = maxPlayers;
            message.Username = username;
            message.Automatic = automatic;
            message.SetData(userId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Array(
            TypedValue.Text(TeamID), TypedValue.Float32(Timeout), TypedValue.Int32(MaxPlayers), TypedValue.Text(Username), TypedValue.Bool(Automatic));

        protected override void Deserialize(TypedValue body)
        {
            TeamID = null;
            Timeout = 0f;
            MaxPlayers = 0;
            Username = null;
            Automatic = false;
            MessageBody.ReadInOrder(body,
                (TypedValueKind.Text, value => TeamID = value.AsText),
                (TypedValueKind.Float32, value => Timeout = value.AsFloat32),
                (TypedValueKind.Int32, value => MaxPlayers = value.AsInt32),
                (TypedValueKind.Text, value => Username = value.AsText),
                (TypedValueKind.Bool, value => Automatic = value.AsBool));
        }
    }
}
