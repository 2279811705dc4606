using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.Support;

/// <summary>A backend world on a temporary file with the repository's operator files, a manual clock and a log.</summary>
public sealed class BackendFixture : IDisposable
{
    public const string TitleId = "B9A3E";

    private readonly List<BackendWorld> _worlds = [];

    public BackendFixture()
    {
        Folder = new TemporaryFolder();
        World = OpenWorld();
    }

    public TemporaryFolder Folder { get; }

    public ManualServiceClock Clock { get; } = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public RecordingLogSink Log { get; } = new();

    public BackendWorld World { get; private set; }

    public BackendOperator Operator => World.Operator!;

    public string DatabasePath => Folder.File(Path.Combine("backend", "backend.db"));

    public BackendWorldOptions Options => BackendWorldOptions.ForFolders(DatabasePath, TitleId, Repository.DataFolder) with
    {
        EnableOperator = true,
        PasswordIterations = 1000,
    };

    public BackendWorld OpenWorld(BackendWorldOptions? options = null)
    {
        var world = BackendWorld.Open(options ?? Options, Clock, Log);
        _worlds.Add(world);
        return world;
    }

    /// <summary>Closes the file and opens it again, as a restart of the host would.</summary>
    public void Reopen()
    {
        World.Dispose();
        World = OpenWorld();
    }

    public LocalBackendClient NewClient() => new(World, new CallbackQueue(Log), Log);

    /// <summary>A client logged in by custom id, its login answer already delivered.</summary>
    public (LocalBackendClient Client, LoginResult Login) LoggedIn(string customId)
    {
        var client = NewClient();
        var login = Calls.Expect<LoginResult>(client, (ok, fail) => client.LoginWithCustomId(
            new DeviceLoginRequest { Id = customId, CreateAccount = true, InfoRequestParameters = CombinedInfoRequest.Everything }, ok, fail));
        return (client, login);
    }

    /// <summary>A device login of one kind ("android", "ios" or anything else for a custom id) through the client.</summary>
    public static LoginResult LogInAs(IBackendClient client, string kind, string id, bool create = false)
    {
        var request = new DeviceLoginRequest { Id = id, CreateAccount = create, InfoRequestParameters = CombinedInfoRequest.Everything };
        return Calls.Expect<LoginResult>(client, (ok, fail) =>
        {
            switch (kind)
            {
                case "android":
                    client.LoginWithAndroidDeviceId(request, ok, fail);
                    break;
                case "ios":
                    client.LoginWithIosDeviceId(request, ok, fail);
                    break;
                default:
                    client.LoginWithCustomId(request, ok, fail);
                    break;
            }
        });
    }

    /// <summary>A logged-in player who also has a recovery account; the device token when one was asked for.</summary>
    public (LocalBackendClient Client, LoginResult Login, string? DeviceToken) WithRecovery(string customId, string email, string password, bool issueDeviceToken = false)
    {
        var (client, login) = LoggedIn(customId);
        var added = Calls.Expect<AddUsernamePasswordResult>(client, (ok, fail) => client.AddUsernamePassword(
            new AddUsernamePasswordRequest { Username = "u" + login.PlayFabId, Email = email, Password = password, IssueDeviceToken = issueDeviceToken }, ok, fail));
        return (client, login, added.DeviceToken);
    }

    public void Submit(IBackendClient client, string statistic, int value) =>
        Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(statistic, value)] }, ok, fail));

    /// <summary>Sets a player's value of a statistic's current version the way the server's own rules do, past the clients' bounds.</summary>
    public void Seed(string playerId, string statistic, int value)
    {
        var current = World.Trusted.ReadRank(playerId, statistic);
        var added = World.Trusted.AddToStatistic(playerId, statistic, value - (current.Value?.Value ?? 0));
        if (!added.IsSuccess)
        {
            throw new InvalidOperationException("Seeding " + statistic + " failed: " + added.Error);
        }
    }

    public void Dispose()
    {
        foreach (var world in _worlds)
        {
            world.Dispose();
        }

        Folder.Dispose();
    }
}
