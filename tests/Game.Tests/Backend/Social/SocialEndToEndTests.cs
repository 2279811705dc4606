using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Online.Friends;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>
/// Two installations, A and B, each with its own data folder, run one after the other on one backend world (the
/// game's records are process-wide, so two cannot run side by side here): they befriend each other, see each other's
/// profile and rank, and a season ends on the server's clock. A chat peer holding B's session sends the invitation.
/// </summary>
public sealed class SocialEndToEndTests : IDisposable
{
    private const string Friends = "Canvas/Screens/Friends";
    private const string Card = "Canvas/Modals/Stats/Panel/Card/Card";
    private readonly SocialWorlds _worlds = new(basketball: true);

    public void Dispose() => _worlds.Dispose();

    [Fact]
    public void Two_players_befriend_each_other_see_profiles_and_ranks_and_a_season_ends_on_the_servers_clock()
    {
        string folderA = _worlds.Folder("A"), folderB = _worlds.Folder("B");

        // 1. A wins up to 300 season trophies and B up to 120, through the game's own result recording.
        string idA;
        using (var a = NewPlayer(folderA, "Avery"))
        {
            idA = PlayFabManager.Instance!.PlayFabID;
            WinUpTo(a, 300, _worlds.Clock);
        }

        string idB, ticketB, deviceB;
        using (var b = NewPlayer(folderB, "Blake"))
        {
            idB = PlayFabManager.Instance!.PlayFabID;
            ticketB = PlayFabManager.Instance.PlayFabSessionTicket!;
            deviceB = DeviceIdFile.LoadOrCreate(new DataFolder(folderB));
            WinUpTo(b, 120, _worlds.Clock);

            // 2. On B's friends screen B searches A's id and adds him: A first, B second.
            Open(b, MainUiScreen.Friends);
            b.Driver.TypeInto(Friends + "/Add/Input", idA);
            b.RunUntilAnswered(() => !b.Driver.IsShown(Friends + "/Add/Player/AddButton"), 2);
            Assert.Equal("Avery", b.Driver.TextOf(Friends + "/Add/Player/Name"));
            b.Driver.Click(Friends + "/Add/Player/AddButton");
            b.Driver.StepSeconds(2);
            Assert.Equal([(idA, "1", "300"), (idB, "2", "120")], FriendRows().Select(r => (r.playFabId, r.rankNum!.Text, r.statAmount!.Text)));

            // B sees A at #1 in A's profile.
            OpenProfile(b, idA);
            Assert.Equal(("#1", "300"), (b.Driver.TextOf(Card + "/Ranks/SeasonTrophies/Rank"), b.Driver.TextOf(Card + "/Ranks/SeasonTrophies/Value")));
        }

        // 3. With A in the menus, B's peer invites him to a party; A is asked to befriend B first, and accepts.
        using (var a = Restart(folderA))
        {
            Darevev.Services.Chat!.Connect(idA);
            a.RunUntilAnswered(() => !Darevev.Services.Chat.IsConnected, 5);
            Assert.Contains(idA, OnlineFriends.UserIds);
            var peer = new ChatPeer(_worlds.Online, new OtherPlayer("Blake", idB, ticketB));
            peer.Connect();
            peer.Invite(idA, "PARTY9");
            a.RunUntilAnswered(() => MainUiManager.currentModal != MainUiModal.FriendRequest, 2);
            // The modal names the sender once the backend has answered with his name.
            a.RunUntilAnswered(() => !a.Driver.TextsShown().Contains("Blake would like to be your friend."), 2);
            Assert.Contains("Blake would like to be your friend.", a.Driver.TextsShown());
            a.Driver.Click("Canvas/Modals/FriendRequest/Panel/Buttons/Ok");
            a.RunUntilAnswered(() => MainUiManager.currentModal != MainUiModal.InvitationToTeam, 2);
            a.Driver.StepFrames(20);
            Assert.Contains("You have been invited to a team by Blake", a.Driver.TextsShown());
            a.Driver.Click("Canvas/Modals/InvitationToTeam/Panel/Buttons/Cancel");
            a.Driver.StepFrames(3);
            Assert.Contains(PlayFabManager.Instance!.friendList!, friend => friend.FriendPlayFabId == idB);
            Assert.Contains(idB, OnlineFriends.UserIds);

            // B's presence reaches A's list and his row.
            Open(a, MainUiScreen.Friends);
            peer.SetStatus(2);
            a.Driver.StepFrames(3);
            Assert.Equal(2, OnlineFriends.AllFriends.Single(f => f.userId == idB).status);
            Assert.True(FriendRows().Single(r => r.playFabId == idB).isOnline);

            // 4. A opens B's profile from B's row: B's record, trophies, rank #2 and support id, none of his login ids.
            FriendRows().Single(r => r.playFabId == idB).button!.Press();
            a.Driver.StepFrame();
            a.Driver.Click(Friends + "/Options/Profile");
            a.RunUntilAnswered(() => MainUiManager.currentModal != MainUiModal.Stats, 2);
            a.Driver.StepFrames(3);
            Assert.Equal("Blake", a.Driver.TextOf(Card + "/Head/Name"));
            Assert.Equal("4-0-0", a.Driver.TextOf(Card + "/Career/Record/Value"));
            Assert.Equal("120", a.Driver.TextOf(Card + "/Ranks/Trophies/Total/Value"));
            Assert.Equal(("#2", "120"), (a.Driver.TextOf(Card + "/Ranks/SeasonTrophies/Rank"), a.Driver.TextOf(Card + "/Ranks/SeasonTrophies/Value")));
            Assert.Equal(idB, a.Driver.TextOf(Card + "/Head/Support/Id"));
            var shown = MainUiManager.currentPlayerJson!;
            Assert.Equal((string.Empty, string.Empty), (shown.playFabLoginId, shown.playFabRootId));
            Assert.DoesNotContain(deviceB, _worlds.Backend.GetUserData(PlayFabManager.Instance.PlayFabSessionTicket, new GetUserDataRequest { PlayFabId = idB }).Value!.Data[PlayerJSON.playerPref].Value);
            Assert.Equal("Avery", PlayerJSON.Instance.username);
            MainUiManager.Live!.ShowModal(MainUiModal.None);

            // 5. A's leaderboards: A first and B second, A's row also in the fixed row.
            Open(a, MainUiScreen.Leaderboards);
            var board = Board(a);
            Assert.Equal([(idA, "1"), (idB, "2")], board.entries.Select(r => (r.playFabId, r.rankNum!.Text)));
            Assert.Equal((idA, "1", true), (board.localEntry!.playFabId, board.localEntry.rankNum!.Text, board.localEntry.isCurrentUser));
        }

        // 6. The server's clock passes the season's reset: A's next start sees version 2 and last season's result.
        var reset = PlayFabLeaderboard.leaderboardNextReset!.Value;
        _worlds.Clock.Set(reset.AddHours(1));
        using (var a = Restart(folderA))
        {
            a.RunUntilAnswered(() => !PlayerJSON.Instance.trophyLbCompletedShowResults, 2);
            Assert.Equal((2, 2, 0, 300), (PlayFabLeaderboard.leaderBoardVersion, PlayerJSON.Instance.trophyLbVer, PlayerJSON.Instance.trophyLbCompletedPos, PlayerJSON.Instance.trophyLbCompletedTrophyCount));
            Assert.True(PlayerJSON.Instance.trophyLbCompletedShowResults);
            a.BackToMenus();
            Assert.Equal(MainUiModal.SeasonComplete, MainUiManager.currentModal);

            // A, first of the season, claims: the backend grants the five large bags, which come in as pending rewards.
            a.Driver.Click("Canvas/Modals/SeasonComplete/Panel/Claim");
            a.RunUntilAnswered(() => PlayerJSON.Instance.open_mvpBag < 5 || MainUiManager.currentModal == MainUiModal.SeasonComplete, 5);
            a.RunUntilScene(MainUiManager.SceneName);
            a.Driver.StepFrames(3);
            Assert.Equal((5, false, true), (PlayerJSON.Instance.open_mvpBag, PlayerJSON.Instance.trophyLbCompletedShowResults, PlayerJSON.Instance.open_vipPromo));

            // The season modal has closed; the queue opens the first granted large bag on the bag modal.
            Assert.Equal((MainUiModal.OpenBag, RewardOpener.RewardType.MvpBag), (MainUiManager.currentModal, RewardOpener.Instance!.openBag!.bagType));

            var season2 = _worlds.Backend.GetLeaderboard(PlayFabManager.Instance!.PlayFabSessionTicket, new GetLeaderboardRequest { StatisticName = PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, MaxResultsCount = 100 }).Value!;
            Assert.Equal([(idA, 300)], season2.Leaderboard.Select(r => (r.PlayFabId, r.StatValue)));
            Open(a, MainUiScreen.Friends);
            Assert.Equal([idA], FriendRows().Select(r => r.playFabId));
        }

        using (var b = Restart(folderB))
        {
            Assert.Equal(2, PlayFabLeaderboard.leaderBoardVersion);
        }

        using (var a = Restart(folderA))
        {
            Open(a, MainUiScreen.Friends);
            Assert.Equal([idA, idB], FriendRows().Select(r => r.playFabId));
        }
    }

    private GameRun NewPlayer(string folder, string name)
    {
        var run = new GameRun(folder, basketball: true, shared: _worlds.Shared);
        run.NewPlayerToMenus(name);
        run.RunUntilAnswered(() => PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId, 5);
        return run;
    }

    private GameRun Restart(string folder)
    {
        var run = new GameRun(folder, basketball: true, shared: _worlds.Shared);
        run.LogIn();
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(5);
        return run;
    }

    /// <summary>Wins until the season trophies reach the total; each win books and submits like a played match.</summary>
    private static void WinUpTo(GameRun run, int total, Quillon.Services.Time.ManualServiceClock clock)
    {
        var player = PlayerJSON.Instance;
        while (player.GetTotalTrophies() < total)
        {
            // Each match takes its three minutes on the server's clock too, which is what lets a submit rise by it.
            clock.Advance(TimeSpan.FromSeconds(180));
            GamePlaySetup.Instance.TrophiesIfWin = Math.Min(30, total - player.GetTotalTrophies());
            Stats.Instance.RecordGame(new GameResultsSetup(GameResultsSetup.GameResultType.Won, 180, null, null, "match"), null);
            run.Driver.StepFrames(2);
        }

        // The record's upload waits for its throttle.
        run.Driver.StepSeconds(31);
        Assert.Null(PlayFabManager.Instance!.PendingPlayerJson);
    }

    private static void Open(GameRun run, MainUiScreen screen)
    {
        MainUiManager.SetToScreen(screen);
        run.Driver.StepFrames(6);
    }

    private static void OpenProfile(GameRun run, string id)
    {
        var row = FriendRows().Single(r => r.playFabId == id);
        row.button!.Press();
        run.Driver.StepFrame();
        run.Driver.Click(Friends + "/Options/Profile");
        run.RunUntilAnswered(() => MainUiManager.currentModal != MainUiModal.Stats, 2);
        run.Driver.StepFrames(3);
    }

    private static List<LeaderboardEntry> FriendRows() => MainUiManager.Live!.friends!.entries.Where(r => r.IsAlive).ToList();

    private static LeaderboardDisplay Board(GameRun run) =>
        run.Driver.Find("Canvas/Screens/Leaderboards/Board").GetComponent<LeaderboardDisplay>()!;
}
