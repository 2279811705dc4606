/*
 * Checks the framework's own part of a frame's globals: field order, generator seeding, session
 * metadata, system and connection bits, and the physics settings taken from a map. Most tests call
 * Start, which builds the fixture model, starts a local session and runs the fixture script on it,
 * then inspect the verified frame. Rollback is imitated by cloning a frame, changing it and
 * copying the clone back, so the clone has to be taken before the change.
 */
using System.Text;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Random;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Snapshots;
using Quillon.Lockstep.Systems;
using Quillon.Lockstep.Tests.Fixture;
using Quillon.Lockstep.Tests.Physics;

namespace Quillon.Lockstep.Tests;

public class FrameworkGlobalsTests
{
    /// <summary>
    /// Makes all the players local. Without a map argument the config carries a default reference,
    /// which leaves the physics settings at zero.
    /// </summary>
    private static SessionBase Start(int seed = 7, int players = 4, AssetDatabase? assets = null, AssetRef map = default)
    {
        var model = FixtureSimulation.Build();
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = model,
            RuntimeConfig = new FixtureRuntimeConfig { Seed = seed, Map = map },
            SessionConfig = new SessionConfig { PlayerCount = players },
            LocalPlayerCount = players,
            Assets = assets,
        }, "LocalPlayer").Session;
        FixtureSimulation.Script(session);
        return session;
    }

    /// <summary>
    /// Prints the globals and keeps the text before the colon on unindented lines. Indented lines
    /// are nested content, and a name repeated on consecutive lines counts once. An unindented line
    /// without a colon makes the slice throw.
    /// </summary>
    private static List<string> FieldNames(Frame frame)
    {
        var text = new StringBuilder();
        var v = new PrintVisitor(text);
        frame.VisitGlobals(ref v);
        var names = new List<string>();
        foreach (var line in text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith(' ')) continue;
            var name = line[..line.IndexOf(':')];
            if (names.Count == 0 || names[^1] != name) names.Add(name);
        }

        return names;
    }

    [Fact]
    public void The_framework_globals_follow_the_game_globals_in_their_fixed_order()
    {
        var names = FieldNames(Start().Verified);
        var ticks = names.IndexOf("Ticks");
        // IndexOf gives -1 for a missing name, and Skip(0) would then compare the whole list, so
        // this fails first and prints the names found.
        Assert.True(ticks >= 0, string.Join(",", names));
        Assert.Equal(
            new[]
            {
                "Map", "PlayerConnections", "DeltaTime", "NavigationRegionMask", "RngSession.State", "RngSession.Increment",
                "BotData.AgentUpdates", "MetaData.PlayerCount", "MetaData.UpdateFPS", "MetaData.StartTick", "EnabledSystems",
                "PhysicsSettings.MaxSpeed", "PhysicsSettings.SubStepTravel", "PhysicsSettings.MaxSubSteps", "PhysicsSettings.ContactSlop",
            },
            names.Skip(ticks + 1));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-123456)]
    [InlineData(0)]
    public void The_generator_is_seeded_from_the_start_parameters(int seed)
    {
        var frame = Start(seed).VerifiedFrame;
        // Equality with a fresh generator also requires that nothing has drawn from it up to this
        // frame.
        Assert.Equal(new RNGSession(seed), frame.FrameworkGlobals.RngSession);
    }

    [Fact]
    public void A_draw_changes_the_checksum_and_rolls_back_with_a_frame_copy()
    {
        var frame = Start().Verified;
        var copy = frame.Clone();
        var before = frame.CalculateChecksum();
        // FrameworkGlobals returns by reference, so the draw advances the generator inside the
        // frame and the checksum sees it.
        var first = frame.FrameworkGlobals.RngSession.Next(0, 1000);
        Assert.NotEqual(before, frame.CalculateChecksum());
        frame.CopyFrom(copy);
        Assert.Equal(before, frame.CalculateChecksum());
        Assert.Equal(first, frame.FrameworkGlobals.RngSession.Next(0, 1000));
    }

    [Fact]
    public void A_snapshot_carries_the_generator_and_metadata()
    {
        var session = Start(seed: 99, players: 3);
        session.RunTicks(20);
        var frame = session.Verified;
        // One extra draw moves the generator on, so a target that was merely seeded again would
        // not match.
        frame.FrameworkGlobals.RngSession.NextUInt();
        var target = new Frame(frame.Model);
        FrameSnapshot.Restore(FrameSnapshot.Serialize(frame), target);
        ref var g = ref target.FrameworkGlobals;
        Assert.Equal(frame.FrameworkGlobals.RngSession, g.RngSession);
        Assert.Equal(3, g.MetaData.PlayerCount);
        Assert.Equal(60, g.MetaData.UpdateFPS);
    }

    [Fact]
    public void Enabled_systems_live_in_the_bit_set_and_roll_back_with_the_frame()
    {
        var session = Start();
        var frame = session.Verified;
        var mover = frame.FindSystem<MoverSystem>()!;
        // The system's RuntimeIndex is its position in the bit set.
        Assert.True(frame.FrameworkGlobals.EnabledSystems.IsSet(mover.RuntimeIndex));
        var copy = frame.Clone();
        frame.SetSystemEnabled(mover, false);
        Assert.False(frame.FrameworkGlobals.EnabledSystems.IsSet(mover.RuntimeIndex));
        Assert.False(frame.IsSystemEnabled(mover));
        frame.CopyFrom(copy);
        Assert.True(frame.IsSystemEnabled(mover));
    }

    [Fact]
    public void The_connection_system_keeps_one_bit_per_present_player()
    {
        var setup = new SimulationSetup { EntityCapacity = 8 }
            .UseInput<FixtureInput>(FixtureSimulation.Slots)
            .UseSystems(_ => new SystemBase[] { new PlayerConnectedSystem() });
        var session = SessionRunner.Start(new SessionStartParameters
        {
            Model = setup.Build(),
            RuntimeConfig = new FixtureRuntimeConfig { Seed = 1 },
            SessionConfig = new SessionConfig { PlayerCount = 5 },
            LocalPlayers = new[] { 1, 3 },
        }, "LocalPlayer").Session;
        session.RunTicks(2);
        // Slot 0 is the leftmost character, so local players 1 and 3 set the second and fourth.
        // The nine characters show that the width does not follow PlayerCount, which is 5.
        Assert.Equal("010100000", session.VerifiedFrame.FrameworkGlobals.PlayerConnections.ToString());
    }

    [Fact]
    public void The_map_s_stepping_rules_are_copied_into_the_globals()
    {
        var assets = new AssetDatabase();
        PhysicsMapLoader.LoadInto(assets, PhysicsTestData.DataFile(), PhysicsTestWorld.MapPath);
        var map = assets.FindByPath<PhysicsMap>(PhysicsTestWorld.MapPath)!;
        // The config holds only a reference to the map, so the session needs the same database the
        // map was loaded into.
        var frame = Start(assets: assets, map: map.Ref).VerifiedFrame;
        var settings = frame.FrameworkGlobals.PhysicsSettings;
        Assert.Equal(map.Settings.MaxSpeed, settings.MaxSpeed);
        Assert.Equal(map.Settings.MaxSubSteps, settings.MaxSubSteps);
        Assert.Equal(map.Settings.ContactSlop, settings.ContactSlop);
        // Rules out a map of zeros, for which the equalities above would prove nothing.
        Assert.True(settings.MaxSubSteps > 0);

        var bare = Start().VerifiedFrame.FrameworkGlobals.PhysicsSettings;
        Assert.Equal(0, bare.MaxSubSteps);
    }
}
