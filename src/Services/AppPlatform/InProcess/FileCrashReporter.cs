/*
 * Turns exceptions into crash files, either through a direct Report call or, between Start and
 * Stop, through the process-wide events for unhandled exceptions and unobserved task failures. One
 * lock guards the subscription state and the writing, so reports from several threads are written
 * one after another.
 */
using System.Globalization;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.AppPlatform.InProcess;

/// <summary>Writes each unhandled exception, in full, to its own file in a folder of the data folder.</summary>
public sealed class FileCrashReporter : ICrashReporter
{
    private readonly string _folder;
    private readonly IServiceClock _clock;
    private readonly ILogSink _log;
    private readonly object _gate = new();
    /// <summary>
    /// Counts reports of this instance, including those whose write failed, so file numbers can
    /// have gaps.
    /// </summary>
    private int _sequence;
    private bool _started;

    public FileCrashReporter(string folder, IServiceClock? clock = null, ILogSink? log = null)
    {
        _folder = folder ?? throw new ArgumentNullException(nameof(folder));
        _clock = clock ?? SystemServiceClock.Instance;
        _log = log ?? NullLogSink.Instance;
    }

    public string Folder => _folder;

    public void Start()
    {
        lock (_gate)
        {
            // Makes repeated calls harmless: a second subscription would write each crash twice,
            // and one Stop would remove only one of them.
            if (!_started)
            {
                _started = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
            }
        }
    }

    public void Stop()
    {
        lock (_gate)
        {
            if (_started)
            {
                _started = false;
                AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
                TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
            }
        }
    }

    public string? Report(Exception exception, bool fatal)
    {
        if (exception is null)
        {
            return null;
        }

        lock (_gate)
        {
            var now = _clock.UtcNow;
            _sequence++;
            // The number keeps two reports of the same millisecond apart; an instance's third
            // report ends in "-3.txt".
            var path = Path.Combine(_folder, $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{_sequence.ToString(CultureInfo.InvariantCulture)}.txt");
            try
            {
                Directory.CreateDirectory(_folder);
                File.WriteAllText(path, $"time: {now.ToString("O", CultureInfo.InvariantCulture)}\nfatal: {(fatal ? "yes" : "no")}\n\n{exception}\n");
                return path;
            }
            catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException)
            {
                _log.Write(ServiceLogLevel.Error, "CrashReporter", $"Writing the crash report \"{path}\" failed: {writeFailure.Message}");
                return null;
            }
        }
    }

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        // The runtime hands the thrown object over as a plain object, so anything that is not an
        // Exception is passed by.
        if (args.ExceptionObject is Exception exception)
        {
            Report(exception, args.IsTerminating);
        }
    }

    /// <summary>
    /// Raised when a failed task is collected without its exception having been looked at. The
    /// process goes on by default, hence not fatal.
    /// </summary>
    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args) => Report(args.Exception, fatal: false);
}
