using Quillon.Services.Values;
using PlayAgainStatus = Quillon.Game.Online.PlayAgain.PlayAgainStatus;

namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>
    /// Id 6: a rematch answer, Accepted with the proposed party or Rejected without one. Read like the invitation:
    /// up to the first element it cannot read, the rest left empty and Undecided.
    /// </summary>
    public sealed class PlayAgain : PrivateMessage
    {
        public string? TeamId { get; set; }
        public PlayAgainStatus Status { get; set; }

        public static PlayAgain Get(string? userId, string? teamId, PlayAgainStatus status)
        {
            var message = Get<PlayAgain>();
            message.TeamId = teamId;
            message.Status = status;
            message.SetData(userId);
            return message;
        }

        protected override TypedValue Serialize() => TypedValue.Array(TypedValue.Text(TeamId), TypedValue.Int32((int)Status));

        protected override void Deserialize(TypedValue body)
        {
            TeamId = null;
            Status = PlayAgainStatus.Undecided;
            MessageBody.ReadInOrder(body,
                (TypedValueKind.Text, value => TeamId = value.AsText),
                (TypedValueKind.Int32, value => Status = (PlayAgainStatus)value.AsInt32));
        }
    }
}
