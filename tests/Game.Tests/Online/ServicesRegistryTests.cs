/*
 * Exercises the static service registry against an in-process app host. A test registers
 * scene-object templates under the service paths, calls Services.Initialize, and then reads the
 * outcome from three places: the registry's static properties, the host's event names and the
 * captured log lines. The registry, the log and the call list are static, so the constructor
 * prepares the log, list and templates before each test. Nested service subclasses stand behind
 * some templates to make one step fail or to record the teardown order.
 */
using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Online;

using Services = Darevev.Services;

/// <summary>The registry of the four online services: made once from their templates, each step guarded and reported.</summary>
public sealed class ServicesRegistryTests
{
    /// <summary>
    /// Static because the recording services are made by type inside a template and hold no
    /// reference to the test instance.
    /// </summary>
    private static readonly List<string> Calls = [];

    private readonly AppTestHost _host = new();
    private readonly CaptureLineSink _lines = new();

    public ServicesRegistryTests()
    {
        // xUnit makes a new instance for each test, but this list outlives it; without the
        // clearing, names from an earlier teardown would join the next comparison.
        Calls.Clear();
        Log.Reset(_lines, _host.WallClock);
        ServiceTemplates.Register(_host.Engine);
        _host.Engine.Scenes.Register("Elsewhere", _ => { });
    }

    /// <summary>
    /// Evaluated anew at each read, so it covers events up to the assertion. The second condition
    /// is what lets in a name such as SERVICES_Chat_ERROR, which has no PHOTON in it.
    /// </summary>
    private IEnumerable<string> ServiceEvents => _host.EventNames.Where(name => name.Contains("PHOTON", StringComparison.Ordinal) || name.StartsWith("SERVICES_", StringComparison.Ordinal));

    [Fact]
    public void Two_calls_make_each_service_once_and_report_the_steps_in_order()
    {
        Services.Initialize();
        var realtime = Services.Realtime;
        Services.Initialize();

        Assert.True(Services.IsInitialized);
        Assert.Same(realtime, Services.Realtime);
        // Five names after two calls: one for each service and one for the wiring. A second call
        // that repeated any step would lengthen the list.
        Assert.Equal(["LOADAPP_PHOTON_REALTIME", "LOADAPP_PHOTON_CHAT", "LOADAPP_PHOTON_TEAM", "LOADAPP_PHOTON_MATCHMAKING", "LOADAPP_PHOTON_SETSERVICES"], ServiceEvents);
        Assert.Single(_host.Engine.FindObjectsOfType<Darevev.Chat>());
        Assert.Same(Services.Chat, Services.Team!.ChatService);
    }

    [Fact]
    public void The_services_keep_across_a_scene_change()
    {
        Services.Initialize();
        var before = (Services.Realtime, Services.Chat, Services.Team, Services.Matchmaking);

        _host.Engine.Scenes.LoadScene("Elsewhere");
        // The load is given two frames to take effect before the active scene and the services are
        // checked.
        _host.Frame();
        _host.Frame();

        Assert.Equal("Elsewhere", _host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(before, (Services.Realtime, Services.Chat, Services.Team, Services.Matchmaking));
        // Equal references alone would not prove survival, since the registry could still hold a
        // component whose scene object was destroyed.
        Assert.True(Services.Chat!.IsAlive);
    }

    [Fact]
    public void A_service_that_throws_is_reported_the_others_are_still_made_and_the_missing_wiring_is_logged_without_throwing()
    {
        // Takes the place of the Chat template the constructor registered; the other three stay as
        // they were.
        _host.Engine.Resources.RegisterTemplate(ServiceTemplates.Chat, engine =>
        {
            var root = new SceneObject("Chat", engine);
            root.AddComponent<ThrowingChat>();
            return root;
        });

        Services.Initialize();

        // The failure is caught per service: the error stands where LOADAPP_PHOTON_CHAT would be,
        // and Team and Matchmaking still follow. LOADAPP_PHOTON_SETSERVICES is absent because the
        // wiring needs all four.
        Assert.Equal(["LOADAPP_PHOTON_REALTIME", "SERVICES_Chat_ERROR", "LOADAPP_PHOTON_TEAM", "LOADAPP_PHOTON_MATCHMAKING"], ServiceEvents);
        Assert.NotNull(_host.Events.Single(e => e.Name == "SERVICES_Chat_ERROR")["error"]);
        // The component was created before its Initialize threw, yet the registry does not expose
        // it.
        Assert.Null(Services.Chat);
        Assert.NotNull(Services.Team);
        Assert.NotNull(Services.Matchmaking);
        Assert.False(Services.IsInitialized);
        Assert.Contains(_lines.Lines, line => line.Kind == "error" && line.Line.Contains("[Core]", StringComparison.Ordinal) && line.Line.Contains("missing Chat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_template_is_logged_not_reported_as_made_and_the_next_call_replaces_what_the_first_made()
    {
        // A second host with no Team template, since the constructor gave all four to the first.
        // Events and objects are read from this one from here on.
        var missing = new AppTestHost();
        Log.Reset(_lines, missing.WallClock);
        missing.Engine.Resources.RegisterTemplate(ServiceTemplates.Realtime, engine => Holder<Darevev.Realtime>(engine));
        missing.Engine.Resources.RegisterTemplate(ServiceTemplates.Chat, engine => Holder<Darevev.Chat>(engine));
        missing.Engine.Resources.RegisterTemplate(ServiceTemplates.Matchmaking, engine => Holder<Darevev.Matchmaking>(engine));

        Services.Initialize();
        Assert.False(Services.IsInitialized);
        Assert.Null(Services.Team);
        Assert.Contains(_lines.Lines, line => line.Kind == "error" && line.Line.Contains("Missing service Team at Services/Team!", StringComparison.Ordinal));
        Assert.DoesNotContain("LOADAPP_PHOTON_TEAM", missing.EventNames);
        Assert.Equal(["LOADAPP_PHOTON_REALTIME", "LOADAPP_PHOTON_CHAT", "LOADAPP_PHOTON_MATCHMAKING"], missing.EventNames.Where(name => name.StartsWith("LOADAPP_PHOTON", StringComparison.Ordinal)));
        var firstChat = Services.Chat!;

        missing.Engine.Resources.RegisterTemplate(ServiceTemplates.Team, engine => Holder<Darevev.Team>(engine));
        Services.Initialize();
        // Runs a frame before the liveness check and the counts, so that the replaced objects can
        // leave the engine.
        missing.Frame();

        Assert.True(Services.IsInitialized);
        // An incomplete registry starts over on the next call, so Realtime is reported by both
        // calls, 1 + 1 = 2. Team is reported only by the second, the first having found no
        // template.
        Assert.Equal(2, missing.EventNames.Count(name => name == "LOADAPP_PHOTON_REALTIME"));
        Assert.Equal(1, missing.EventNames.Count(name => name == "LOADAPP_PHOTON_TEAM"));
        Assert.Contains("LOADAPP_PHOTON_SETSERVICES", missing.EventNames);
        Assert.False(firstChat.IsAlive);
        // One of each shows that the first call's objects are gone from the engine, not merely
        // dropped by the registry.
        Assert.Equal([1, 1, 1, 1], new[]
        {
            missing.Engine.FindObjectsOfType<Darevev.Realtime>().Count(), missing.Engine.FindObjectsOfType<Darevev.Chat>().Count(),
            missing.Engine.FindObjectsOfType<Darevev.Team>().Count(), missing.Engine.FindObjectsOfType<Darevev.Matchmaking>().Count(),
        });
        Assert.True(Services.Chat!.IsAlive);
        Assert.Same(Services.Chat, Services.Team!.ChatService);
    }

    [Fact]
    public void Taking_the_services_down_goes_from_the_last_made_to_the_first_and_a_new_start_makes_new_ones()
    {
        _host.Engine.Resources.RegisterTemplate(ServiceTemplates.Realtime, engine => Holder<RecordingRealtime>(engine));
        _host.Engine.Resources.RegisterTemplate(ServiceTemplates.Chat, engine => Holder<RecordingChat>(engine));
        _host.Engine.Resources.RegisterTemplate(ServiceTemplates.Team, engine => Holder<RecordingTeam>(engine));
        _host.Engine.Resources.RegisterTemplate(ServiceTemplates.Matchmaking, engine => Holder<RecordingMatchmaking>(engine));
        Services.Initialize();
        var first = Services.Chat!;

        Services.Deinitialize();
        _host.Frame();
        Services.Initialize();

        // The reverse of the creation order. Only the one Deinitialize call adds names; the
        // Initialize after it adds none.
        Assert.Equal(["Matchmaking", "Team", "Chat", "Realtime"], Calls);
        Assert.False(first.IsAlive);
        Assert.NotSame(first, Services.Chat);
        Assert.True(Services.IsInitialized);
    }

    private static SceneObject Holder<T>(Quillon.Engine.GameEngine engine)
        where T : Component, new()
    {
        var root = new SceneObject(typeof(T).Name, engine);
        root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// Naming IService again re-implements the interface, so a call through it reaches the throwing
    /// method here instead of the one inherited from Chat.
    /// </summary>
    private sealed class ThrowingChat : Darevev.Chat, IService
    {
        void IService.Initialize() => throw new InvalidOperationException("the chat client could not be made");

        /// <summary>
        /// Calls the inherited public method; an explicit implementation cannot be reached by its
        /// simple name, so this does not recurse.
        /// </summary>
        void IService.Deinitialize() => Deinitialize();
    }

    /// <summary>
    /// Like the three recorders below, it passes Initialize on, so the service is really set up,
    /// but replaces the teardown with a note of its name.
    /// </summary>
    private sealed class RecordingRealtime : Darevev.Realtime, IService
    {
        void IService.Initialize() => Initialize();

        void IService.Deinitialize() => Calls.Add("Realtime");
    }

    private sealed class RecordingChat : Darevev.Chat, IService
    {
        void IService.Initialize() => Initialize();

        void IService.Deinitialize() => Calls.Add("Chat");
    }

    private sealed class RecordingTeam : Darevev.Team, IService
    {
        void IService.Initialize() => Initialize();

        void IService.Deinitialize() => Calls.Add("Team");
    }

    private sealed class RecordingMatchmaking : Darevev.Matchmaking, IService
    {
        void IService.Initialize() => Initialize();

        void IService.Deinitialize() => Calls.Add("Matchmaking");
    }
}
