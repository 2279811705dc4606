/*
 * Checks how entities in a frame become views: a step lets the updater create and tick them, the
 * register keeps the current figures and ball, and a context's relay passes match events to its
 * subscribers. A ViewHarness supplies the live context; tests about several runners build further
 * GameContexts on the same game, so that they share one dispatcher. Changes are made through the
 * frame or the context, and those to the frame show after the next step. Two tests fill a Register
 * of their own to control the order of adding.
 */
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The register and the entity view updater of one context, and the relays of two.</summary>
public sealed class EntityViewTests
{
    [Fact]
    public void Every_figure_and_the_ball_get_a_view_placed_on_the_pitch_plane()
    {
        using var match = new ViewHarness();
        match.Step();

        var register = match.Context.Register!;
        Assert.Equal(4, register.ActivePlayers.Count);
        Assert.NotNull(register.Orb);
        Assert.Same(match.ViewOf(0), register.Player);
        var planar = match.Frame.Get<Quillon.Lockstep.Physics.Transform2D>(match.FigureOf(1)).Position;
        var at = match.ViewOf(1).Transform.Position;
        // A raw value divided by 65536 gives the float, and the plane's Y becomes the scene's Z.
        Assert.Equal((planar.X.RawValue / 65536f, planar.Y.RawValue / 65536f), (at.X, at.Z));
    }

    /// <summary>Two local figure views added in turn: the register's local player is the last one.</summary>
    [Fact]
    public void The_local_figure_view_added_last_is_the_registers_player()
    {
        using var match = new ViewHarness();
        match.Step();
        var (first, second) = (match.ViewOf(0), match.ViewOf(1));
        // Only the second view is initialised again, so the first keeps its local flag and two
        // views are local at once.
        match.Context.LocalPlayer = PlayerRef.FromIndex(1);
        second.ReInitialize();
        Assert.Same(second, match.Context.Register!.Player);
        Assert.True(first.IsLocal && second.IsLocal);

        var register = new Register();
        register.Add(match.GhostOf(0), first.Figure, first);
        register.Add(match.GhostOf(1), second.Figure, second);
        Assert.Same(second, register.Player);
        // Removing the current player leaves none, although the first view is still registered and
        // can be found by its figure. There is no fallback here, unlike for balls.
        register.Remove(second);
        Assert.Null(register.Player);
        Assert.Same(first, register.FindPlayerByFigure(first.Figure));
    }

    [Fact]
    public void Removing_the_ball_view_falls_back_to_the_first_remaining_one()
    {
        using var match = new ViewHarness();
        var engine = match.Match.Driver.Engine;
        var orbs = Enumerable.Range(0, 3).Select(_ => engine.Resources.Instantiate(EntityViewUpdater.BallViewTemplate)!.GetComponent<Orb>()!).ToArray();
        var register = new Register();
        // The refs serve only as keys, 30 to 32, so orbs[1] is found under 31 below. Adding makes
        // the newest ball current, while removing goes back to the oldest one left: the current
        // index runs 2, 0, 1, then none.
        for (int i = 0; i < orbs.Length; i++) register.Add(new EntityRef(30 + i, 1), orbs[i]);
        Assert.Same(orbs[2], register.Orb);

        register.Remove(orbs[2]);
        Assert.Same(orbs[0], register.Orb);
        register.Remove(orbs[0]);
        Assert.Same(orbs[1], register.Orb);
        Assert.Same(orbs[1], register.FindOrbByBall(new EntityRef(31, 1)));
        register.Remove(orbs[1]);
        Assert.Null(register.Orb);
    }

    /// <summary>Hidden and frozen, then ticking again while still hidden: a change of ticking alone reaches no view.</summary>
    [Fact]
    public void Ticking_resumes_without_showing_the_hidden_views()
    {
        using var match = new ViewHarness();
        match.Step();
        var orb = match.Context.Register!.Orb!;
        match.Frame.Get<BallFields>(match.Ball).SecondsPossessedByTeam0 = Quillon.Lockstep.Numerics.FP.FromInt(3);

        // The first argument shows the views, the second lets them tick.
        match.Context.SetActive(false, false);
        // Emptied after the freeze, so that seconds copied earlier cannot pass for new ones. The
        // frame already holds 3 s, and the 0 read after the step shows that nothing was copied.
        orb.OrbStats = new Quillon.Game.Match.OrbStats();
        match.Step();
        Assert.False(orb.SceneObject.ActiveSelf);
        Assert.Equal(0, orb.OrbStats.SecondsPossessedByTeam0.RawValue);

        match.Context.SetActive(false, true);
        match.Step();
        Assert.False(orb.SceneObject.ActiveSelf);
        Assert.All(match.Context.Register.ActivePlayers, p => Assert.False(p.SceneObject.ActiveSelf));
        // The seconds arrive again, 3 s being 3 * 65536 raw, although the object is still
        // inactive: ticking does not depend on being shown.
        Assert.Equal(3 * 65536, orb.OrbStats.SecondsPossessedByTeam0.RawValue);

        match.Context.SetActive(true, true);
        Assert.True(orb.SceneObject.ActiveSelf);
    }

    /// <summary>The ball leaves the frame: its view is deinitialised while its object still lives, then the object goes.</summary>
    [Fact]
    public void A_view_whose_entity_goes_is_deinitialised_before_its_object_is_destroyed()
    {
        using var match = new ViewHarness();
        var probes = new List<Probe>();
        // Registered under the ball view's template name before the first step, so the updater
        // builds a probe when it meets the ball.
        match.Match.Driver.Engine.Resources.RegisterTemplate(EntityViewUpdater.BallViewTemplate, e =>
        {
            var root = new SceneObject("ProbeView", e);
            probes.Add(root.AddComponent<Probe>());
            return root;
        });
        match.Step();
        var probe = Assert.Single(probes);
        Assert.True(probe.Initialized);

        match.Frame.Destroy(match.Ball);
        match.Step();

        Assert.True(probe.WasAliveWhenDeinitialized);
        Assert.False(probe.IsAlive);
        Assert.DoesNotContain(probe, match.Context.EntityUpdater!.Entities);
        // A destroyed view that was still being ticked would raise this count at the next step.
        int ticks = probe.Ticks;
        match.Step();
        Assert.Equal(ticks, probe.Ticks);
    }

    /// <summary>Two runners in one scene: each relay passes on its own runner's events only, the goal too.</summary>
    [Fact]
    public void Each_relay_forwards_only_its_own_runners_events()
    {
        using var match = new ViewHarness();
        // A second context on the same game has its own runner and session but shares the
        // dispatcher. The Game field of an event says which session it belongs to.
        var other = new GameContext(match.Game, new GameInfo { GameConfig = match.Config, PlayerConfig = match.Records[0] });
        var heard = new List<string>();
        match.Context.Events.Subscribe((EventGoal e) => heard.Add("live goal " + e.Team));
        other.Events.Subscribe((EventGoal e) => heard.Add("other goal " + e.Team));
        match.Context.Events.Subscribe((EventBallBounced _) => heard.Add("live bounce"));

        // Four events go through the shared dispatcher and three are heard: the other context has
        // no bounce handler, and its bounce must not reach the live one.
        match.Game.Dispatcher.Raise(new EventGoal { Team = 1, Game = other.Runner!.Session });
        match.Game.Dispatcher.Raise(new EventBallBounced { Game = other.Runner.Session });
        match.Game.Dispatcher.Raise(new EventGoal { Team = 0, Game = match.Session });
        match.Game.Dispatcher.Raise(new EventBallBounced { Game = match.Session });

        Assert.Equal(["other goal 1", "live goal 0", "live bounce"], heard);
    }

    [Fact]
    public void Registering_a_handler_twice_keeps_one_entry_at_the_end()
    {
        using var match = new ViewHarness();
        var heard = new List<string>();
        // Kept in a variable because the second registration has to pass the same delegate;
        // another lambda with the same body would be a different handler.
        Action<EventReplay> first = _ => heard.Add("first");
        Action<EventReplay> second = _ => heard.Add("second");
        var events = match.Context.Events;
        events.Subscribe(first);
        events.Subscribe(second);
        events.Subscribe(first);

        events.OnEventReplay(new EventReplay { Game = match.Session });

        Assert.Equal(["second", "first"], heard);
    }

    /// <summary>
    /// A goal no relay passes on replays the gym's hoop effect once, however many relays hear it; a relay whose
    /// context was torn down hears nothing at all any more, and refuses new handlers.
    /// </summary>
    [Fact]
    public void A_torn_down_relay_does_nothing_and_a_goal_nobody_takes_plays_the_hoop_once()
    {
        using var match = new ViewHarness();
        match.Step();
        var gym = BasketballGym.Instance!;
        var replay = new GameContext(match.Game, new GameInfo { GameConfig = match.Config, PlayerConfig = match.Records[0] });
        var late = new GameContext(match.Game, new GameInfo { GameConfig = match.Config, PlayerConfig = match.Records[0] });
        int heard = 0;
        late.Events.Subscribe((EventGoal _) => heard++);
        late.Deinitialize(false);

        // The goal belongs to a session whose relay was given no handler here, while the live
        // relay listens on the same dispatcher. The count still rises by one for each goal, to 1
        // and then 2.
        match.Game.Dispatcher.Raise(new EventGoal { Team = 1, Game = replay.Runner!.Session });
        Assert.Equal(1, gym.GoalEffects);
        match.Game.Dispatcher.Raise(new EventGoal { Team = 0, Game = replay.Runner.Session });
        Assert.Equal(2, gym.GoalEffects);
        Assert.Equal(0, heard);
        Assert.Throws<InvalidOperationException>(() => late.Events.Subscribe((EventGoal _) => heard++));
    }

    /// <summary>
    /// A bare view that records its own life cycle. Deinitialize notes whether the object was alive
    /// at that very moment, since this cannot be told afterwards; SetActive and Restore do nothing
    /// because the test does not look at them.
    /// </summary>
    private sealed class Probe : Component, IEntity
    {
        public bool Initialized { get; private set; }

        public bool WasAliveWhenDeinitialized { get; private set; }

        public int Ticks { get; private set; }

        public void Initialize(GameContext context, EntityView root) => Initialized = true;

        public void Deinitialize() => WasAliveWhenDeinitialized = IsAlive;

        public void SetActive(bool isActive)
        {
        }

        public void Restore()
        {
        }

        public void Tick() => Ticks++;
    }
}
