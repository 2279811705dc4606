using Quillon.Game.Progression;

namespace Quillon.Game.Match;

/// <summary>
/// The current match's two team lists as seen from the local player: names (display name to user id, in seat order)
/// and champions. The match scene's player overlays fill them; until they do, the lists are empty.
/// </summary>
public class TeamInfo
{
    public static TeamInfo Instance { get; set; } = new();

    public OrderedDictionary<string, string> TeammateNames { get; } = new(StringComparer.Ordinal);

    public OrderedDictionary<string, string> OpponentNames { get; } = new(StringComparer.Ordinal);

    public List<ChampionInfo.Character> TeammateChamps { get; } = new();

    public List<ChampionInfo.Character> OpponentChamps { get; } = new();
}
