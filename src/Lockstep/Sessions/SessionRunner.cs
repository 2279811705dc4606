/*
 * Picks the session class from the parameters' game mode, builds it and pairs it with its ids;
 * running state and shutdown go straight to that session, so the two cannot disagree.
 */
namespace Quillon.Lockstep.Sessions;

/// <summary>Starts the session kind the parameters ask for and keeps it with its ids.</summary>
public sealed class SessionRunner
{
    private SessionRunner(string id, string clientId, SessionBase session)
    {
        Id = id;
        ClientId = clientId;
        Session = session;
    }

    public string Id { get; }

    public string ClientId { get; }

    public SessionBase Session { get; }

    public bool IsRunning => !Session.IsShutDown;

    public static SessionRunner Start(SessionStartParameters parameters, string clientId)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // Arms are tried in order, so the guarded Local arm stays first: SyncTestTicks of 5 gives
        // a SyncTestSession, 0 or less a LocalSession.
        SessionBase session = parameters.GameMode switch
        {
            DeterministicGameMode.Local when parameters.SyncTestTicks > 0 => new SyncTestSession(parameters),
            DeterministicGameMode.Local => new LocalSession(parameters),
            DeterministicGameMode.Replay => new ReplaySession(parameters),
            DeterministicGameMode.Online or DeterministicGameMode.Spectating => new OnlineSession(parameters),
            _ => throw new ArgumentOutOfRangeException(nameof(parameters), parameters.GameMode, "SessionRunner.Start: unknown game mode"),
        };
        return new SessionRunner(parameters.RunnerId, clientId, session);
    }

    /// <summary>
    /// Final for this runner: later updates of the session return at once, so playing again takes a
    /// new Start.
    /// </summary>
    public void Shutdown() => Session.Shutdown();

    public override string ToString() => Id;
}
