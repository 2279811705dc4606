/*
 * Drives the submission of a finished match frame by frame against a scripted service and checks
 * retries, result and hub steps. `SubmitResult` sends the session, and once sending has ended,
 * well or badly, it disconnects the hub, reconnects it and reloads the tournament.
 * `ScriptedTournaments` stands behind the service interface, takes its answers from a queue of
 * error codes and records times, replays and steps as calls arrive. `RecordingController` is what
 * the hub hands to the handler, and it counts the ready confirmations. The handler is reached
 * through the static `defaultHandler`, so its state outlives a single test case.
 */
using System.Reflection;
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments;
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>A finished tournament game handed to the service: its retries, its outcome and the hub steps after it, on the test clock.</summary>
public sealed class TournamentMatchResultHandlerTests
{
    /// <summary>
    /// The code that makes `SubmitResult` send again, up to four sends in all.
    /// </summary>
    private const int U = ServiceErrorCode.ServiceUnavailable;
    /// <summary>
    /// A refusal that ends the sending after one attempt.
    /// </summary>
    private const int R = ServiceErrorCode.InvalidParams;

    /// <summary>
    /// Confirmations are expected only when the hub reports itself and its state is
    /// `AwaitingReadyConfirmation`. The result tells only whether the session was taken: a failed
    /// submission still runs the hub steps and may confirm, while a silent hub does not turn a
    /// taken one into a failure.
    /// </summary>
    public static TheoryData<string, int[], bool, HubState, bool, int, int> Cases => new()
    {
        // what, errors of the sends in order (0 = taken), hub reports, hub state, result, sends, ready confirmations
        { "taken, awaited for the next game", [0], true, HubState.AwaitingReadyConfirmation, true, 1, 1 },
        { "taken, between matches", [0], true, HubState.Running, true, 1, 0 },
        { "unreachable once, then taken", [U, 0], true, HubState.MatchOngoing, true, 2, 0 },
        { "unreachable every time", [U, U, U, U], true, HubState.AwaitingReadyConfirmation, false, 4, 1 },
        { "refused: no retry, the hub steps still run", [R], true, HubState.AwaitingReadyConfirmation, false, 1, 1 },
        { "taken, the hub never reports", [0], false, HubState.AwaitingReadyConfirmation, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_submission_ends_with_its_outcome_after_the_hub_steps(string what, int[] errors, bool hubReports, HubState state, bool result, int sends, int confirmations)
    {
        var host = new AppTestHost();
        var holder = SceneObject.CreateWidget("Service", null, host.Engine).AddComponent<Holder>();
        var (service, script) = ScriptedTournaments.Create(host, errors, hubReports, state);
        // Carries no replay yet; the bytes handed to `SubmitResult` must end up in the request.
        var session = new SubmitGameSessionRequest { SessionId = 31, MatchId = 7 };

        var operation = TournamentMatchResultHandler.SubmitResult(holder, service, session, new TournamentRecord { Id = 5 }, [1, 2, 3]);
        // The frame limit makes an operation that never finishes fail at the next assertion
        // instead of hanging the run.
        for (int frame = 0; frame < 600 && !operation.IsDone; frame++) host.Frame(0.1);

        Assert.True(operation.IsDone, what);
        Assert.Equal(result, operation.Result);
        Assert.Equal(sends, script.SendTimes.Count);
        // Every attempt must carry the replay, the repeated ones included.
        Assert.All(script.Replays, replay => Assert.Equal([1, 2, 3], replay));
        // Pairs each send with the next to check the pause between them; with a single send there
        // are no pairs and the check passes. The upper margin allows for the frames of 0.1, since
        // a retry can only happen on a frame.
        Assert.All(script.SendTimes.Zip(script.SendTimes.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, TournamentMatchResultHandler.RetrySeconds - 0.01, TournamentMatchResultHandler.RetrySeconds + 0.2));
        // The order matters: the old connection is closed before the new one opens, and the reload
        // comes last. The id 5 comes from the tournament record, not from the session or match id.
        Assert.Equal(["DisconnectHub", "ConnectHub:5", "GetTournament:5"], script.HubSteps);
        Assert.Equal(confirmations, script.Controller.Confirmations);
        // The handler is static, so expecting null relies on a controller kept by an earlier case
        // being gone by now.
        Assert.Equal(hubReports ? script.Controller : null, TournamentMatchResultHandler.defaultHandler.hubController);
        if (!hubReports)
        {
            // With a silent hub the reload waits out the full `HubWaitSeconds`. The wait can be
            // measured from the last send because the script answers inside that call.
            Assert.InRange(script.Reloaded - script.SendTimes[^1], TournamentMatchResultHandler.HubWaitSeconds - 0.01, TournamentMatchResultHandler.HubWaitSeconds + 0.2);
        }
    }

    [Fact]
    public void The_other_hub_callbacks_change_nothing()
    {
        _ = new AppTestHost();
        var handler = TournamentMatchResultHandler.defaultHandler;
        // Uses the state in which a submission would confirm, so a count of 0 shows that neither
        // `OnInitialized` nor the later callbacks confirm by themselves.
        var controller = new RecordingController(HubState.AwaitingReadyConfirmation);
        handler.OnInitialized(controller);

        handler.OnHubStatusChanged(HubState.Ended);
        handler.OnHubMatchStatusChanged(HubMatchState.MatchEnded);
        handler.OnHubMatchUpdate();
        handler.OnTournamentUpdate();

        Assert.Same(controller, handler.hubController);
        Assert.Equal(0, controller.Confirmations);
    }

    private sealed class Holder : Component
    {
    }

    /// <summary>
    /// Public because `ScriptedTournaments`, itself public, exposes it as a property. The state is
    /// fixed at construction, and apart from the confirmation counter the members are inert.
    /// </summary>
    public sealed class RecordingController(HubState state) : ITournamentHubController
    {
        public int Confirmations { get; private set; }

        public long TournamentId => 5;

        public HubState State => state;

        public HubMatchState MatchState => HubMatchState.Idle;

        public TournamentRecord? Tournament => null;

        public bool IsMatchHandlerInitialized => false;

        public IReadOnlyList<TournamentNotification> PartyInvites => [];

        public void JoinMatch(TournamentMatch match, ITournamentMatchCallbacks handler)
        {
        }

        public void LeaveMatch()
        {
        }

        public void ConfirmUserReady() => Confirmations++;

        public bool IsUserConnectedToMatch(long userId) => false;

        public bool IsUserReadyForMatch(long userId) => false;
    }

    /// <summary>A service whose sends fail as scripted and whose hub reports itself at once or never; it answers inside the call.</summary>
    public class ScriptedTournaments : DispatchProxy
    {
        /// <summary>
        /// Filled in by `Create` after construction, because `DispatchProxy` makes the instance
        /// through a parameterless constructor and no arguments can be passed.
        /// </summary>
        private AppTestHost _host = null!;
        private Queue<int> _errors = null!;
        private bool _hubReports;

        public RecordingController Controller { get; private set; } = null!;

        public List<double> SendTimes { get; } = [];

        public List<byte[]?> Replays { get; } = [];

        public List<string> HubSteps { get; } = [];

        public double Reloaded { get; private set; }

        internal static (ITournamentService Service, ScriptedTournaments Script) Create(AppTestHost host, int[] errors, bool hubReports, HubState state)
        {
            // The proxy returned is one object seen two ways: it implements the service interface
            // and derives from this class, so the cast on the next line reaches the recorder
            // behind the service.
            var service = Create<ITournamentService, ScriptedTournaments>();
            var script = (ScriptedTournaments)(object)service;
            (script._host, script._errors, script._hubReports, script.Controller) = (host, new Queue<int>(errors), hubReports, new RecordingController(state));
            return (service, script);
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            switch (targetMethod!.Name)
            {
                case nameof(ITournamentService.SubmitGameSession):
                    SendTimes.Add(_host.Engine.Time.UnscaledElapsed);
                    Replays.Add(((SubmitGameSessionRequest)args![0]!).Replay);
                    // An empty queue means success. A fifth send in the row with four errors would
                    // therefore be taken and would show up as a wrong result as well as a wrong
                    // count.
                    int code = _errors.Count > 0 ? _errors.Dequeue() : 0;
                    if (code == 0) ((Action<SubmitGameSessionResult>)args[1]!)(new SubmitGameSessionResult(new TournamentGameSession(), false));
                    else ((Action<ServiceError>)args[2]!)(ServiceError.Of(code, "SubmitGameSession: scripted"));
                    break;
                case nameof(ITournamentService.DisconnectHub):
                    HubSteps.Add("DisconnectHub");
                    break;
                case nameof(ITournamentService.ConnectHub):
                    HubSteps.Add("ConnectHub:" + args![0]);
                    // Reports from inside `ConnectHub`, before that call returns, so the
                    // submission must already be prepared to receive the controller when it
                    // connects.
                    if (_hubReports) ((ITournamentHubCallbacks)args[1]!).OnInitialized(Controller);
                    break;
                case nameof(ITournamentService.GetTournament):
                    Reloaded = _host.Engine.Time.UnscaledElapsed;
                    HubSteps.Add("GetTournament:" + ((GetTournamentRequest)args![0]!).TournamentId);
                    ((Action<TournamentRecord>)args[1]!)(new TournamentRecord { Id = 5 });
                    break;
                default:
                    // Any other service call throws, so a new step added to the submission is
                    // noticed here and needs its own case.
                    throw new InvalidOperationException(targetMethod.Name + " is not part of a submission");
            }

            return null;
        }
    }
}
