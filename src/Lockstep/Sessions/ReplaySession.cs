using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Replays;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// Plays recorded inputs back; every tick is verified. It stops at the provider's last tick. Given the
/// recording's checksums, it checks each of those ticks as it plays them, skips included, and stops for
/// good at the first tick that differs: what follows would not be the recorded match.
/// </summary>
public sealed class ReplaySession : SessionBase
{
    private readonly IInputProvider _inputs;
    private readonly IReadOnlyList<ReplayChecksum>? _checksums;
    private int _nextChecksum;

    public ReplaySession(SessionStartParameters parameters) : base(parameters)
    {
        _inputs = parameters.ReplayInputProvider
            ?? throw new ArgumentException("ReplaySession: no replay input provider was given", nameof(parameters));
        if (_inputs.PlayerCount != PlayerCount)
            throw new ArgumentException($"ReplaySession: the recording has {_inputs.PlayerCount} players, the session {PlayerCount}", nameof(parameters));
        _checksums = parameters.ReplayChecksums;
        if (_checksums == null) return;
        for (var i = 1; i < _checksums.Count; i++)
        {
            if (_checksums[i].Tick <= _checksums[i - 1].Tick)
                throw new ArgumentException($"ReplaySession: checksum ticks must ascend, tick {_checksums[i].Tick} follows {_checksums[i - 1].Tick}", nameof(parameters));
        }
    }

    /// <summary>True once every recorded tick has been played.</summary>
    public bool IsFinished => Verified.Number >= _inputs.LastTick;

    /// <summary>The first tick whose checksum differed from the recording's; the playback stopped there.</summary>
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Recorded checksums this playback has matched so far.</summary>
    public int ChecksumsVerified { get; private set; }

    /// <summary>Raised once, at the first tick whose checksum differs from the recording's.</summary>
    public event Action<ReplayMismatch>? ChecksumMismatch;

    protected override void Advance(int ticks, int verifiedLimit)
    {
        for (var i = 0; i < ticks && Mismatch == null; i++)
        {
            if (!_inputs.TryGetInput(Verified.Number + 1, ScratchInput)) return;
            SimulateVerified(ScratchInput);
        }
    }

    protected override void OnVerified(Frame frame, TickInput input)
    {
        if (_checksums == null) return;
        var tick = frame.Number;
        // The list may still grow (a live recording an instant replay follows), so it is read by index.
        while (_nextChecksum < _checksums.Count && _checksums[_nextChecksum].Tick < tick) _nextChecksum++;
        if (_nextChecksum >= _checksums.Count || _checksums[_nextChecksum].Tick != tick) return;
        var recorded = _checksums[_nextChecksum++].Checksum;
        var replayed = frame.CalculateChecksum();
        if (replayed == recorded)
        {
            ChecksumsVerified++;
            return;
        }

        Mismatch = new ReplayMismatch(tick, recorded, replayed);
        LockstepLog.Framework.Error($"Replay {RunnerId}: {Mismatch}; the playback stops");
        ChecksumMismatch?.Invoke(Mismatch);
    }
}
