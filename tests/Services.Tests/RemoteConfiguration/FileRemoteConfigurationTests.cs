/*
 * Checks remote configuration read from a JSON file, from fetch through activation to the getters.
 * A fetch answers on another thread, but its values stay hidden until an activation, whose answer
 * arrives when the callback queue is pumped. The helpers at the end wrap those two steps, so most
 * tests write a file, call FetchAndWait or FetchError, then Activate, then read values. The
 * temporary folder, queue, log and manual clock are shared by the steps of one test, and the clock
 * decides how old a fetch is.
 */
using Quillon.Services.Calls;
using Quillon.Services.RemoteConfiguration;
using Quillon.Services.RemoteConfiguration.InProcess;
using Quillon.Services.Tests.Support;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.RemoteConfiguration;

public sealed class FileRemoteConfigurationTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly ManualServiceClock _clock = new(new DateTime(2025, 6, 1, 8, 0, 0, DateTimeKind.Utc));
    private readonly RecordingLogSink _log = new();
    private readonly CallbackQueue _queue;

    public FileRemoteConfigurationTests()
    {
        // Built here because a field initializer cannot refer to another instance field such as
        // _log.
        _queue = new CallbackQueue(_log);
    }

    private string ConfigPath => _folder.File("remote-config.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Getters_read_the_defaults_before_activation_and_the_fetched_values_after()
    {
        File.WriteAllText(ConfigPath, "{ \"min_win_percentage\": 45, \"cus_item_sale_logo\": \"a,b\", \"low_graphics\": true }");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);

        FetchAndWait(config);
        // The fetch has succeeded by now, yet nothing shows before the activation.
        Assert.Equal(RemoteValue.Unknown, config.GetValue("min_win_percentage"));
        Assert.Empty(config.Keys);

        var changed = Activate(config);

        Assert.True(changed);
        // A number keeps its text form beside it. Text that is no number, such as "a,b", reads as
        // 0, and true reads as 1.
        Assert.Equal(new RemoteValue(45, "45", RemoteValueSource.Remote), config.GetValue("min_win_percentage"));
        Assert.Equal(new RemoteValue(0, "a,b", RemoteValueSource.Remote), config.GetValue("cus_item_sale_logo"));
        Assert.Equal(1, config.GetValue("low_graphics").NumberValue);
        Assert.Equal(RemoteValue.Unknown, config.GetValue("not_published"));
        // The keys are expected in alphabetical order, which differs from their order in the file.
        Assert.Equal(["cus_item_sale_logo", "low_graphics", "min_win_percentage"], config.Keys);
        // Nothing was fetched since the last activation, so this one reports no change.
        Assert.False(Activate(config));
    }

    /// <summary>
    /// With the title's own file present its 1 replaces the shared 0; without it the shared 0
    /// stands. The timeout appears only in the shared file, so 7 must come through in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 1, "7")]
    [InlineData(false, 0, "7")]
    public void A_titles_own_file_wins_over_the_shared_values_and_is_no_error_when_missing(bool present, double tutorialDisabled, string shared)
    {
        File.WriteAllText(ConfigPath, "{ \"startup_tutorial_disabled\": 0, \"ftue_timeout\": 7 }");
        string own = _folder.File("remote-config.basketball.json");
        if (present)
        {
            File.WriteAllText(own, "{ \"startup_tutorial_disabled\": 1 }");
        }

        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log, own);
        FetchAndWait(config);
        Activate(config);

        Assert.Equal(tutorialDisabled, config.GetValue("startup_tutorial_disabled").NumberValue);
        Assert.Equal(shared, config.GetValue("ftue_timeout").StringValue);
        Assert.Equal(RemoteFetchStatus.Success, config.LastFetchInfo.Status);
    }

    [Fact]
    public void The_fetch_completes_off_the_main_thread_and_the_activation_answers_on_the_pumping_thread()
    {
        File.WriteAllText(ConfigPath, "{ \"rew_ad_tokens\": -3 }");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);
        var mainThread = Environment.CurrentManagedThreadId;
        var fetchThread = new TaskCompletionSource<int>();
        // No managed thread has the id -1, so this value means the activation has not answered
        // yet.
        var activated = -1;

        config.Fetch(RemoteFetchRequest.Default, _ =>
        {
            // Activation is requested from the fetch's own thread, which shows that its answer
            // goes to whichever thread pumps and not to the caller's.
            config.Activate(_ => activated = Environment.CurrentManagedThreadId, null);
            // Set after the activation request, so that once the test's wait ends the answer is
            // already queued and Pump must count exactly one callback.
            fetchThread.SetResult(Environment.CurrentManagedThreadId);
        }, error => fetchThread.SetException(new InvalidOperationException(error.ToString())));

        Assert.NotEqual(mainThread, Waiting.For(fetchThread.Task));
        Assert.Equal(-1, activated);
        Assert.Equal(1, _queue.Pump());
        Assert.Equal(mainThread, activated);
        Assert.Equal(-3, config.GetValue("rew_ad_tokens").NumberValue);
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, a root that is not an object, a value that is an
    /// array, and null for a file that has been deleted.
    /// </summary>
    [Theory]
    [InlineData("{ \"joystick_size\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"joystick_size\": [1] }")]
    [InlineData(null)]
    public void An_unreadable_file_fails_the_fetch_with_a_report_and_the_getters_keep_their_values(string? content)
    {
        File.WriteAllText(ConfigPath, "{ \"joystick_size\": 80 }");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);
        FetchAndWait(config);
        Activate(config);
        // Three hours is past the two-hour cache window. Without this step the next fetch would be
        // served from the cache and never meet the bad file.
        _clock.Advance(TimeSpan.FromHours(3));
        if (content is null)
        {
            File.Delete(ConfigPath);
        }
        else
        {
            File.WriteAllText(ConfigPath, content);
        }

        var error = FetchError(config);
        // Activating after a failed fetch must leave the earlier 80 in place.
        Activate(config);

        Assert.Equal(ServiceErrorCode.RemoteConfigurationUnreadable, error.Code);
        Assert.Contains(ConfigPath, error.Message);
        // The time expected is that of the last successful fetch, three hours back, not that of
        // the failed attempt.
        Assert.Equal(new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, null, _clock.UtcNow - TimeSpan.FromHours(3)), config.LastFetchInfo);
        Assert.Equal(80, config.GetValue("joystick_size").NumberValue);
        Assert.Contains(_log.Lines, line => line.Level == ServiceLogLevel.Error && line.Message.Contains(ConfigPath));
    }

    [Fact]
    public void A_corrupt_file_at_first_fetch_leaves_every_key_at_its_default()
    {
        File.WriteAllText(ConfigPath, "not json");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);

        // No good fetch came before this one, so there are no earlier values to fall back on and
        // the key must read as unknown.
        FetchError(config);
        Activate(config);

        Assert.Equal(RemoteValue.Unknown, config.GetValue("min_wins_for_pvp"));
    }

    [Fact]
    public void A_fetch_within_two_hours_is_served_from_the_cache_and_a_later_one_reads_again()
    {
        File.WriteAllText(ConfigPath, "{ \"ftue_timeout\": 5 }");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);
        Assert.False(FetchAndWait(config).FromCache);
        // The file changes before the cached fetch, so reading 5 afterwards proves that the file
        // was not read again.
        File.WriteAllText(ConfigPath, "{ \"ftue_timeout\": 9 }");

        _clock.Advance(TimeSpan.FromMinutes(119));
        Assert.True(FetchAndWait(config).FromCache);
        Activate(config);
        Assert.Equal(5, config.GetValue("ftue_timeout").NumberValue);

        // This makes 121 minutes since the file was read, but only 2 since the cached answer. The
        // fetch reads again only if a cached answer does not restart the window.
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.False(FetchAndWait(config).FromCache);
        Activate(config);
        Assert.Equal(9, config.GetValue("ftue_timeout").NumberValue);
        Assert.Equal(new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, null, _clock.UtcNow), config.LastFetchInfo);
    }

    [Fact]
    public void A_throttled_fetch_reports_when_the_throttle_ends()
    {
        File.WriteAllText(ConfigPath, "{}");
        var config = new FileRemoteConfiguration(ConfigPath, _queue, _clock, _log);
        var end = _clock.UtcNow.AddMinutes(10);
        // The throttle is set before any fetch, so the refusal cannot be confused with an answer
        // from the cache.
        config.ThrottleUntil(end);

        var error = FetchError(config);

        Assert.Equal(ServiceErrorCode.RemoteConfigurationThrottled, error.Code);
        Assert.Equal(RemoteFetchFailureReason.Throttled, config.LastFetchInfo.FailureReason);
        Assert.Equal(end, config.LastFetchInfo.ThrottledEndUtc);
    }

    [Fact]
    public void The_operators_file_publishes_every_key_as_zero_or_empty_but_aiming_along_the_run()
    {
        // Reads the real data folder, so adding or removing a key there means changing the count
        // expected below.
        var config = new FileRemoteConfiguration(Path.Combine(Repository.DataFolder, "remote-config.json"), _queue, _clock, _log);
        FetchAndWait(config);
        Activate(config);

        // A keyboard player has no second stick, so his passes and shots follow where he runs from the first start.
        Assert.Equal(20, config.Keys.Count);
        Assert.Equal(1, config.GetValue("auto_aim_shoot_at_move_direction").NumberValue);
        Assert.All(config.Keys.Where(key => key != "auto_aim_shoot_at_move_direction"), key => Assert.Equal(0, config.GetValue(key).NumberValue));
        // Any text that is no number also reads as 0, so the check above would pass for a
        // filled-in logo; its emptiness needs this check of the string.
        Assert.Equal("", config.GetValue("cus_item_sale_logo").StringValue);
    }

    /// <summary>
    /// Waits for a fetch that must succeed. An error is turned into an exception on the task, so
    /// the test fails with the error's text instead of waiting for a result that never comes. No
    /// pump is needed, as the fetch does not answer through the queue.
    /// </summary>
    private static RemoteFetchResult FetchAndWait(FileRemoteConfiguration config)
    {
        var done = new TaskCompletionSource<RemoteFetchResult>();
        config.Fetch(RemoteFetchRequest.Default, done.SetResult, error => done.SetException(new InvalidOperationException(error.ToString())));
        return Waiting.For(done.Task);
    }

    /// <summary>
    /// The reverse of FetchAndWait: the error is the awaited result, and a successful fetch becomes
    /// the exception.
    /// </summary>
    private static ServiceError FetchError(FileRemoteConfiguration config)
    {
        var done = new TaskCompletionSource<ServiceError>();
        config.Fetch(RemoteFetchRequest.Default, result => done.SetException(new InvalidOperationException("fetched " + result)), done.SetResult);
        return Waiting.For(done.Task);
    }

    /// <summary>
    /// Requests an activation and pumps once for its answer, first checking that it did not arrive
    /// early. Returns whether the activation changed the values.
    /// </summary>
    private bool Activate(FileRemoteConfiguration config)
    {
        RemoteActivateResult? answer = null;
        config.Activate(result => answer = result, null);
        Assert.Null(answer);
        _queue.Pump();
        return answer!.Changed;
    }
}
