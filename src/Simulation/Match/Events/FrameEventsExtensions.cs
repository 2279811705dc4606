/*
 * Gives the simulation typed methods for raising match and ball events, and registers their kinds.
 * Each raiser asks FrameEvents.Raise for an instance and hands back what it gets. The three kinds
 * with data, late join, team switch and goal, are filled only after Raise has returned an
 * instance. AddGameEvents lists the kinds for an EventRegistry.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Events;

namespace Quillon.Simulation.Match.Events;

/// <summary>
/// One raiser per event kind. The match events (0 to 9) answer null in a predicted frame, where
/// they are not raised; the ball events are raised in every simulated frame.
/// </summary>
public static class FrameEventsExtensions
{
    public static EventGameplayReady? GameplayReady(this FrameEvents events) => events.Raise<EventGameplayReady>();

    public static EventGameplayWarmup? GameplayWarmup(this FrameEvents events) => events.Raise<EventGameplayWarmup>();

    public static EventGameplayStarted? GameplayStarted(this FrameEvents events) => events.Raise<EventGameplayStarted>();

    public static EventGameplayPaused? GameplayPaused(this FrameEvents events) => events.Raise<EventGameplayPaused>();

    public static EventGameplayResumed? GameplayResumed(this FrameEvents events) => events.Raise<EventGameplayResumed>();

    public static EventGameplayFinished? GameplayFinished(this FrameEvents events) => events.Raise<EventGameplayFinished>();

    public static EventGameplayLateJoin? GameplayLateJoin(this FrameEvents events, PlayerRef player)
    {
        var e = events.Raise<EventGameplayLateJoin>();
        // Raise may answer null, so the player is written only to a real instance, and callers
        // must expect null too.
        if (e != null)
        {
            e.player = player;
        }

        return e;
    }

    public static EventGameplaySwitchTeam? GameplaySwitchTeam(this FrameEvents events, PlayerRef player)
    {
        var e = events.Raise<EventGameplaySwitchTeam>();
        if (e != null)
        {
            e.player = player;
        }

        return e;
    }

    public static EventGoal? Goal(this FrameEvents events, int team, EntityRef instigator)
    {
        var e = events.Raise<EventGoal>();
        if (e != null)
        {
            // Both values feed the event's identity hash, so the hash describes this goal only
            // once the two fields are set.
            e.Team = team;
            e.Instigator = instigator;
        }

        return e;
    }

    public static EventReplay? Replay(this FrameEvents events) => events.Raise<EventReplay>();

    public static EventBallHitWall? BallHitWall(this FrameEvents events) => events.Raise<EventBallHitWall>();

    public static EventBallHitLaunch? BallHitLaunch(this FrameEvents events) => events.Raise<EventBallHitLaunch>();

    public static EventBallBounced? BallBounced(this FrameEvents events) => events.Raise<EventBallBounced>();

    public static EventBallHitRim? BallHitRim(this FrameEvents events) => events.Raise<EventBallHitRim>();

    /// <summary>Registers the 14 event kinds, ids 0 to 13.</summary>
    public static void AddGameEvents(this EventRegistry registry)
    {
        // The chain runs in id order, from GameplayReady with 0 to BallHitRim with 13. A new event
        // kind needs an ID of its own, a raiser above and an entry here.
        registry.Add<EventGameplayReady>().Add<EventGameplayWarmup>().Add<EventGameplayStarted>()
            .Add<EventGameplayPaused>().Add<EventGameplayResumed>().Add<EventGameplayFinished>()
            .Add<EventGameplayLateJoin>().Add<EventGameplaySwitchTeam>().Add<EventGoal>().Add<EventReplay>()
            .Add<EventBallHitWall>().Add<EventBallHitLaunch>().Add<EventBallBounced>().Add<EventBallHitRim>();
    }
}
