/*
 * Stores one TeamContext per team inline, so copying it copies every team.
 */
using System.Runtime.CompilerServices;

namespace Quillon.Simulation.Schema;

[InlineArray(Constants.TEAMS)]
public struct TeamContextArray2
{
    private TeamContext _element;
}
