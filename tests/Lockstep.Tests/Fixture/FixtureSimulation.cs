/*
 * Gives the tests one shared simulation and a repeatable source of input. Build registers the
 * fixture's types, systems and parsers, Parameters wraps the model for a session, and Script
 * answers the session's polls from ScriptedInput. DelayedRelay calls the same ScriptedInput for
 * remote players, so scripted local and remote inputs follow one pattern.
 */
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>Builds the fixture simulation and drives sessions with scripted inputs.</summary>
public static class FixtureSimulation
{
    public const int Slots = 9;

    public static SimulationModel Build(bool leaky = false, bool throwingSignal = false, int entityCapacity = 32)
    {
        var setup = new SimulationSetup { EntityCapacity = entityCapacity }
            .AddComponent<Mover>(16)
            .AddComponent<Tag>()
            .AddSingleton<Score>()
            .UseInput<FixtureInput>(Slots)
            .UseGlobals<FixtureGlobals>()
            .UseSystems(_ =>
            {
                var list = new List<SystemBase>();
                // The throwing system is listed ahead of MoverSystem, so a failing handler stands
                // before the one that records the player data.
                if (throwingSignal) list.Add(new ThrowingSignalSystem());
                list.Add(new MoverSystem());
                if (leaky) list.Add(new LeakySystem());
                return list;
            });
        setup.Commands.Add<ChatCommand>();
        // The order of registration matches the ids the events return: GoalEvent 0, BounceEvent 1.
        setup.Events.Add<GoalEvent>().Add<BounceEvent>();
        setup.PlayerDataParser = FixturePlayer.Parse;
        setup.RuntimeConfigParser = FixtureRuntimeConfig.Parse;
        return setup.Build();
    }

    /// <summary>The scripted input of a player at a tick: a pseudo-random but fixed pattern.</summary>
    public static FixtureInput ScriptedInput(int player, int tick)
    {
        // Depends on player and tick alone, so asking again gives the same input. Player 0 at tick
        // 0 hashes to 0 and gives X and Y of -3.
        var h = unchecked((uint)(tick * 2654435761u) ^ (uint)(player * 40503));
        h ^= h >> 13;
        // The remainder becomes an int before 3 is taken off, since an unsigned subtraction would
        // wrap below zero; both axes range from -3 to 3.
        return new FixtureInput { X = (sbyte)((int)(h % 7) - 3), Y = (sbyte)((int)((h >> 8) % 7) - 3) };
    }

    /// <summary>
    /// A negative localPlayers makes all players local, while an explicit 0 is kept as 0.
    /// </summary>
    public static SessionStartParameters Parameters(SimulationModel model, int players, DeterministicGameMode mode = DeterministicGameMode.Local, int localPlayers = -1) => new()
    {
        Model = model,
        RuntimeConfig = new FixtureRuntimeConfig { Seed = 7 },
        SessionConfig = new SessionConfig { PlayerCount = players, RollbackWindow = 30 },
        GameMode = mode,
        LocalPlayerCount = localPlayers < 0 ? players : localPlayers,
    };

    /// <summary>Answers every poll with the scripted input.</summary>
    public static void Script(SessionBase session) =>
        session.PollInput += poll => poll.SetInput(ScriptedInput(poll.Player, poll.Tick));

    /// <summary>
    /// Integer division rounds down, so the added microsecond keeps the step from falling short of
    /// a tick: 60 updates a second give 16667, not 16666.
    /// </summary>
    public static long TickMicroseconds(SessionBase session) => 1_000_000 / session.Config.UpdateFPS + 1;
}
