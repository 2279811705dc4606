/*
 * Checks how relay settings are loaded from services.json and server.json. The shipped pair must
 * load without a log line and give the expected numbers, while a bad value written to a temporary
 * folder must be logged by name and replaced by its default.
 */
using Quillon.Services.Relay;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Relay;

public sealed class RelaySettingsTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    /// <summary>
    /// xUnit creates and disposes one instance per test case, so the files of one row never reach
    /// the next.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_settings_run_at_60_hz_with_a_delay_of_two_an_hour_of_history_a_ten_second_start_wait_early_confirmation_of_eight_and_four_relay_threads()
    {
        var log = new RecordingLogSink();
        var settings = RelaySettings.Load(Path.Combine(Repository.DataFolder, "services.json"), Path.Combine(Repository.DataFolder, "server.json"), log);

        Assert.Empty(log.Lines);
        // EarlyConfirmTicks and Threads are set back to their defaults first, so the comparison
        // fails on a difference in another setting only.
        Assert.Equal(RelaySettings.Default, settings with { EarlyConfirmTicks = RelaySettings.Default.EarlyConfirmTicks, Threads = RelaySettings.Default.Threads });
        Assert.Equal((60, 2, 60, 60, 10.0, 8, 4), (settings.TickRate, settings.InputDelay, settings.ChecksumInterval, settings.HistoryMinutes, settings.StartWait.TotalSeconds, settings.EarlyConfirmTicks, settings.Threads));
        // 60 minutes of 60 seconds at 60 ticks each.
        Assert.Equal(216_000, settings.HistoryCapTicks);
    }

    [Theory]
    [InlineData("{ \"relayTickRate\": 30 }", "{}", "relayTickRate")]
    [InlineData("{ \"relayInputDelay\": 9 }", "{}", "relayInputDelay")]
    [InlineData("{}", "{ \"relayHistoryMinutes\": 0 }", "relayHistoryMinutes")]
    [InlineData("{}", "{ \"relayStartWaitSeconds\": -1 }", "relayStartWaitSeconds")]
    [InlineData("{}", "{ \"relayThreads\": 0 }", "relayThreads")]
    [InlineData("{ \"relayTickRate\": \"fast\" }", "{}", "relayTickRate is not a whole number")]
    [InlineData("{}", "[ 1 ]", "top level")]
    public void A_refused_or_unreadable_value_is_logged_by_name_and_its_default_stands(string services, string server, string named)
    {
        File.WriteAllText(_folder.File("services.json"), services);
        File.WriteAllText(_folder.File("server.json"), server);
        var log = new RecordingLogSink();

        var settings = RelaySettings.Load(_folder.File("services.json"), _folder.File("server.json"), log);

        // Exactly one line: the untouched settings and the other file must not log anything.
        Assert.Contains(named, Assert.Single(log.Lines).Message);
        Assert.Equal(RelaySettings.Default, settings);
    }
}
