using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Physics;

/// <summary>The keys of the contacts a body holds, kept in the frame so that rollback restores them too.</summary>
[InlineArray(Capacity)]
public struct ContactBuffer2D
{
    public const int Capacity = 8;

    private long _element0;
}
