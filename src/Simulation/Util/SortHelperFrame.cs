using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Util;

/// <summary>
/// The frame as <see cref="SortHelper"/> reads it: a figure's <c>BallDistance</c> and a seat's <c>IsAI</c>.
/// An entity without the component sorts as distance 0 and as a human.
/// </summary>
public readonly struct SortHelperFrame : ISortHelperFrame<EntityRef>
{
    private readonly Frame _frame;

    public SortHelperFrame(Frame frame)
    {
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
    }

    public FP GetBallDistance(EntityRef item) =>
        _frame.TryGet(item, out FigureFields figure) ? figure.BallDistance : FP.Zero;

    public bool GetIsAI(EntityRef item) =>
        _frame.TryGet(item, out GhostFields seat) && seat.IsAI;
}
