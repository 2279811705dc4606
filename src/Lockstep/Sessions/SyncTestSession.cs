using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// The desync detector: a local session that, after every tick, simulates the last N ticks
/// again from the frame it saved N ticks ago and compares the checksums. Any state a system
/// keeps outside the frame, or any value read from outside the inputs, shows up as a mismatch.
/// </summary>
public sealed class SyncTestSession : SessionBase
{
    private readonly int _depth;
    private readonly Frame[] _saved;
    private readonly TickInput[] _inputs;
    private readonly ulong[] _checksums;
    private readonly Frame _replay;

    public SyncTestSession(SessionStartParameters parameters) : base(parameters)
    {
        _depth = parameters.SyncTestTicks;
        if (_depth < 1 || _depth > 120)
            throw new ArgumentOutOfRangeException(nameof(parameters), _depth, "SyncTestSession: re-simulated ticks outside 1..120");
        _saved = new Frame[_depth + 1];
        _inputs = new TickInput[_depth + 1];
        _checksums = new ulong[_depth + 1];
        for (var i = 0; i <= _depth; i++)
        {
            _saved[i] = CreateFrame();
            _inputs[i] = new TickInput(PlayerCount, InputSize);
        }

        _replay = CreateFrame();
        Save(Verified);
    }

    /// <summary>Ticks checked so far.</summary>
    public int Checks { get; private set; }

    protected override void Advance(int ticks, int verifiedLimit)
    {
        for (var i = 0; i < ticks; i++)
        {
            var tick = Verified.Number + 1;
            PollLocalInputs(tick, ScratchInput, markOthersAbsent: true);
            _inputs[tick % (_depth + 1)].CopyFrom(ScratchInput);
            SimulateVerified(ScratchInput);
            Save(Verified);
            Check(tick);
        }
    }

    private void Save(Frame frame)
    {
        var i = frame.Number % (_depth + 1);
        _saved[i].CopyFrom(frame);
        _checksums[i] = frame.CalculateChecksum();
    }

    private void Check(int tick)
    {
        var start = tick - _depth;
        var first = _saved[(start < 0 ? 0 : start) % (_depth + 1)];
        if (start < 0 || first.Number != start) return;
        _replay.CopyFrom(first);
        for (var t = start + 1; t <= tick; t++)
        {
            TickSimulator.Simulate(_replay, _inputs[t % (_depth + 1)], verified: true, PlayerCount);
            _replay.Events.Clear();
            var expected = _checksums[t % (_depth + 1)];
            var actual = _replay.CalculateChecksum();
            if (actual != expected)
            {
                var ex = new DesyncException(t, expected, actual, $"Re-simulated from tick {start}.");
                LockstepLog.Framework.Error(ex.Message);
                throw ex;
            }
        }

        Checks++;
    }
}
