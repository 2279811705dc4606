using Quillon.Services.Values;

namespace Quillon.Game.Online.Parties;

public static partial class ChatControl
{
    /// <summary>One team-chat line as it came: the sender the chat stamped and the whole payload.</summary>
    public sealed record ChatLine(string Sender, TypedValue Payload);
}
