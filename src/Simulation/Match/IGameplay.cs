using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>A match mode. It holds no state: everything it keeps lives in the match record.</summary>
public interface IGameplay
{
    bool IsActive(ref GameplayFields gameplay);

    void Initialize(Frame f, ref GameplayFields gameplay);

    void Finish(ref GameplayFields gameplay);

    void Update(Frame f, ref GameplayFields gameplay);

    void OnGoal(Frame f, ref GameplayFields gameplay, EntityRef ball, int goalID);
}
