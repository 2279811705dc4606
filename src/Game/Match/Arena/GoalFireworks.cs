using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>The fireworks over a goal: for now one short burst of sparks; the arena's own show builds on it.</summary>
public sealed class GoalFireworks : Component
{
    public ParticleBurst? burst;

    /// <summary>Times shown since the scene was made.</summary>
    public int Shown { get; private set; }

    public void ShowFireworks(bool showAgainForReplay)
    {
        Shown++;
        burst?.Play();
    }
}
