using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Collections;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Random;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// The framework's own part of the globals, serialised after the game's globals in field order
/// (see <see cref="Frame.VisitGlobals{TVisitor}"/>, which keeps the same order).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct FrameworkGlobals
{
    /// <summary>The map the physics and navigation read.</summary>
    public AssetRef Map;

    /// <summary>Bit p is set while player p was present in the last tick.</summary>
    public BitSet9 PlayerConnections;

    /// <summary>Seconds per tick.</summary>
    public FP DeltaTime;

    public ulong NavigationRegionMask;

    /// <summary>The match's seeded generator, seeded from the start parameters when the first frame is made.</summary>
    public RNGSession RngSession;

    public BotPackageData BotData;

    public FrameMetaData MetaData;

    /// <summary>Bit i is set while system i of the session's list is enabled.</summary>
    public BitSet1024 EnabledSystems;

    /// <summary>A copy of the map's stepping rules, taken when the first frame is made.</summary>
    public PhysicsSettings2D PhysicsSettings;
}
