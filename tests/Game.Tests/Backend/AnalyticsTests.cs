/*
 * Checks how AnalyticsManager turns one LogEvent call into a copy for each of three services:
 * events, engine and app platform. The constructor hands the manager three recorders that share
 * one callback queue, and the tests then read back what each recorder kept. The test framework
 * builds a new instance for each test, so neither events nor forced failures carry over. Events
 * are recorded by the time LogEvent returns. The test for reported failures also pumps the queue
 * before it looks at the log.
 */
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Quillon.Services.Analytics;
using Quillon.Services.Analytics.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Game.Tests.Backend;

public sealed class AnalyticsTests
{
    /// <summary>
    /// The manager is not handed this host, yet its messages are read from the host's log. Field
    /// initialisers run before the constructor body, so the host exists before the manager is
    /// built.
    /// </summary>
    private readonly AppTestHost _host = new();
    private readonly CallbackQueue _queue = new();
    private readonly RecordingEventsAnalytics _events;
    private readonly EngineAnalyticsRecorder _engine;
    private readonly AppPlatformAnalyticsRecorder _app;
    private readonly AnalyticsManager _analytics;

    public AnalyticsTests()
    {
        _events = new RecordingEventsAnalytics(_queue);
        _engine = new EngineAnalyticsRecorder(_queue);
        _app = new AppPlatformAnalyticsRecorder(_queue);
        _analytics = new AnalyticsManager(_events, _engine, _app);
    }

    /// <summary>
    /// Only the first two pieces of each split survive. "c:3:4:5" becomes c=3, and
    /// "error:System.Exception: boom" loses " boom". A text with no colon gives a single piece and
    /// is left out, while "k:" and ":value" do split in two and are kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "error:System.Exception: boom" }, "error=System.Exception")]
    [InlineData(new[] { "ErrorMessage:no colon here" }, "ErrorMessage=no colon here")]
    [InlineData(new[] { "no colon", "a:b" }, "a=b")]
    [InlineData(new[] { "k:" }, "k=")]
    [InlineData(new[] { ":value" }, "=value")]
    [InlineData(new[] { "a:1", "b:2", "c:3:4:5" }, "a=1|b=2|c=3")]
    [InlineData(new string[0], "")]
    public void Parameters_split_at_every_colon_into_key_and_value(string[] parameters, string expected)
    {
        _analytics.LogEvent("NEW_GAME", parameters);

        var sent = Assert.Single(_events.Events);
        // Joining in enumeration order also pins the order of the parameters, which must match the
        // order they were passed in.
        Assert.Equal(expected, string.Join("|", sent.Parameters.Select(p => p.Key + "=" + p.Value)));
        var engine = Assert.Single(_engine.Events);
        Assert.Equal(expected, string.Join("|", engine.Parameters.Select(p => p.Key + "=" + p.Value)));
        var app = Assert.Single(_app.Events);
        Assert.Equal("NEW_GAME", app.Name);
        // The app platform copy carries none of the caller's parameters. In each row, even the one
        // with no input, it holds the same single "value" entry.
        Assert.Equal([new AnalyticsParameter("value", 0.00001)], app.Parameters);
    }

    [Fact]
    public void No_parameters_at_all_still_reach_all_three_services()
    {
        _analytics.LogEvent("NEW_SESSION");

        Assert.Empty(Assert.Single(_events.Events).Parameters);
        Assert.Empty(Assert.Single(_engine.Events).Parameters);
        Assert.Single(_app.Events);
        Assert.True(_host.Log.Contains("AnalyticsManager: event NEW_SESSION"));
    }

    [Fact]
    public void A_repeated_key_reaches_all_three_services_with_the_later_value_and_a_warning()
    {
        // "error" comes first and last with another key between, so the overwrite must leave
        // "step" untouched.
        _analytics.LogEvent("LOADAPP_SERVICE_ERROR", ["error:first", "step:2", "error:second"]);

        Assert.Equal("second", Assert.Single(_events.Events).Parameters["error"]);
        Assert.Equal("second", Assert.Single(_engine.Events).Parameters["error"]);
        Assert.Equal("2", _events.Events[0].Parameters["step"]);
        Assert.Single(_app.Events);
        Assert.True(Logged("\"error\" is given twice"));
    }

    [Fact]
    public void A_missing_parameter_is_left_out_and_the_event_still_goes_out()
    {
        // The null sits between two good entries, so a count of 2 shows that the entry after it is
        // still read.
        _analytics.LogEvent("NEW_GAME", ["a:1", null!, "b:2"]);

        Assert.Equal(2, Assert.Single(_events.Events).Parameters.Count);
        Assert.Single(_engine.Events);
        Assert.Single(_app.Events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_failing_service_loses_only_its_own_copy(int failing)
    {
        // The failure is set on one recorder per row, and that recorder then keeps no event. With
        // failing = 1 the counts are 1, 0, 1.
        var failure = ServiceError.Of(ServiceErrorCode.AnalyticsWriteFailed, "LogEvent: the disk is full");
        switch (failing)
        {
            case 0:
                _events.FailWith = failure;
                break;
            case 1:
                _engine.FailWith = failure;
                break;
            default:
                _app.FailWith = failure;
                break;
        }

        _analytics.LogEvent("WON_GAME", ["totalWins:1"]);
        // Runs the waiting callbacks, so that the failure has reached the manager and its log
        // before the log is checked.
        _queue.Pump();

        Assert.Equal(failing == 0 ? 0 : 1, _events.Events.Count);
        Assert.Equal(failing == 1 ? 0 : 1, _engine.Events.Count);
        Assert.Equal(failing == 2 ? 0 : 1, _app.Events.Count);
        Assert.True(Logged("the disk is full"));
    }

    [Fact]
    public void A_service_that_throws_does_not_stop_the_others()
    {
        // Needs a manager of its own, because the shared one was built with the recording events
        // service. The throwing service comes first, so an exception that escaped would keep the
        // event from the other two.
        var analytics = new AnalyticsManager(new ThrowingEventsAnalytics(), _engine, _app);

        analytics.LogEvent("WON_GAME", ["totalWins:1"]);

        Assert.Single(_engine.Events);
        Assert.Single(_app.Events);
        Assert.True(Logged("events analytics failed: the service fell over"));
    }

    [Fact]
    public void Initialize_starts_the_session_with_the_build_version_and_leaves_no_breadcrumb()
    {
        _analytics.Initialize();

        Assert.Equal("V_146011001", _events.VersionName);
        // IsType fails on null as well as on another type, so this also proves that a session was
        // started.
        var session = Assert.IsType<EventsAnalyticsSession>(_events.Session);
        Assert.Equal(6000, session.ContinueSessionMillis);
        Assert.Equal(EventsAnalyticsLogLevel.Verbose, session.LogLevel);
        Assert.True(session.CrashReporting && session.IncludeBackgroundSessionsInMetrics && session.Logging);
        Assert.Equal(string.Empty, session.ApiKey);
        Assert.Empty(_events.Breadcrumbs);
    }

    /// <summary>
    /// Looks for a part of a line, so a test need not know the text the manager puts around it.
    /// </summary>
    private bool Logged(string part) => _host.Log.Messages.Any(line => line.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Fails by throwing out of LogEvent itself, so neither callback is ever invoked. That takes a
    /// different path through the manager than a failure reported through onError.
    /// </summary>
    private sealed class ThrowingEventsAnalytics : IEventsAnalytics
    {
        public int Pump() => 0;

        public void SetVersionName(string versionName)
        {
        }

        public void StartSession(EventsAnalyticsSession session)
        {
        }

        public void LeaveBreadcrumb(string text)
        {
        }

        public void LogEvent(EventsAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError)
            => throw new InvalidOperationException("the service fell over");
    }
}
