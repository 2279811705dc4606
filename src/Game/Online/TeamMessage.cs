namespace Darevev;

/// <summary>The party messages carried on chat.</summary>
public static class TeamMessage
{
    /// <summary>A party invitation: the party to join, how long it stands (seconds), its size, the inviter's name, and whether it answers an invitation sent before.</summary>
    public sealed record Invite(string TeamID, float Timeout, int MaxPlayers, string Username, bool Automatic);
}
