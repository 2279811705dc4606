using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>Keeps a counter outside the frame: every re-simulation reads a different value.</summary>
public sealed class LeakySystem : SystemBase
{
    private int _calls;

    public override void Update(Frame frame)
    {
        _calls++;
        frame.GetSingleton<Score>().Total += _calls % 3;
    }
}
