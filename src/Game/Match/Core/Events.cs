/*
 * Narrows the scene-wide stream of simulation events to those of one context's runner and hands
 * them to that context's views. Construction enters one handler per event type in the dispatcher
 * shared by the scene; such an entry calls the matching OnEvent method, which checks for listeners
 * and for the raising session before it invokes the C# event. A goal that fails this check may
 * start the gym's hoop effect instead, claimed through the dispatcher so that several relays don't
 * repeat it. The relay works from construction until Deinitialize, after which Subscribe throws
 * while Unsubscribe can still be called.
 */
using Quillon.Lockstep.Events;
using Quillon.Simulation.Match.Events;

namespace Zozaz;

/// <summary>
/// One context's relay of the simulation's fourteen events. The scene's dispatcher hands every runner's events to
/// every relay; a relay passes an event on to the views that registered with it only when its own runner raised
/// it, so the live views never hear an instant replay's goal. Views register through <c>Subscribe</c>, which holds
/// a handler at most once, at the end of its list.
/// </summary>
public sealed class Events
{
    /// <summary>
    /// Null once Deinitialize has run; IsAlive also covers a controller whose scene object is gone
    /// while this reference remains.
    /// </summary>
    private Game? _game;
    /// <summary>
    /// Asked for its runner at each event, not once here: GameContext builds its relay before it
    /// assigns Runner, so a runner cached in the constructor would be null.
    /// </summary>
    private readonly GameContext _context;
    /// <summary>
    /// Held apart from _game so that goals can be claimed and entries removed without going through
    /// the controller.
    /// </summary>
    private readonly EventDispatcher _dispatcher;

    public Events(Game game, GameContext context)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _context = context;
        _dispatcher = game.Dispatcher;
        // The relay is the owner, the key by which RemoveAll finds these entries again; the
        // controller is the listener, whose end makes the dispatcher drop them. The casts rely on
        // the dispatcher calling an entry only for events with its ID, so the ID and the cast type
        // on a line must belong together.
        _dispatcher.Subscribe(EventGameplayReady.ID, this, game, e => OnEventGameplayReady((EventGameplayReady)e));
        _dispatcher.Subscribe(EventGameplayWarmup.ID, this, game, e => OnEventGameplayWarmup((EventGameplayWarmup)e));
        _dispatcher.Subscribe(EventGameplayStarted.ID, this, game, e => OnEventGameplayStarted((EventGameplayStarted)e));
        _dispatcher.Subscribe(EventGameplayPaused.ID, this, game, e => OnEventGameplayPaused((EventGameplayPaused)e));
        _dispatcher.Subscribe(EventGameplayResumed.ID, this, game, e => OnEventGameplayResumed((EventGameplayResumed)e));
        _dispatcher.Subscribe(EventGameplayFinished.ID, this, game, e => OnEventGameplayFinished((EventGameplayFinished)e));
        _dispatcher.Subscribe(EventGameplayLateJoin.ID, this, game, e => OnEventGameplayLateJoin((EventGameplayLateJoin)e));
        _dispatcher.Subscribe(EventGameplaySwitchTeam.ID, this, game, e => OnEventGameplaySwitchTeam((EventGameplaySwitchTeam)e));
        _dispatcher.Subscribe(EventGoal.ID, this, game, e => OnEventGoal((EventGoal)e));
        _dispatcher.Subscribe(EventReplay.ID, this, game, e => OnEventReplay((EventReplay)e));
        _dispatcher.Subscribe(EventBallHitWall.ID, this, game, e => OnEventBallHitWall((EventBallHitWall)e));
        _dispatcher.Subscribe(EventBallHitLaunch.ID, this, game, e => OnEventBallHitLaunch((EventBallHitLaunch)e));
        _dispatcher.Subscribe(EventBallBounced.ID, this, game, e => OnEventBallBounced((EventBallBounced)e));
        _dispatcher.Subscribe(EventBallHitRim.ID, this, game, e => OnEventBallHitRim((EventBallHitRim)e));
    }

    /// <summary>
    /// A direct += bypasses both the controller check and the single-entry rule of Subscribe.
    /// Direct removal is fine: Game.EndContext takes its handlers off this way before it tears the
    /// context down.
    /// </summary>
    public event Action<EventGameplayReady>? OnGameplayReady;

    public event Action<EventGameplayWarmup>? OnGameplayWarmup;

    public event Action<EventGameplayStarted>? OnGameplayStarted;

    public event Action<EventGameplayPaused>? OnGameplayPaused;

    public event Action<EventGameplayResumed>? OnGameplayResumed;

    public event Action<EventGameplayFinished>? OnGameplayFinished;

    /// <summary>
    /// Game's handler named OnGameplayLateJoin isn't held here: it takes an EventGameplayReady, so
    /// Subscribe files it under OnGameplayReady.
    /// </summary>
    public event Action<EventGameplayLateJoin>? OnGameplayLateJoin;

    public event Action<EventGameplaySwitchTeam>? OnGameplaySwitchTeam;

    public event Action<EventGoal>? OnGoal;

    public event Action<EventReplay>? OnReplay;

    public event Action<EventBallHitWall>? OnBallHitWall;

    public event Action<EventBallHitLaunch>? OnBallHitLaunch;

    public event Action<EventBallBounced>? OnBallBounced;

    public event Action<EventBallHitRim>? OnBallHitRim;

    /// <summary>Whether the relay still has its controller, so that views may register.</summary>
    public bool IsAlive => _game is { IsAlive: true };

    /// <summary>
    /// The handler's parameter type picks the overload and so the list. Removing before adding
    /// keeps a handler single and moves it to the end: with A, B registered, subscribing A again
    /// gives B, A. Equality is that of delegates, same target and same method.
    /// </summary>
    public void Subscribe(Action<EventGameplayReady> handler)
    {
        RequireGame();
        OnGameplayReady -= handler;
        OnGameplayReady += handler;
    }

    /// <summary>
    /// Needs no live controller, so a view may leave after the context was torn down; removing a
    /// handler that isn't listed changes nothing.
    /// </summary>
    public void Unsubscribe(Action<EventGameplayReady> handler) => OnGameplayReady -= handler;

    public void Subscribe(Action<EventGameplayWarmup> handler)
    {
        RequireGame();
        OnGameplayWarmup -= handler;
        OnGameplayWarmup += handler;
    }

    public void Unsubscribe(Action<EventGameplayWarmup> handler) => OnGameplayWarmup -= handler;

    public void Subscribe(Action<EventGameplayStarted> handler)
    {
        RequireGame();
        OnGameplayStarted -= handler;
        OnGameplayStarted += handler;
    }

    public void Unsubscribe(Action<EventGameplayStarted> handler) => OnGameplayStarted -= handler;

    public void Subscribe(Action<EventGameplayPaused> handler)
    {
        RequireGame();
        OnGameplayPaused -= handler;
        OnGameplayPaused += handler;
    }

    public void Unsubscribe(Action<EventGameplayPaused> handler) => OnGameplayPaused -= handler;

    public void Subscribe(Action<EventGameplayResumed> handler)
    {
        RequireGame();
        OnGameplayResumed -= handler;
        OnGameplayResumed += handler;
    }

    public void Unsubscribe(Action<EventGameplayResumed> handler) => OnGameplayResumed -= handler;

    public void Subscribe(Action<EventGameplayFinished> handler)
    {
        RequireGame();
        OnGameplayFinished -= handler;
        OnGameplayFinished += handler;
    }

    public void Unsubscribe(Action<EventGameplayFinished> handler) => OnGameplayFinished -= handler;

    public void Subscribe(Action<EventGameplayLateJoin> handler)
    {
        RequireGame();
        OnGameplayLateJoin -= handler;
        OnGameplayLateJoin += handler;
    }

    public void Unsubscribe(Action<EventGameplayLateJoin> handler) => OnGameplayLateJoin -= handler;

    public void Subscribe(Action<EventGameplaySwitchTeam> handler)
    {
        RequireGame();
        OnGameplaySwitchTeam -= handler;
        OnGameplaySwitchTeam += handler;
    }

    public void Unsubscribe(Action<EventGameplaySwitchTeam> handler) => OnGameplaySwitchTeam -= handler;

    /// <summary>
    /// Having a listener here also changes how the runner's own goals are treated: OnEventGoal then
    /// calls the list and returns before the gym effect.
    /// </summary>
    public void Subscribe(Action<EventGoal> handler)
    {
        RequireGame();
        OnGoal -= handler;
        OnGoal += handler;
    }

    public void Unsubscribe(Action<EventGoal> handler) => OnGoal -= handler;

    public void Subscribe(Action<EventReplay> handler)
    {
        RequireGame();
        OnReplay -= handler;
        OnReplay += handler;
    }

    public void Unsubscribe(Action<EventReplay> handler) => OnReplay -= handler;

    /// <summary>
    /// A handler added while this event is being delivered waits for the next one, since the
    /// running invocation keeps the list it began with.
    /// </summary>
    public void Subscribe(Action<EventBallHitWall> handler)
    {
        RequireGame();
        OnBallHitWall -= handler;
        OnBallHitWall += handler;
    }

    public void Unsubscribe(Action<EventBallHitWall> handler) => OnBallHitWall -= handler;

    public void Subscribe(Action<EventBallHitLaunch> handler)
    {
        RequireGame();
        OnBallHitLaunch -= handler;
        OnBallHitLaunch += handler;
    }

    public void Unsubscribe(Action<EventBallHitLaunch> handler) => OnBallHitLaunch -= handler;

    public void Subscribe(Action<EventBallBounced> handler)
    {
        RequireGame();
        OnBallBounced -= handler;
        OnBallBounced += handler;
    }

    public void Unsubscribe(Action<EventBallBounced> handler) => OnBallBounced -= handler;

    public void Subscribe(Action<EventBallHitRim> handler)
    {
        RequireGame();
        OnBallHitRim -= handler;
        OnBallHitRim += handler;
    }

    public void Unsubscribe(Action<EventBallHitRim> handler) => OnBallHitRim -= handler;

    /// <summary>
    /// Public because Game also calls it directly on a reconnect: it sends warmup, ready and
    /// started, in that order, with Game set to the runner's session, without which IsOwn would
    /// reject them.
    /// </summary>
    public void OnEventGameplayReady(EventGameplayReady e)
    {
        // With no listener the session check is skipped. Handlers run in list order, and an
        // exception from one keeps the later ones from being called.
        if (OnGameplayReady != null && IsOwn(e)) OnGameplayReady(e);
    }

    public void OnEventGameplayWarmup(EventGameplayWarmup e)
    {
        if (OnGameplayWarmup != null && IsOwn(e)) OnGameplayWarmup(e);
    }

    public void OnEventGameplayStarted(EventGameplayStarted e)
    {
        if (OnGameplayStarted != null && IsOwn(e)) OnGameplayStarted(e);
    }

    public void OnEventGameplayPaused(EventGameplayPaused e)
    {
        if (OnGameplayPaused != null && IsOwn(e)) OnGameplayPaused(e);
    }

    public void OnEventGameplayResumed(EventGameplayResumed e)
    {
        if (OnGameplayResumed != null && IsOwn(e)) OnGameplayResumed(e);
    }

    public void OnEventGameplayFinished(EventGameplayFinished e)
    {
        if (OnGameplayFinished != null && IsOwn(e)) OnGameplayFinished(e);
    }

    public void OnEventGameplayLateJoin(EventGameplayLateJoin e)
    {
        if (OnGameplayLateJoin != null && IsOwn(e)) OnGameplayLateJoin(e);
    }

    public void OnEventGameplaySwitchTeam(EventGameplaySwitchTeam e)
    {
        if (OnGameplaySwitchTeam != null && IsOwn(e)) OnGameplaySwitchTeam(e);
    }

    public void OnEventReplay(EventReplay e)
    {
        if (OnReplay != null && IsOwn(e)) OnReplay(e);
    }

    public void OnEventBallHitWall(EventBallHitWall e)
    {
        if (OnBallHitWall != null && IsOwn(e)) OnBallHitWall(e);
    }

    public void OnEventBallHitLaunch(EventBallHitLaunch e)
    {
        if (OnBallHitLaunch != null && IsOwn(e)) OnBallHitLaunch(e);
    }

    public void OnEventBallBounced(EventBallBounced e)
    {
        if (OnBallBounced != null && IsOwn(e)) OnBallBounced(e);
    }

    public void OnEventBallHitRim(EventBallHitRim e)
    {
        if (OnBallHitRim != null && IsOwn(e)) OnBallHitRim(e);
    }

    /// <summary>
    /// A goal of another runner (the live relay hearing an instant replay's), or one nobody here listens for, replays
    /// the gym's hoop effect for the side that scored last; one goal plays it once, however many relays hear it.
    /// </summary>
    public void OnEventGoal(EventGoal e)
    {
        if (OnGoal != null && IsOwn(e))
        {
            OnGoal(e);
            return;
        }

        // The gym is tested first so that a goal isn't claimed when there is no gym to show it. If
        // the goal is event 42, the first relay to get here sets the claim to 42 and plays the
        // effect; a second relay asking during event 42 gets false.
        if (BasketballGym.Instance is { } gym && _dispatcher.ClaimOnce())
        {
            gym.Goal(-1);
        }
    }

    /// <summary>Empties every handler list and leaves the scene's dispatcher; the relay hears nothing more.</summary>
    public void Deinitialize()
    {
        // May run while an event is being handed out: the dispatcher blanks this relay's entries
        // at once, so later ones aren't called, and shortens its list when the outermost Raise
        // ends. A second call finds nothing left to remove.
        ClearCallbacks();
        _dispatcher.RemoveAll(this);
        _game = null;
    }

    /// <summary>Empties every handler list, keeping the controller.</summary>
    public void ClearCallbacks()
    {
        // The dispatcher entries stay, so views can register again afterwards. A new event type
        // needs its line here too, or its handlers would outlive the teardown.
        OnGameplayReady = null;
        OnGameplayWarmup = null;
        OnGameplayStarted = null;
        OnGameplayPaused = null;
        OnGameplayResumed = null;
        OnGameplayFinished = null;
        OnGameplayLateJoin = null;
        OnGameplaySwitchTeam = null;
        OnGoal = null;
        OnReplay = null;
        OnBallHitWall = null;
        OnBallHitLaunch = null;
        OnBallBounced = null;
        OnBallHitRim = null;
    }

    /// <summary>
    /// Compares session references, not IDs or frame numbers. Without a runner the answer is false,
    /// so an event that arrives before the context has its runner is not passed on.
    /// </summary>
    private bool IsOwn(FrameEvent e) => _context.Runner is { } runner && ReferenceEquals(e.Game, runner.Session);

    private void RequireGame()
    {
        // Throwing makes a late registration visible; otherwise the view would sit in a list that
        // the dispatcher no longer feeds.
        if (!IsAlive)
        {
            throw new InvalidOperationException("Events.Subscribe: the relay has no controller any more (its context was torn down)");
        }
    }
}
