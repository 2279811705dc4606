/*
 * Stores a team's MAX_TEAM_SIZE player slots inline, without a heap array.
 */
using System.Runtime.CompilerServices;

namespace Quillon.Simulation.Schema;

[InlineArray(Constants.MAX_TEAM_SIZE)]
public struct PlayerContextArray4
{
    private PlayerContext _element;
}
