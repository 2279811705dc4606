/*
 * Stores one entity reference per team inline, sized by Constants.TEAMS.
 */
using System.Runtime.CompilerServices;
using Quillon.Lockstep.Entities;

namespace Quillon.Simulation.Schema;

[InlineArray(Constants.TEAMS)]
public struct EntityRefArray2
{
    private EntityRef _element;
}
