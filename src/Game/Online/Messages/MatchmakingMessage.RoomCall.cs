/*
 * Gives the join and the invitation one body, four elements in a fixed order. Their Get methods
 * pass the shared instance through Fill, which sets all four fields before SetData addresses the
 * message to the user.
 */
using Quillon.Services.Values;

namespace Darevev;

public static partial class MatchmakingMessage
{
    /// <summary>The body the join and the invitation share: type, region, room and player count.</summary>
    public abstract class RoomCall : PrivateMessage
    {
        public EMatchType Type { get; set; }
        public string? Region { get; set; }
        public string? Room { get; set; }
        public int Players { get; set; }

        protected void Fill(string? userId, EMatchType type, string? region, string? room, int players)
        {
            Type = type;
            Region = region;
            Room = room;
            Players = players;
            SetData(userId);
        }

        /// <summary>
        /// Deserialize reads by position, so order and kinds must match there; the type travels as
        /// one byte.
        /// </summary>
        protected override TypedValue Serialize() =>
            TypedValue.Array(TypedValue.UInt8((byte)Type), TypedValue.Text(Region), TypedValue.Text(Room), TypedValue.Int32(Players));

        protected override void Deserialize(TypedValue body)
        {
            // Four is a minimum: elements beyond it are ignored, fewer throw a FormatException.
            var items = MessageBody.Array(body, 4, this);
            Type = (EMatchType)MessageBody.Expect(items[0], TypedValueKind.UInt8, this).AsUInt8;
            Region = MessageBody.Text(items[1], this);
            Room = MessageBody.Text(items[2], this);
            Players = MessageBody.Expect(items[3], TypedValueKind.Int32, this).AsInt32;
        }
    }
}
