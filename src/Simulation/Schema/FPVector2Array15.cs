/*
 * Stores 15 vectors inline; the hash loop in FigureFields repeats that length.
 */
using System.Runtime.CompilerServices;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

[InlineArray(15)]
public struct FPVector2Array15
{
    private FPVector2 _element;
}
