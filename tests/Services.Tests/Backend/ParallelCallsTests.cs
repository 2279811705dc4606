using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>
/// A password hash holds no lock anyone else needs: while one is held on its hashing thread, other players' calls
/// (and a second hash) finish, which a lock for everyone would have made wait. Shown by the order of events, with
/// the hash held until the test lets it go.
/// </summary>
public sealed class ParallelCallsTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly BackendFixture _backend = new();
    private readonly BackendWorld _world;

    public ParallelCallsTests()
    {
        _world = _backend.OpenWorld(_backend.Options with { PasswordHashThreads = 2, PasswordHashQueue = 1 });
    }

    public void Dispose() => _backend.Dispose();

    [Fact]
    public async Task Other_players_calls_and_a_second_hash_finish_while_a_hash_is_held()
    {
        var first = WithPassword("first", "first@example.com");
        var second = WithPassword("second", "second@example.com");
        var bystander = _world.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendFixture.TitleId, Id = "bystander", CreateAccount = true }).Value!;
        using var started = new CountdownEvent(2);
        using var release = new ManualResetEventSlim();
        _world.Hashes.BeforeHash = () =>
        {
            started.Signal();
            release.Wait(Patience);
        };

        var firstLogin = _world.LoginWithEmailAddressAsync(Email("first@example.com"));
        var secondLogin = _world.LoginWithEmailAddressAsync(Email("second@example.com"));

        // Both hashes are under way at once, on two threads, and neither has answered.
        Assert.True(started.Wait(Patience), "both hashes started");
        Assert.False(firstLogin.IsCompleted || secondLogin.IsCompleted);

        // Meanwhile the bystander reads, writes and ranks; and a third hash waits in the queue, a fourth is refused.
        Assert.True(_world.GetTitleData(bystander.SessionTicket, new GetTitleDataRequest()).IsSuccess);
        Assert.True(_world.UpdateUserData(bystander.SessionTicket, new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["k"] = "v" } }).IsSuccess);
        Assert.True(_world.UpdatePlayerStatistics(bystander.SessionTicket, new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", 7)] }).IsSuccess);
        Assert.Equal(0, _world.GetLeaderboardAroundPlayer(bystander.SessionTicket, new GetLeaderboardAroundPlayerRequest { StatisticName = "NUM_TROPHIES_SEASON", MaxResultsCount = 3 }).Value!.Leaderboard.Single().Position);
        var queued = _world.LoginWithEmailAddressAsync(Email("first@example.com"));
        var refused = _world.LoginWithEmailAddressAsync(Email("second@example.com"));
        Assert.True(refused.IsCompleted);
        Assert.Equal(ServiceErrorCode.ServerBusy, (await refused).Error!.Code);
        Assert.False(firstLogin.IsCompleted || secondLogin.IsCompleted || queued.IsCompleted);

        _world.Hashes.BeforeHash = null;
        release.Set();
        await Task.WhenAll(firstLogin, secondLogin, queued).WaitAsync(Patience);
        Assert.Equal(first, (await firstLogin).Value!.PlayFabId);
        Assert.Equal(second, (await secondLogin).Value!.PlayFabId);
        Assert.Equal(first, (await queued).Value!.PlayFabId);
    }

    private static EmailLoginRequest Email(string address) => new() { TitleId = BackendFixture.TitleId, Email = address, Password = "a good password" };

    private string WithPassword(string id, string address)
    {
        var login = _world.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendFixture.TitleId, Id = id, CreateAccount = true }).Value!;
        Assert.True(_world.AddUsernamePassword(login.SessionTicket, new AddUsernamePasswordRequest { Username = "u" + id, Email = address, Password = "a good password" }).IsSuccess);
        return login.PlayFabId;
    }
}
