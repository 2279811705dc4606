using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// The framework's own part of the globals, serialised after the game's globals in this order.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct FrameworkGlobals
{
    public AssetRef Map;

    /// <summary>Bit p is set while player p was present in the last tick.</summary>
    public ulong PlayerConnections;

    /// <summary>Seconds per tick.</summary>
    public FP DeltaTime;

    public ulong NavigationRegionMask;

    /// <summary>Bit i is set while system i of the session's list is enabled.</summary>
    public fixed ulong EnabledSystems[16];
}
