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
            if (!MessageBody.TryRead(body, 0, TypedValueKind.Text, out var teamId))
            {
                MessageBody.NoteOldLayout();
                return;
            }

            TeamID = teamId.AsText;
            if (!MessageBody.TryRead(body, 1, TypedValueKind.Float32, out var timeout))
            {
                MessageBody.NoteOldLayout();
                return;
            }

            Timeout = timeout.AsFloat32;
            if (!MessageBody.TryRead(body, 2, TypedValueKind.Int32, out var maxPlayers))
            {
                MessageBody.NoteOldLayout();
                return;
            }

            MaxPlayers = maxPlayers.AsInt32;
            if (!MessageBody.TryRead(body, 3, TypedValueKind.Text, out var username))
            {
                MessageBody.NoteOldLayout();
                return;
            }

            Username = username.AsText;
            if (!MessageBody.TryRead(body, 4, TypedValueKind.Bool, out var automatic))
            {
                MessageBody.NoteOldLayout();
                return;
            }

            Automatic = automatic.AsBool;
        }
    }
}
