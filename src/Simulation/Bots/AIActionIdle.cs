using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Stands; on its first run in a match it picks the figure's play style for good.</summary>
public sealed class AIActionIdle : AIAction
{
    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (fields.AIPlayStyle <= 0)
        {
            fields.AIPlayStyle = frame.RNG().Next(1, 6);
        }
    }
}
