namespace Quillon.Game.Tests.Support;

/// <summary>A party service that only records the parties it was asked to join.</summary>
public sealed class RecordingTeam : Darevev.Team
{
    public List<string> Joined { get; } = new();

    public List<int> Sizes { get; } = new();

    public override void Join(string? teamId, int maxPlayers, bool customGame)
    {
        Joined.Add(teamId ?? string.Empty);
        Sizes.Add(maxPlayers);
    }
}
