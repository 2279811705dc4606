/*
 * Stores eight flags inline; the length comes from Constants.PLAYERS.
 */
using System.Runtime.CompilerServices;

namespace Quillon.Simulation.Schema;

[InlineArray(Constants.PLAYERS)]
public struct Bool32Array8
{
    private Bool32 _element;
}
