using Quillon.Lockstep.Numerics;

namespace Quillon.Game.Match;

/// <summary>The ball's possession time per team in one match, copied from the simulation by the ball view.</summary>
public class OrbStats
{
    public FP SecondsPossessedByTeam0;
    public FP SecondsPossessedByTeam1;
}
