using Quillon.Services.Values;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>Id 10: one line of the team chat.</summary>
    public sealed class Chat : ChannelMessage
    {
        public string? UserId { get; set; }
        public string? Username { get; set; }
        public string? Message { get; set; }

        /// <summary>The party the line was written in, as the writer put it in the body; the base <see cref="ChatMessage.Channel"/> is where it came.</summary>
        public new string? Channel { get; set; }

        public string? Time { get; set; }

        public static Chat Get(string? teamId, string? userId, string? username, string? message, string? time)
        {
            var chat = Get<Chat>();
            chat.UserId = userId;
            chat.Username = username;
            chat.Message = message;
            chat.Channel = teamId;
            chat.Time = time;
            chat.SetData(teamId);
            return chat;
        }

        protected override TypedValue Serialize() => TypedValue.Array(
            TypedValue.Text(UserId), TypedValue.Text(Username), TypedValue.Text(Message), TypedValue.Text(Channel), TypedValue.Text(Time));

        protected override void Deserialize(TypedValue body)
        {
            var items = MessageBody.Array(body, 5, this);
            UserId = MessageBody.Text(items[0], this);
            Username = MessageBody.Text(items[1], this);
            Message = MessageBody.Text(items[2], this);
            Channel = MessageBody.Text(items[3], this);
            Time = MessageBody.Text(items[4], this);
        }
    }
}
