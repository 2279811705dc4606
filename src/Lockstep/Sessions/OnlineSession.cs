using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// Online and spectating play. The verified frame advances only on confirmed input sets from the
/// relay; the predicted frame runs ahead on the local input and a repeat of every other player's
/// last confirmed input. When a confirmed set differs from what a prediction assumed, the
/// predicted frame is reset to the verified one and the predicted ticks are simulated again.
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
    private bool _hasConfirmed;

    public OnlineSession(SessionStartParameters parameters) : base(parameters)
    {
        _source = parameters.NetworkClient
            ?? throw new ArgumentException("OnlineSession: no network client was given", nameof(parameters));
        _window = Config.RollbackWindow;
        _predicted = CreateFrame();
        _predicted.CopyFrom(VerifiedFrame);
        _predictedInputs = new TickInput[_window + 1];
        _localInputs = new TickInput[_window + 1];
        for (var i = 0; i <= _window; i++)
        {
            _predictedInputs[i] = new TickInput(PlayerCount, InputSize);
            _localInputs[i] = new TickInput(PlayerCount, InputSize);
        }

        _lastConfirmed = new TickInput(PlayerCount, InputSize);
        for (var p = 0; p < PlayerCount; p++) _lastConfirmed.SetAbsent(p);
        _confirmed = new TickInput(PlayerCount, InputSize);
    }

    public override Frame PredictedFrame => _predicted;

    /// <summary>Re-simulations caused by confirmed inputs that differed from the prediction.</summary>
    public int Rollbacks { get; private set; }

    /// <summary>Predicted ticks simulated again during rollbacks.</summary>
    public int ResimulatedTicks { get; private set; }

    public int PredictedTicksAhead => _predicted.Number - VerifiedFrame.Number;

    protected override void Advance(int ticks, int verifiedLimit)
    {
        var rollback = Verify(verifiedLimit);
        if (rollback || _predicted.Number < VerifiedFrame.Number)
            Repredict();
        for (var i = 0; i < ticks; i++)
        {
            if (_predicted.Number - VerifiedFrame.Number >= _window) break;
            PredictNext();
        }
    }

    /// <summary>Advances the verified frame on every confirmed set available; true when a prediction was wrong.</summary>
    private bool Verify(int limit)
    {
        var wrong = false;
        for (var n = 0; n < limit; n++)
        {
            var tick = VerifiedFrame.Number + 1;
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
            _lastConfirmed.CopyFrom(_confirmed);
            _hasConfirmed = true;
        }

        return wrong;
    }

    private void Repredict()
    {
        var target = _predicted.Number;
        _predicted.CopyFrom(VerifiedFrame);
        if (target > VerifiedFrame.Number) Rollbacks++;
        for (var tick = VerifiedFrame.Number + 1; tick <= target; tick++)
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
        var local = _localInputs[tick % (_window + 1)];
        PollLocalInputs(tick, local, markOthersAbsent: false);
        foreach (var p in LocalPlayerIndices)
            _source.SendInput(tick, p, local.InputOf(p), local.Flags[p], local.Commands[p], local.PlayerData[p]);
        var input = _predictedInputs[tick % (_window + 1)];
        BuildPrediction(tick, input);
        TickSimulator.Simulate(_predicted, input, verified: false, PlayerCount);
        HandOutEvents(_predicted);
    }

    /// <summary>Local players as polled; everyone else repeats his last confirmed input, without its command.</summary>
    private void BuildPrediction(int tick, TickInput into)
    {
        into.Tick = tick;
        var local = _localInputs[tick % (_window + 1)];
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
