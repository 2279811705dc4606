using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Figures;

/// <summary>
/// The template a champion's figure entity is made from: the values its record starts with that no rule sets
/// (energy, the bot's play style and its random-decision flag) and the figure's vertical extent for band tests.
/// Its collider is set up by the figure's initialisation, the same for every champion.
/// </summary>
public sealed class FigurePrototype : AssetObject
{
    public FP Energy;
    public bool RandomDecision;
    public int AIPlayStyle;
    public FP Height;
}
