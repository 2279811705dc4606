using System.Globalization;
using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.Settings;
using Quillon.Services.Time;
using Quillon.Services.World;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>
/// The server sides one test's installations share: the backend on a temporary file with the repository's operator
/// files and its manual clock, the rooms and chat beside it, and the clubs over its groups. Other players are made
/// directly on the backend, as their own games would have made them.
/// </summary>
public sealed class SocialWorlds : IDisposable
{
    public SocialWorlds(bool basketball = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "quillon-social-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        TitleId = ServiceSettings.Default.TitleIdFor(basketball);
        var options = BackendWorldOptions.ForFolders(Path.Combine(Root, "server", "backend.db"), TitleId, AuthoredData.FindRoot()) with { EnableOperator = true, PasswordIterations = 1000 };
        Backend = BackendWorld.Open(options, Clock);
        Online = ServiceWorld.Open(Backend, null, Clock);
        Clubs = new ClubsWorld(Backend);
    }

    public string Root { get; }

    public string TitleId { get; }

    /// <summary>The server's clock: sessions, presence and the season statistic's versions follow it.</summary>
    public ManualServiceClock Clock { get; } = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public BackendWorld Backend { get; }

    public ServiceWorld Online { get; }

    public ClubsWorld Clubs { get; }

    public BackendOperator Operator => Backend.Operator!;

    public SharedWorlds Shared => new(Backend, Online, Clubs);

    /// <summary>A data folder for one installation.</summary>
    public string Folder(string name) => Directory.CreateDirectory(Path.Combine(Root, name)).FullName;

    /// <summary>
    /// Another player as his own game leaves him: a display name, a season trophy total (none when null), his
    /// public record and, when given, his tournament points.
    /// </summary>
    public OtherPlayer Player(string name, int? seasonTrophies, int? tournamentPoints = null, Action<PlayerJSON>? record = null) =>
        MakePlayer(Backend, name, seasonTrophies, tournamentPoints, record);

    /// <summary>The same on any backend world, such as the one inside an installation's data folder.</summary>
    public static OtherPlayer MakePlayer(BackendWorld backend, string name, int? seasonTrophies, int? tournamentPoints = null, Action<PlayerJSON>? record = null)
    {
        var login = Expect(backend.LoginWithCustomId(new DeviceLoginRequest { Id = "device-" + name + "-" + Guid.NewGuid().ToString("N"), CreateAccount = true, TitleId = backend.TitleId }));
        Expect(backend.UpdateUserTitleDisplayName(login.SessionTicket, new UpdateDisplayNameRequest(name)));
        // Totals that many matches built up: seeded the way the server's own rules write, past one update's bounds.
        if (seasonTrophies is { } trophies)
        {
            Expect(backend.Trusted.AddToStatistic(login.PlayFabId, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, trophies));
        }

        if (tournamentPoints is { } points)
        {
            Expect(backend.Trusted.AddToStatistic(login.PlayFabId, PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME, points));
        }

        var json = new PlayerJSON { username = name, playFabResultId = login.PlayFabId, totalWins = 1 };
        json.champ00_trophies = seasonTrophies ?? 0;
        record?.Invoke(json);
        Expect(backend.UpdateUserData(login.SessionTicket, new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [PlayerJSON.playerPref] = PlayFabManager.WithoutLoginIds(json.ToJson()) },
            Permission = UserDataPermission.Public,
        }));
        return new OtherPlayer(name, login.PlayFabId, login.SessionTicket);
    }

    /// <summary>Puts the friend on the player's own list, as the player's game would.</summary>
    public void Befriend(OtherPlayer player, string friendId) =>
        Expect(Backend.AddFriend(player.Ticket, new AddFriendRequest { FriendPlayFabId = friendId }));

    public void Dispose()
    {
        Clubs.Dispose();
        Online.Dispose();
        Backend.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static T Expect<T>(Quillon.Services.Calls.ServiceOutcome<T> outcome) =>
        outcome.IsSuccess ? outcome.Value! : throw new InvalidOperationException("SocialWorlds: " + outcome.Error);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A player made on the backend directly: his name, backend id and session ticket.</summary>
public sealed record OtherPlayer(string Name, string Id, string Ticket);
