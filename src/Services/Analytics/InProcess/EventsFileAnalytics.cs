/*
 * Appends analytics to a local file, one JSON object per line, for session starts, breadcrumbs and
 * events alike. The three calls meet in TryWrite, which holds the lock while it checks the
 * session, builds the line and appends it. LogEvent turns the result into a receipt or an error on
 * the callback queue, so its callbacks wait for Pump although the write has already happened.
 * StartSession must come before the first event; the version name is best set before that, as each
 * line carries the value of its moment.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Analytics.InProcess;

/// <summary>
/// The events-analytics service as a file of JSON lines, one per event or breadcrumb, in the data folder.
/// A write that fails reaches only this sink's error callback and the log; the API key is never written.
/// </summary>
public sealed class EventsFileAnalytics : IEventsAnalytics
{
    private const string LogSource = "Analytics";

    // JSON lines start with their brace: a byte-order mark would make the first line unreadable to line readers.
    private static readonly Encoding FileEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly string _path;
    private readonly CallbackQueue _queue;
    private readonly IServiceClock _clock;
    private readonly ILogSink _log;
    private readonly object _gate = new();
    /// <summary>
    /// Made once per instance, so a second StartSession goes on writing the same id.
    /// </summary>
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private string _versionName = "";
    /// <summary>
    /// Null until StartSession, and that null is what makes TryWrite refuse events.
    /// </summary>
    private EventsAnalyticsSession? _session;

    public EventsFileAnalytics(string path, CallbackQueue queue, IServiceClock? clock = null, ILogSink? log = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _clock = clock ?? SystemServiceClock.Instance;
        _log = log ?? NullLogSink.Instance;
    }

    public string FilePath => _path;

    public int Pump() => _queue.Pump();

    public void SetVersionName(string versionName)
    {
        lock (_gate)
        {
            _versionName = versionName ?? "";
        }
    }

    public void StartSession(EventsAnalyticsSession session)
    {
        lock (_gate)
        {
            _session = session ?? new EventsAnalyticsSession();
        }

        // Marks the start in the file. A failed write is only logged, and the session still counts
        // as started.
        TryWrite("session", "", null, out _);
    }

    /// <summary>
    /// Needs no session and has no callback, so a failure shows only in the log.
    /// </summary>
    public void LeaveBreadcrumb(string text) => TryWrite("breadcrumb", text ?? "", null, out _);

    public void LogEvent(EventsAnalyticsEvent analyticsEvent, Action<AnalyticsReceipt>? onResult, Action<ServiceError>? onError)
    {
        if (analyticsEvent is null || string.IsNullOrEmpty(analyticsEvent.Name))
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.InvalidParams, "LogEvent: the event or its name is missing"));
            return;
        }

        if (TryWrite("event", analyticsEvent.Name, analyticsEvent.Parameters, out var error))
        {
            _queue.PostResult(onResult, new AnalyticsReceipt(analyticsEvent.Name, _clock.UtcNow));
        }
        else
        {
            // TryWrite sets the error on each path that returns false, so it is not null here.
            _queue.PostError(onError, error!);
        }
    }

    private bool TryWrite(string kind, string name, IReadOnlyDictionary<string, string>? parameters, out ServiceError? error)
    {
        error = null;
        // Keeps lines from different threads whole and in order, and guards the session and
        // version that they read.
        lock (_gate)
        {
            if (kind == "event" && _session is null)
            {
                error = ServiceError.Of(ServiceErrorCode.AnalyticsNotStarted, $"LogEvent: \"{name}\" came before the session was started");
                return false;
            }

            try
            {
                // The path is made full first, so that a bare file name yields the current
                // directory instead of an empty folder.
                var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                File.AppendAllText(_path, Line(kind, name, parameters), FileEncoding);
                return true;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                error = ServiceError.Of(ServiceErrorCode.AnalyticsWriteFailed, $"LogEvent: writing \"{name}\" to \"{_path}\" failed: {exception.Message}");
                _log.Write(ServiceLogLevel.Warning, LogSource, error.ToString());
                return false;
            }
        }
    }

    /// <summary>
    /// Called with the lock held, since it reads the version name. Line breaks inside values are
    /// escaped by the JSON writer, so the one added at the end is the only one and a record stays
    /// on one line.
    /// </summary>
    private string Line(string kind, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read: disposing the writer is what
        // flushes its last bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("session", _sessionId);
            writer.WriteString("version", _versionName);
            writer.WriteString("kind", kind);
            writer.WriteString("name", name);
            // Session and breadcrumb lines pass null and have no "parameters" property, while an
            // event with an empty map gets an empty object.
            if (parameters is not null)
            {
                writer.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    writer.WriteString(key, value);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
