/*
 * Serves settings from JSON through two dictionaries: a fetch fills the fetched one on a worker
 * thread, and Activate copies it into the active one that the getters read. A fetch passes the
 * throttle check, then the cache check, and only then reads the files. Its callbacks run on that
 * worker, while an activation's result goes through the callback queue that Pump drains. One lock
 * guards the dictionaries, the key list, the fetch info and the throttle time; file reads and
 * fetch callbacks run outside it.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.RemoteConfiguration.InProcess;

/// <summary>
/// Remote configuration published as a JSON file of keys to numbers or texts, optionally with a second file whose
/// values win (one title's own values over the shared ones); a missing second file is no error. A file that
/// cannot be read fails the fetch with a logged error and leaves the values in force, so the game runs on its defaults.
/// The cache lives in memory: every run starts from the defaults until its first activation.
/// </summary>
public sealed class FileRemoteConfiguration : IRemoteConfiguration
{
    private const string LogSource = "RemoteConfig";

    private readonly string _path;
    private readonly string? _overridePath;
    private readonly CallbackQueue _queue;
    private readonly IServiceClock _clock;
    private readonly ILogSink _log;
    private readonly object _gate = new();
    /// <summary>
    /// A successful fetch replaces this whole, so a failed one leaves the earlier values ready to
    /// activate. Keys are case-sensitive.
    /// </summary>
    private Dictionary<string, RemoteValue> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Each activation builds a new list instead of changing this one, so a list already handed out
    /// by Keys stays as it was.
    /// </summary>
    private List<string> _activeKeys = [];
    private RemoteFetchInfo _info = RemoteFetchInfo.Never;
    private DateTime? _throttleUntil;

    public FileRemoteConfiguration(string path, CallbackQueue queue, IServiceClock? clock = null, ILogSink? log = null, string? overridePath = null)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _overridePath = overridePath;
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _clock = clock ?? SystemServiceClock.Instance;
        _log = log ?? NullLogSink.Instance;
    }

    public RemoteFetchInfo LastFetchInfo
    {
        get
        {
            lock (_gate)
            {
                return _info;
            }
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _activeKeys;
            }
        }
    }

    /// <summary>Makes fetches fail as throttled until the given time; how tests play the service's throttle.</summary>
    public void ThrottleUntil(DateTime? endUtc)
    {
        lock (_gate)
        {
            _throttleUntil = endUtc;
        }
    }

    public int Pump() => _queue.Pump();

    public void Fetch(RemoteFetchRequest request, Action<RemoteFetchResult>? onCompleted, Action<ServiceError>? onError)
    {
        var expiry = request?.CacheExpiration ?? RemoteFetchRequest.DefaultCacheExpiration;
        lock (_gate)
        {
            // Set before the worker starts, so that its final status cannot be overwritten by
            // Pending. The time of the last successful fetch is kept, because the cache check in
            // FetchNow needs it.
            _info = _info with { Status = RemoteFetchStatus.Pending, FailureReason = RemoteFetchFailureReason.None };
        }

        Task.Run(() =>
        {
            var (result, error) = FetchNow(expiry);
            try
            {
                if (error is null)
                {
                    onCompleted?.Invoke(result!);
                }
                else
                {
                    onError?.Invoke(error);
                }
            }
            catch (Exception exception)
            {
                // Nothing awaits the task, so without this log an exception from a caller's
                // callback would go unnoticed.
                _log.Write(ServiceLogLevel.Error, LogSource, "A fetch completion threw: " + exception);
            }
        });
    }

    public void Activate(Action<RemoteActivateResult>? onResult, Action<ServiceError>? onError)
    {
        bool changed;
        lock (_gate)
        {
            // The count catches removed keys, which the pair check alone would miss: with a and b
            // active and only an equal a fetched, every fetched pair matches but 1 differs from 2.
            // Before any successful fetch both sides are empty and the result is unchanged.
            changed = _fetched.Count != _active.Count || _fetched.Any(pair => !_active.TryGetValue(pair.Key, out var value) || value != pair.Value);
            _active = new Dictionary<string, RemoteValue>(_fetched, StringComparer.Ordinal);
            _activeKeys = _active.Keys.OrderBy(key => key, StringComparer.Ordinal).ToList();
        }

        _queue.PostResult(onResult, new RemoteActivateResult(changed));
    }

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            return key is not null && _active.TryGetValue(key, out var value) ? value : RemoteValue.Unknown;
        }
    }

    private (RemoteFetchResult? Result, ServiceError? Error) FetchNow(TimeSpan expiry)
    {
        var now = _clock.UtcNow;
        lock (_gate)
        {
            // Checked before the cache, so a throttled fetch fails even when fresh values are
            // held. The end time itself is no longer throttled.
            if (_throttleUntil is { } until && now < until)
            {
                _info = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Throttled, until, _info.FetchTimeUtc);
                return (null, ServiceError.Of(ServiceErrorCode.RemoteConfigurationThrottled, "Fetch: throttled until " + until.ToString("u", CultureInfo.InvariantCulture)));
            }

            // With a last fetch at 10:00 and an expiry of 10 minutes, a fetch at 10:05 is answered
            // from the cache with the 10:00 time, and one at 10:10 reads the files again.
            if (_info.FetchTimeUtc is { } last && now - last < expiry)
            {
                _info = _info with { Status = RemoteFetchStatus.Success, FailureReason = RemoteFetchFailureReason.None };
                return (new RemoteFetchResult(true, last), null);
            }
        }

        // Read without the lock, so getters do not wait for the disk.
        var read = Read(_path);
        if (read.Error is null && _overridePath is not null && File.Exists(_overridePath))
        {
            var overrides = Read(_overridePath);
            // A second file that exists but cannot be read fails the whole fetch; the first file's
            // values are not used alone.
            read = overrides.Error is not null ? overrides : (Merge(read.Values!, overrides.Values!), null);
        }

        lock (_gate)
        {
            if (read.Error is not null)
            {
                _info = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, null, _info.FetchTimeUtc);
                _log.Write(ServiceLogLevel.Error, LogSource, read.Error.ToString());
                return (null, read.Error);
            }

            // The getters see none of this until Activate. The recorded time was taken before the
            // files were read, so the cache age counts from there.
            _fetched = read.Values!;
            _info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, null, now);
            return (new RemoteFetchResult(false, now), null);
        }
    }

    private static (Dictionary<string, RemoteValue>? Values, ServiceError? Error) Read(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the top level must be an object of keys to values, found " + document.RootElement.ValueKind);
            }

            var values = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A key that appears twice keeps its later value. Numbers keep their spelling as
                // text: 1.50 gives the number 1.5 and the text "1.50".
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.Number => new RemoteValue(property.Value.GetDouble(), property.Value.GetRawText(), RemoteValueSource.Remote),
                    JsonValueKind.String => FromText(property.Value.GetString() ?? ""),
                    JsonValueKind.True => new RemoteValue(1, "true", RemoteValueSource.Remote),
                    JsonValueKind.False => new RemoteValue(0, "false", RemoteValueSource.Remote),
                    _ => throw new FormatException($"the value of \"{property.Name}\" must be a number, a text or a truth value, found {property.Value.ValueKind}"),
                };
            }

            return (values, null);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            return (null, ServiceError.Of(ServiceErrorCode.RemoteConfigurationUnreadable, $"Fetch: reading the remote configuration \"{path}\" failed: {exception.Message}"));
        }
    }

    private static Dictionary<string, RemoteValue> Merge(Dictionary<string, RemoteValue> values, Dictionary<string, RemoteValue> overrides)
    {
        // Changes the first dictionary in place, which Read has just built and nothing else holds
        // yet. Values a=1, b=2 with an override b=3 become a=1, b=3.
        foreach (var (key, value) in overrides)
        {
            values[key] = value;
        }

        return values;
    }

    /// <summary>
    /// The text is kept as written whatever the number becomes: "2.5" gives 2.5, while "fast",
    /// "1,5" and "NaN" give 0. The invariant culture makes the result the same on every machine.
    /// </summary>
    private static RemoteValue FromText(string text) =>
        new(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) ? number : 0, text, RemoteValueSource.Remote);
}
