/*
 * Checks the in-process app platform's dependency check and the crash reporter that writes
 * exceptions to files. The first must answer on another thread and provide a default app only when
 * dependencies are available. The second must write one complete file per exception, and must
 * answer null when it cannot write.
 */
using Quillon.Services.AppPlatform;
using Quillon.Services.AppPlatform.InProcess;
using Quillon.Services.Tests.Support;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.AppPlatform;

public sealed class AppPlatformTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public void The_dependency_check_answers_from_a_worker_thread(DependencyStatus answer, bool hasApp)
    {
        var platform = new InProcessAppPlatform(answer);
        // Carries the answer and the thread it came on back to the test. The error callback sets
        // an exception, so an unexpected error ends the wait at once and does not leave it
        // hanging.
        var done = new TaskCompletionSource<(DependencyStatus Status, int Thread)>();

        platform.CheckAndFixDependencies(status => done.SetResult((status, Environment.CurrentManagedThreadId)), error => done.SetException(new InvalidOperationException(error.ToString())));

        var (status, thread) = Waiting.For(done.Task);
        Assert.Equal(answer, status);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(hasApp, platform.DefaultApp is not null);
    }

    [Fact]
    public void The_crash_reporter_writes_each_exception_in_full_to_its_own_file()
    {
        var reporter = new FileCrashReporter(_folder.File("crashes"), new ManualServiceClock(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc)));
        Exception thrown;
        try
        {
            // Really thrown, not just constructed, because only a thrown exception has a stack
            // trace, and the test looks for this method's name in the report.
            throw new InvalidOperationException("the match view broke", new FormatException("inner cause"));
        }
        catch (InvalidOperationException exception)
        {
            thrown = exception;
        }

        var first = reporter.Report(thrown, fatal: false);
        // The handler is called directly, as raising a real unhandled exception would end the test
        // process. isTerminating: true becomes "fatal: yes" in the file.
        reporter.OnUnhandledException(this, new UnhandledExceptionEventArgs(new ArgumentException("unhandled"), isTerminating: true));

        // Both reports are made at the same clock time, so their names must still differ and must
        // sort in the order they were written.
        var files = Directory.GetFiles(_folder.File("crashes")).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, files.Count);
        Assert.Equal(first, files[0]);
        var text = File.ReadAllText(files[0]);
        Assert.Contains("the match view broke", text);
        Assert.Contains("inner cause", text);
        Assert.Contains(nameof(The_crash_reporter_writes_each_exception_in_full_to_its_own_file), text);
        Assert.Contains("fatal: yes", File.ReadAllText(files[1]));
    }

    [Fact]
    public void A_crash_report_that_cannot_be_written_answers_null_instead_of_throwing()
    {
        // A plain file takes the place of the folder, so no report can be created inside it.
        File.WriteAllText(_folder.File("not-a-folder"), "");
        var log = new RecordingLogSink();
        var reporter = new FileCrashReporter(_folder.File("not-a-folder"), log: log);

        Assert.Null(reporter.Report(new InvalidOperationException("x"), fatal: true));
        // The failure is not silent: it leaves exactly one log line.
        Assert.Single(log.Lines);
    }
}
