using Quillon.Game.Progression;

namespace Quillon.Game.Match.Results;

/// <summary>What the match history reads of a live figure view (the figure view's own properties of these names).</summary>
public interface IMatchHistoryFigure
{
    string PlayerName { get; }

    string PlayFabId { get; }

    ChampionInfo.Character ChampionCharacter { get; }

    bool IsLocal { get; }

    bool IsTeammate { get; }
}
