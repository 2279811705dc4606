/*
 * Checks how service settings are loaded from a JSON file and from the environment. Load takes the
 * path, a log and a function that looks up environment variables, so each test supplies its own
 * variables and does not depend on the machine it runs on. One test reads the shipped file; the
 * others use a temporary file or none, and compare with the defaults or with single values.
 */
using Quillon.Services.Settings;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Settings;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_settings_have_our_two_title_ids_no_keys_and_the_backend_file_in_the_data_folder()
    {
        var log = new RecordingLogSink();
        // The lookup answers null for every name, so a key set on the developer's machine cannot
        // break the checks for empty keys below.
        var settings = ServiceSettings.Load(Path.Combine(Repository.DataFolder, "services.json"), log, _ => null);

        Assert.Empty(log.Lines);
        Assert.Matches("^[0-9A-F]{5}$", settings.TitleIdFor(basketball: true));
        Assert.Matches("^[0-9A-F]{5}$", settings.TitleIdFor(basketball: false));
        Assert.NotEqual(settings.MainTitleId, settings.BasketballTitleId);
        Assert.Equal("", settings.AnalyticsApiKeyFor(true));
        Assert.Equal("", settings.AnalyticsApiKeyFor(false));
        Assert.Equal("", settings.ClubsPublishableKey);
        // The shipped path is relative and therefore lands under the data folder it is given.
        Assert.Equal(Path.Combine("/data", "backend", "backend.db"), settings.BackendFilePath("/data"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", settings.RealtimeAppId);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", settings.ChatAppId);
        Assert.NotEqual(settings.RealtimeAppId, settings.ChatAppId);
        Assert.Equal("eu;us", settings.Regions);
        Assert.DoesNotContain(settings.RealtimeAppId, settings.ToString());
    }

    /// <summary>
    /// Pairs a file's content with a word that the log line must contain. The realtime id is a
    /// well-formed GUID refused for its capitals, and "123456" is one digit longer than a title id.
    /// Broken JSON has no setting to blame, so only "failed" is expected.
    /// </summary>
    public static TheoryData<string, string> WrongValues => new()
    {
        { "{ \"mainTitleId\": \"XYZ12\" }", "mainTitleId" },
        { "{ \"basketballTitleId\": \"123456\" }", "basketballTitleId" },
        { "{ \"mainAnalyticsApiKey\": \"short\" }", "mainAnalyticsApiKey" },
        { "{ \"backendFile\": \"\" }", "backendFile" },
        { "{ \"realtimeAppId\": \"5D0C8F3E-7A21-4B6E-9F04-C2E81A7D3B59\" }", "realtimeAppId" },
        { "{ \"chatAppId\": \"not-a-guid\" }", "chatAppId" },
        { "{ \"regions\": \"eu;us west\" }", "regions" },
        { "{ broken", "failed" },
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_wrong_value_is_reported_by_name_and_its_default_stands(string content, string named)
    {
        var path = _folder.File("services.json");
        File.WriteAllText(path, content);
        var log = new RecordingLogSink();

        var settings = ServiceSettings.Load(path, log, _ => null);

        // Exactly one line may be logged: a second report for the same wrong value would fail the
        // test too.
        Assert.Contains(named, Assert.Single(log.Lines).Message);
        // The empty with-expression makes a separate copy, so the comparison rests on the values
        // and not on the same object.
        Assert.Equal(ServiceSettings.Default with { }, settings);
    }

    [Fact]
    public void Keys_come_from_the_environment_and_are_never_shown()
    {
        const string key = "ABCDEFGHIJ0123456789";
        // Neither file nor log is given, so the key can only come from the lookup, which knows the
        // basketball variable alone. The other title's key must then stay empty.
        var settings = ServiceSettings.Load(null, null, name => name == ServiceSettings.BasketballKeyVariable ? key : null);

        Assert.Equal(key, settings.AnalyticsApiKeyFor(basketball: true));
        Assert.Equal("", settings.AnalyticsApiKeyFor(basketball: false));
        Assert.DoesNotContain(key, settings.ToString());
    }

    [Fact]
    public void An_absolute_backend_file_stays_where_it_is()
    {
        var absolute = _folder.File("elsewhere.db");
        // The folder passed in must have no effect here, unlike with the relative path of the
        // shipped settings.
        Assert.Equal(absolute, (ServiceSettings.Default with { BackendFile = absolute }).BackendFilePath("/data"));
    }
}
