namespace Darevev;

public static partial class TeamMessage
{
    /// <summary>Id 8: the sender leaves the party; its body is nothing.</summary>
    public sealed class Leave : ChannelMessage
    {
        public static Leave Get(string? teamId)
        {
            var message = Get<Leave>();
            message.SetData(teamId);
            return message;
        }
    }
}
