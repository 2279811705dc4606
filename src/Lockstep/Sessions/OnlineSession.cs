using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// Online and spectating play. The verified frame advances only on confirmed input sets from the
/// relay; the predicted frame runs ahead on the local input and a repeat of every other player's
/// last confirmed input. When a confirmed set differs from what a prediction assumed, the
/// predicted frame is reset to the verified one and the predicted ticks are simulated again.
/// A spectator drives no player: it only follows the confirmed sets, so its predicted frame is the
/// verified one. When the relay link also carries checksums, the verified frames of every
/// <see cref="SessionConfig.ChecksumInterval"/>-th tick are compared with the peers' and a
/// difference is reported through <see cref="Desynced"/>.
/// With an <see cref="SessionConfig.InputDelay"/> d, the input polled while tick t is predicted is
/// sent for t + d. When the link reports the relay's clock (<see cref="IRelayClock"/>), the
/// prediction is paced by it instead of by the time given to the update: it runs to the tick whose
/// inputs, polled now, still reach the relay in time, and holds while the relay has not started.
/// A session started from a rebuilt frame or a snapshot verifies every confirmed tick it already
/// holds in its first update, so a late joiner catches up at once instead of three ticks a frame.
/// </summary>
public sealed class OnlineSession : SessionBase
{
    private readonly IOnlineInputSource _source;
    private readonly Frame _predicted;
    private readonly TickInput[] _predictedInputs;
    private readonly TickInput[] _localInputs;
    private readonly TickInput _lastConfirmed;
    private readonly TickInput _confirmed;
    private readonly int _window;
    private readonly IChecksumExchange? _checksums;
    private readonly ChecksumLedger _ledger;
    private readonly bool _spectating;
    private readonly int _startTick;
    private readonly int _delay;
    private readonly IRelayClock? _relayClock;
    private int _polledThrough;
    private bool _catchingUp;
    private bool _hasConfirmed;

    /// <summary>Most ticks beyond the update's own that pacing adds in one update to reach the relay's clock.</summary>
    public const int PacingCatchUpTicks = 2;

    public OnlineSession(SessionStartParameters parameters) : base(parameters)
    {
        _source = parameters.NetworkClient
            ?? throw new ArgumentException("OnlineSession: no network client was given", nameof(parameters));
        _window = Config.RollbackWindow;
        _predicted = CreateFrame();
        _predicted.CopyFrom(Verified);
        _predictedInputs = new TickInput[_window + 1];
        _delay = Config.InputDelay;
        // Local inputs are polled up to the delay beyond the newest predicted tick.
        _localInputs = new TickInput[_window + _delay + 1];
        for (var i = 0; i <= _window; i++) _predictedInputs[i] = new TickInput(PlayerCount, InputSize);
        for (var i = 0; i < _localInputs.Length; i++) _localInputs[i] = new TickInput(PlayerCount, InputSize);

        _lastConfirmed = new TickInput(PlayerCount, InputSize);
        for (var p = 0; p < PlayerCount; p++) _lastConfirmed.SetAbsent(p);
        _confirmed = new TickInput(PlayerCount, InputSize);
        _checksums = _source as IChecksumExchange;
        _ledger = new ChecksumLedger(Config.ChecksumInterval);
        _spectating = parameters.GameMode == DeterministicGameMode.Spectating;
        _startTick = Verified.Number;
        _polledThrough = _startTick;
        _relayClock = _source as IRelayClock;
        _catchingUp = parameters.StartFrame != null || parameters.FrameData != null;
    }

    internal override Frame Predicted => _spectating ? Verified : _predicted;

    public bool IsSpectating => _spectating;

    /// <summary>Raised once for every peer checksum that differs from this client's for the same verified tick.</summary>
    public event Action<DesyncReport>? Desynced;

    /// <summary>The first divergence found, or null while every compared checksum agreed.</summary>
    public DesyncReport? FirstDesync { get; private set; }

    /// <summary>Peer checksums compared with this client's.</summary>
    public int ChecksumsCompared => _ledger.Compared;

    /// <summary>Peer checksums that could not be compared (too old, not an exchange tick, or beyond the waiting room).</summary>
    public int ChecksumsDropped => _ledger.Dropped;

    protected override bool IsWaitingForStart => Verified.Number == _startTick;

    /// <summary>Re-simulations caused by confirmed inputs that differed from the prediction.</summary>
    public int Rollbacks { get; private set; }

    /// <summary>Predicted ticks simulated again during rollbacks.</summary>
    public int ResimulatedTicks { get; private set; }

    public int PredictedTicksAhead => _predicted.Number - Verified.Number;

    protected override void Advance(int ticks, int verifiedLimit)
    {
        var rollback = Verify(_catchingUp ? int.MaxValue : verifiedLimit);
        _catchingUp = false;
        ExchangeChecksums();
        if (_spectating) return;
        if (rollback || _predicted.Number < Verified.Number)
            Repredict();
        // The relay has not started its clock: nothing to predict, and no input is due yet.
        if (!TryGetGoal(ticks, out var goal)) return;
        while (_predicted.Number < goal)
        {
            if (_predicted.Number - Verified.Number >= _window) break;
            PredictNext();
        }

        // The relay may confirm ticks before this client predicts them; the inputs still go out on time.
        var through = goal < Verified.Number + _window ? goal : Verified.Number + _window;
        PollThrough(through + _delay);
    }

    /// <summary>The tick the predicted frame should reach in this update; false while the relay's clock has not started.</summary>
    private bool TryGetGoal(int ticks, out int goal)
    {
        var free = _predicted.Number + ticks;
        goal = free;
        if (_relayClock == null) return true;
        if (!_relayClock.TryGetArrivalTick(out var arrival)) return false;
        // An input for tick t is in time when it arrives before t is due, so the newest input polled
        // in this update, for goal + delay, must be for a tick after the arrival tick.
        var target = arrival + 1 - _delay;
        goal = target <= _predicted.Number || target < free + PacingCatchUpTicks ? target : free + PacingCatchUpTicks;
        return true;
    }

    /// <summary>Advances the verified frame on every confirmed set available; true when a prediction was wrong.</summary>
    private bool Verify(int limit)
    {
        var wrong = false;
        for (var n = 0; n < limit; n++)
        {
            var tick = Verified.Number + 1;
            _confirmed.Clear();
            if (!_source.TryGetConfirmed(tick, _confirmed)) break;
            _confirmed.Tick = tick;
            if (tick <= _predicted.Number)
            {
                var predicted = _predictedInputs[tick % (_window + 1)];
                for (var p = 0; p < PlayerCount && !wrong; p++)
                {
                    if (!predicted.SamePlayerInput(_confirmed, p)) wrong = true;
                }
            }

            SimulateVerified(_confirmed);
            if (_checksums != null && _ledger.IsExchangeTick(tick))
            {
                var checksum = Verified.CalculateChecksum();
                _ledger.RecordOwn(tick, checksum);
                if (!_spectating) _checksums.SendChecksum(tick, checksum);
            }

            _lastConfirmed.CopyFrom(_confirmed);
            _hasConfirmed = true;
        }

        return wrong;
    }

    private void ExchangeChecksums()
    {
        if (_checksums == null) return;
        var verified = Verified.Number;
        while (_checksums.TryReceiveChecksum(out var remote))
            Report(_ledger.Offer(remote, verified));
        Report(_ledger.Settle(verified));
    }

    private void Report(DesyncReport? report)
    {
        if (report == null) return;
        FirstDesync ??= report;
        LockstepLog.Framework.Error($"Session {RunnerId}: {report}");
        Desynced?.Invoke(report);
    }

    private void Repredict()
    {
        var target = _predicted.Number;
        _predicted.CopyFrom(Verified);
        if (target > Verified.Number) Rollbacks++;
        for (var tick = Verified.Number + 1; tick <= target; tick++)
        {
            var input = _predictedInputs[tick % (_window + 1)];
            BuildPrediction(tick, input);
            TickSimulator.Simulate(_predicted, input, verified: false, PlayerCount);
            HandOutEvents(_predicted);
            ResimulatedTicks++;
        }
    }

    private void PredictNext()
    {
        var tick = _predicted.Number + 1;
        PollThrough(tick + _delay);
        var input = _predictedInputs[tick % (_window + 1)];
        BuildPrediction(tick, input);
        TickSimulator.Simulate(_predicted, input, verified: false, PlayerCount);
        HandOutEvents(_predicted);
    }

    /// <summary>Polls and sends the local inputs of every tick up to <paramref name="last"/> not polled yet, once each, in order.</summary>
    private void PollThrough(int last)
    {
        var first = _polledThrough + 1;
        if (first <= Verified.Number) first = Verified.Number + 1;
        for (var tick = first; tick <= last; tick++)
        {
            var local = LocalInput(tick);
            PollLocalInputs(tick, local, markOthersAbsent: false);
            foreach (var p in LocalPlayerIndices)
                _source.SendInput(tick, p, local.InputOf(p), local.Flags[p], local.Commands[p], local.PlayerData[p]);
            _polledThrough = tick;
        }
    }

    private TickInput LocalInput(int tick) => _localInputs[tick % _localInputs.Length];

    /// <summary>Local players as polled; everyone else repeats his last confirmed input, without its command.</summary>
    private void BuildPrediction(int tick, TickInput into)
    {
        into.Tick = tick;
        var local = LocalInput(tick);
        for (var p = 0; p < PlayerCount; p++)
        {
            if (IsLocal(p) && local.Tick == tick)
            {
                into.CopyPlayerFrom(local, p);
                continue;
            }

            if (!_hasConfirmed || (_lastConfirmed.Flags[p] & InputFlags.Repeatable) == 0)
            {
                into.SetAbsent(p);
                if (_hasConfirmed && (_lastConfirmed.Flags[p] & InputFlags.Absent) == 0)
                {
                    // Not repeatable: predict "no input" but keep the player present.
                    into.Flags[p] = InputFlags.None;
                }

                continue;
            }

            into.CopyPlayerFrom(_lastConfirmed, p);
            into.Commands[p] = null;
            into.PlayerData[p] = null;
            into.Flags[p] &= ~InputFlags.Command;
        }
    }
}
