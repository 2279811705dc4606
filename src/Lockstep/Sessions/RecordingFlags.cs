namespace Quillon.Lockstep.Sessions;

[Flags]
public enum RecordingFlags
{
    None = 0,

    /// <summary>Keep every verified tick's inputs (instant replays, replay files).</summary>
    Input = 1,

    /// <summary>Also keep a checksum per verified tick.</summary>
    Checksums = 2,
}
