/*
 * Checks the analytics sinks: one that appends JSON lines to a file, and recorders that keep
 * events in memory. The sinks of a test share one CallbackQueue, so receipts and errors reach the
 * test only when it pumps that queue. The tests cover what is written and in what order, how a
 * failing sink leaves the others alone, and what happens before a session starts.
 */
using System.Text.Json;
using Quillon.Services.Analytics;
using Quillon.Services.Analytics.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Analytics;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly RecordingLogSink _log = new();
    private readonly CallbackQueue _queue;

    public AnalyticsSinkTests()
    {
        // Built in the constructor because it needs the log, and a field initializer cannot refer
        // to another instance field.
        _queue = new CallbackQueue(_log);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_events_file_gets_one_json_line_per_event_and_breadcrumb_and_never_the_api_key()
    {
        const string apiKey = "ABCDEFGHIJ0123456789";
        var sink = new EventsFileAnalytics(_folder.File("analytics/events.jsonl"), _queue, log: _log);
        // Set before the session starts, so that the session line already carries the version, as
        // the check on all lines below requires.
        sink.SetVersionName("V_146011001");
        sink.StartSession(new EventsAnalyticsSession { ApiKey = apiKey });
        sink.LeaveBreadcrumb("asdf");
        var receipts = new List<AnalyticsReceipt>();
        sink.LogEvent(new EventsAnalyticsEvent("NEW_SESSION", new Dictionary<string, string>()), receipts.Add, null);
        // The quotation marks in the message test JSON escaping: the value must come back
        // unchanged when the line is parsed.
        sink.LogEvent(new EventsAnalyticsEvent("PLAYFAB_LOGIN_ERROR", new Dictionary<string, string> { ["error"] = "ServiceUnavailable", ["ErrorMessage"] = "down \"now\"" }), receipts.Add, null);

        // Receipts are queued and not delivered inside LogEvent; they arrive with the pump, in the
        // order of the calls.
        Assert.Empty(receipts);
        _queue.Pump();
        Assert.Equal(["NEW_SESSION", "PLAYFAB_LOGIN_ERROR"], receipts.Select(receipt => receipt.EventName));

        var text = File.ReadAllText(sink.FilePath);
        // A first byte of '{' proves that the file starts without a byte order mark, which could
        // upset a reader that takes it line by line.
        Assert.Equal((byte)'{', File.ReadAllBytes(sink.FilePath)[0]);
        Assert.DoesNotContain(apiKey, text);
        // Parsing each line on its own fails the test if an entry is spread over several lines or
        // is not valid JSON.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Equal(["session", "breadcrumb", "event", "event"], lines.Select(line => line.GetProperty("kind").GetString()));
        Assert.Equal("asdf", lines[1].GetProperty("name").GetString());
        Assert.All(lines, line => Assert.Equal("V_146011001", line.GetProperty("version").GetString()));
        // Index 3 is the second event, after the session, the breadcrumb and the first event.
        Assert.Equal("down \"now\"", lines[3].GetProperty("parameters").GetProperty("ErrorMessage").GetString());
    }

    [Fact]
    public void A_failing_sink_loses_only_its_own_copy_and_says_so_on_its_error_callback()
    {
        // A folder standing at the file's path makes every write to it fail, which gives a real
        // I/O error without a mock.
        Directory.CreateDirectory(_folder.File("blocked.jsonl"));
        var events = new EventsFileAnalytics(_folder.File("blocked.jsonl"), _queue, log: _log);
        events.StartSession(new EventsAnalyticsSession());
        var engine = new EngineAnalyticsRecorder(_queue);
        var platform = new AppPlatformAnalyticsRecorder(_queue);
        var failures = new List<ServiceError>();
        var receipts = new List<AnalyticsReceipt>();

        // The same event goes to all three sinks with the same two callbacks, so the totals show
        // how many succeeded and how many failed.
        events.LogEvent(new EventsAnalyticsEvent("WON_GAME", new Dictionary<string, string> { ["champ"] = "0" }), receipts.Add, failures.Add);
        engine.SendCustomEvent(new EngineAnalyticsEvent("WON_GAME", new Dictionary<string, object?> { ["champ"] = "0" }), receipts.Add, failures.Add);
        platform.LogEvent(new AppPlatformAnalyticsEvent("WON_GAME", [new AnalyticsParameter("value", 0.00001)]), receipts.Add, failures.Add);
        Assert.Empty(failures);
        _queue.Pump();

        var failure = Assert.Single(failures);
        Assert.Equal(ServiceErrorCode.AnalyticsWriteFailed, failure.Code);
        // Three calls give one failure and two receipts: the file sink's trouble does not reach
        // the engine and platform recorders.
        Assert.Equal(2, receipts.Count);
        Assert.Equal("WON_GAME", Assert.Single(engine.Events).Name);
        // Compared exactly, so a small number must be kept as it was given, without rounding or
        // conversion to text.
        Assert.Equal(0.00001, Assert.Single(Assert.Single(platform.Events).Parameters).Value);
        Assert.Contains(_log.Lines, line => line.Level == ServiceLogLevel.Warning && line.Message.Contains("WON_GAME"));
    }

    /// <summary>
    /// Names the switch cases in Count; "platform" is handled by its default branch.
    /// </summary>
    public static TheoryData<string> Recorders => new() { "events", "engine", "platform" };

    [Theory]
    [MemberData(nameof(Recorders))]
    public void A_recorder_told_to_fail_keeps_nothing_and_reports_the_error(string kind)
    {
        var error = ServiceError.Of(ServiceErrorCode.ServiceUnavailable, "analytics down");
        var failures = new List<ServiceError>();
        // Builds the chosen recorder with FailWith set, logs one event, pumps the queue so that
        // the error is delivered, and returns how many events were kept. The recorders are handled
        // case by case because their event types and method names differ.
        int Count()
        {
            switch (kind)
            {
                case "events":
                    var events = new RecordingEventsAnalytics(_queue) { FailWith = error };
                    events.LogEvent(new EventsAnalyticsEvent("E", new Dictionary<string, string>()), null, failures.Add);
                    _queue.Pump();
                    return events.Events.Count;
                case "engine":
                    var engine = new EngineAnalyticsRecorder(_queue) { FailWith = error };
                    engine.SendCustomEvent(new EngineAnalyticsEvent("E", new Dictionary<string, object?>()), null, failures.Add);
                    _queue.Pump();
                    return engine.Events.Count;
                default:
                    var platform = new AppPlatformAnalyticsRecorder(_queue) { FailWith = error };
                    platform.LogEvent(new AppPlatformAnalyticsEvent("E", []), null, failures.Add);
                    _queue.Pump();
                    return platform.Events.Count;
            }
        }

        // Count has to run first, since it is what fills failures for the next assertion.
        Assert.Equal(0, Count());
        Assert.Equal(error, Assert.Single(failures));
    }

    [Fact]
    public void An_event_before_the_session_started_is_refused_not_written()
    {
        // StartSession is left out on purpose. The event is then refused through the error
        // callback, and not even an empty file is created.
        var sink = new EventsFileAnalytics(_folder.File("early.jsonl"), _queue);
        ServiceError? failure = null;

        sink.LogEvent(new EventsAnalyticsEvent("EARLY", new Dictionary<string, string>()), null, error => failure = error);
        _queue.Pump();

        Assert.Equal(ServiceErrorCode.AnalyticsNotStarted, failure!.Code);
        Assert.False(File.Exists(sink.FilePath));
    }

    [Fact]
    public void The_recording_sink_keeps_session_breadcrumbs_and_events_in_order()
    {
        var sink = new RecordingEventsAnalytics(_queue);
        sink.SetVersionName("V_1");
        sink.StartSession(new EventsAnalyticsSession { ContinueSessionMillis = 6000 });
        sink.LeaveBreadcrumb("asdf");
        sink.LogEvent(new EventsAnalyticsEvent("A", new Dictionary<string, string>()), null, null);
        sink.LogEvent(new EventsAnalyticsEvent("B", new Dictionary<string, string> { ["k"] = "v" }), null, null);

        Assert.Equal("V_1", sink.VersionName);
        // The session is kept as given, so its settings can be read back from the sink.
        Assert.Equal(6000, sink.Session!.ContinueSessionMillis);
        Assert.Equal(["asdf"], sink.Breadcrumbs);
        Assert.Equal(["A", "B"], sink.Events.Select(e => e.Name));
        // The session's text must not print the key as a property: the sample key begins with A,
        // so a plain printout would contain this fragment.
        Assert.DoesNotContain("ApiKey = A", new EventsAnalyticsSession { ApiKey = "ABCDEFGHIJ0123456789" }.ToString());
    }
}
