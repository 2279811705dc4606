/*
 * Seeds one world with players, then times calls made through two clients that share it. Setup
 * creates the accounts directly on the world and keeps their ids, then uses a client to give the
 * first player friends and an e-mail login. The requests are built once there, so a benchmark
 * covers only the call and the Pump after it. Cleanup closes the world and removes its folder.
 */
using BenchmarkDotNet.Attributes;
using Quillon.Engine.Platform;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;

namespace Quillon.Tools.Bench;

/// <summary>
/// The account calls that cost the most on the backend stand-in, against a real SQLite file: an e-mail login at the
/// default PBKDF2 rounds, a 100-row leaderboard page with profiles from the middle of 10 000 players, and a friends
/// list of 500 with full profiles. Each call is a whole round trip (request, statements, answer, pump).
/// </summary>
[MemoryDiagnoser]
public class AccountsBenchmarks
{
    private const int Players = 10_000;
    private const int Friends = 500;
    private const string Email = "bench@example.com";
    private const string Password = "bench password";

    /// <summary>
    /// Shared by the leaderboard and friends requests, so both ask for the same profile fields.
    /// </summary>
    private static readonly ProfileConstraints FullProfile = new() { ShowDisplayName = true, ShowLocations = true, ShowStatistics = true, ShowLastLogin = true };

    private string _folder = "";
    private BackendWorld _world = null!;
    private LocalBackendClient _player = null!;
    private LocalBackendClient _emailClient = null!;
    private EmailLoginRequest _emailLogin = null!;
    private GetLeaderboardRequest _page = null!;
    private GetFriendsListRequest _friends = null!;
    /// <summary>
    /// Running total that the success callbacks add to; it is not reset between iterations.
    /// </summary>
    private int _answers;

    [GlobalSetup]
    public void Setup()
    {
        // The random suffix gives each run its own database, so accounts from an earlier run
        // cannot mix in.
        _folder = Path.Combine(Path.GetTempPath(), "quillon-accounts-bench-" + Guid.NewGuid().ToString("N"));
        _world = BackendWorld.Open(BackendWorldOptions.ForFolders(Path.Combine(_folder, "backend.db"), "B9A3E", AuthoredData.FindRoot()));
        var ids = new List<string>(Players);
        for (var i = 0; i < Players; i++)
        {
            var login = Expect(_world.LoginWithCustomId(new DeviceLoginRequest { TitleId = "B9A3E", Id = "bench-player-" + i, CreateAccount = true }));
            Expect(_world.UpdateUserTitleDisplayName(login.SessionTicket, new UpdateDisplayNameRequest("Player " + i)));
            // 7919 and 5000 share no factor, so trophies are scattered over 0 to 4999 and each
            // value falls to exactly two of the 10 000 players: player 1 gets 2919, player 2 gets
            // 838.
            Expect(_world.UpdatePlayerStatistics(login.SessionTicket, new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate("NUM_TROPHIES_SEASON", (i * 7919) % 5000), new StatisticUpdate("COUNTRY_CODE", i % 200)] }));
            ids.Add(login.PlayFabId);
        }

        _player = new LocalBackendClient(_world, new CallbackQueue());
        // Logs in to the account the loop made first, so no CreateAccount is needed. The error
        // callback throws, which stops Setup instead of leaving a half-seeded world to be
        // measured.
        _player.LoginWithCustomId(new DeviceLoginRequest { Id = "bench-player-0" }, null, error => throw new InvalidOperationException(error.ToString()));
        // Pumping after each call handles its answer before the next step relies on it.
        _player.Pump();
        // Skips the first id because that is the client's own player; ids 1 to 500 become the
        // friends.
        foreach (var friend in ids.Skip(1).Take(Friends))
        {
            _player.AddFriend(new AddFriendRequest { FriendPlayFabId = friend }, null, error => throw new InvalidOperationException(error.ToString()));
            _player.Pump();
        }

        _player.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "bench", Email = Email, Password = Password }, null, error => throw new InvalidOperationException(error.ToString()));
        _player.Pump();
        // A second client keeps the repeated e-mail logins apart from the session the other two
        // benchmarks use.
        _emailClient = new LocalBackendClient(_world, new CallbackQueue());
        _emailLogin = new EmailLoginRequest { Email = Email, Password = Password, InfoRequestParameters = CombinedInfoRequest.Everything };
        // Starts at 10 000 / 2 - 50 = 4950, so the 100 rows straddle the middle of the board.
        _page = new GetLeaderboardRequest { StatisticName = "NUM_TROPHIES_SEASON", StartPosition = Players / 2 - 50, MaxResultsCount = 100, ProfileConstraints = FullProfile };
        _friends = new GetFriendsListRequest { ProfileConstraints = FullProfile };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world goes first because its database lies inside the folder, and an open file can
        // block the deletion on Windows.
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int EmailLoginAtDefaultRounds()
    {
        _emailClient.LoginWithEmailAddress(_emailLogin, _ => _answers++, null);
        return _emailClient.Pump();
    }

    [Benchmark]
    public int LeaderboardPageOf100Among10000()
    {
        _player.GetLeaderboard(_page, result => _answers += result.Leaderboard.Count, null);
        return _player.Pump();
    }

    [Benchmark]
    public int FriendsListOf500WithProfiles()
    {
        _player.GetFriendsList(_friends, result => _answers += result.Friends.Count, null);
        return _player.Pump();
    }

    /// <summary>
    /// Unwraps the outcome of a direct world call or throws its error; calls through a client
    /// report by callback instead.
    /// </summary>
    private static T Expect<T>(ServiceOutcome<T> outcome) => outcome.IsSuccess ? outcome.Value! : throw new InvalidOperationException(outcome.Error!.ToString());
}
