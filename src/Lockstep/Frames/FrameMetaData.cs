using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// Facts about the session a frame belongs to, kept in the frame so that a frame restored from a
/// snapshot still knows them without its session's configuration.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct FrameMetaData
{
    /// <summary>Players of the match (the session's count, not the input slots).</summary>
    public int PlayerCount;

    /// <summary>Ticks per second.</summary>
    public int UpdateFPS;

    /// <summary>The tick the session started at (0, or a snapshot's or the initial frame's number).</summary>
    public int StartTick;
}
