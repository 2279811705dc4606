/*
 * Checks the rematch flow held in the static PlayAgain, from who is offered one to the party the
 * side meets in. The smaller tests build an AppTestHost, set the local player's wins and id, call
 * Initialize with the teammates, and then feed in answers or proposals. The last two open the real
 * menus through a MenuRig, with peers who answer over the simulated network. Statuses and TeamIds
 * run parallel to the teammates given to Initialize, so the order of that list decides how the
 * expected strings read.
 */
using Darevev;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Tests.Online.Support;
using Quillon.Game.Tests.Support;
using Status = Quillon.Game.Online.PlayAgain.PlayAgainStatus;

namespace Quillon.Game.Tests.Online;

/// <summary>The rematch: who is offered one, how decisions and proposals are taken, the window's time, and the side meeting in the elected party.</summary>
public sealed class PlayAgainTests
{
    /// <summary>
    /// An empty id makes a bot.
    /// </summary>
    private static PlayAgain.Teammate Mate(string id) => new(id.Length == 0 ? "Bot" : "Name " + id, id, 0);

    private static AppTestHost Host(int wins)
    {
        var host = new AppTestHost();
        PlayerJSON.Instance.totalWins = wins;
        // Initialize is given a teammate with this same id, which is how the local player's slot
        // is found among the others.
        PlayerJSON.Instance.playFabResultId = "ME";
        return host;
    }

    private static TeamMessage.PlayAgain Answer(string sender, Status status, string? code)
    {
        var message = TeamMessage.PlayAgain.Get("ME", code, status);
        // Set by hand so that an answer can come from any id, including one outside the team.
        message.Sender = sender;
        return message;
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 14 wins is refused and 15 is enough.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void A_player_alone_needs_15_wins_for_a_rematch(int wins, bool offered)
    {
        var host = Host(wins);

        PlayAgain.Initialize([Mate("ME"), Mate("B")]);

        Assert.Equal(offered, PlayAgain.Initialized);
        // Nothing else uses the host after it is made, so this keeps it from being collected while
        // the test still relies on its state.
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Answers in order, as "sender status code": a bot is a refusal from the start, a refusal is final, an acceptance
    /// needs a party code of the code alphabet, a status is 0 to 2, and strangers are not heard.
    /// </summary>
    [Theory]
    [InlineData("B 1 ABCDE", "Undecided Accepted Rejected", "- ABCDE -", true)]
    [InlineData("B 2 - | B 1 ABCDE", "Undecided Rejected Rejected", "- - -", true)]
    [InlineData("B 1 abc", "Undecided Undecided Rejected", "- - -", false)]
    [InlineData("B 1 ABCD0", "Undecided Undecided Rejected", "- - -", false)]
    [InlineData("B 7 ABCDE", "Undecided Undecided Rejected", "- - -", false)]
    [InlineData("X 1 ABCDE", "Undecided Undecided Rejected", "- - -", false)]
    public void Answers_are_taken_only_from_teammates_and_only_when_they_read_as_decisions(string answers, string statuses, string codes, bool readyOnceDecided)
    {
        var host = Host(20);
        // Three slots in the order local player, B, bot. Before any answer they read "Undecided
        // Undecided Rejected", which is also what a row shows when its answer is ignored.
        PlayAgain.Initialize([Mate("ME"), Mate("B"), Mate("")]);

        foreach (var answer in answers.Split(" | "))
        {
            var parts = answer.Split(' ');
            // The cast accepts 7 without an exception, so turning it away is PlayAgain's job. In
            // the second row the refusal comes first, and the later acceptance changes neither B's
            // status nor its code.
            PlayAgain.OnPrivateMessageReceived(Answer(parts[0], (Status)int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2] == "-" ? null : parts[2]));
        }

        Assert.Equal(statuses, string.Join(' ', PlayAgain.Statuses));
        Assert.Equal(codes, string.Join(' ', PlayAgain.TeamIds.Select(id => id.Length == 0 ? "-" : id)));
        Assert.False(PlayAgain.Ready);
        // Ready asks whether everyone has decided, not whether they accepted. With B and the bot
        // both rejected it still turns true, while a B left undecided by an ignored answer holds
        // it false.
        PlayAgain.SetLocalStatus(Status.Accepted);
        Assert.Equal(readyOnceDecided, PlayAgain.Ready);
        GC.KeepAlive(host);
    }

    [Theory]
    [InlineData("ABCDE ABCDF -", "ABCDF")]
    [InlineData("ABCDF ABCDE ABCDF", "ABCDF")]
    [InlineData("- - -", "")]
    public void The_greatest_proposal_is_the_party_everyone_elects(string proposals, string elected)
    {
        var host = Host(20);
        PlayAgain.Initialize([Mate("ME"), Mate("B"), Mate("C")]);
        var ids = proposals.Split(' ');
        // Written straight into the slots without any answers, so the election is seen to depend
        // on the codes alone. ABCDF beats ABCDE on its last letter, whichever slot holds it, and
        // empty slots lose to any code.
        for (int i = 0; i < ids.Length; i++) PlayAgain.TeamIds[i] = ids[i] == "-" ? string.Empty : ids[i];

        Assert.Equal(elected, PlayAgain.SelectTeamId());
        GC.KeepAlive(host);
    }

    /// <summary>
    /// The colour follows the raw time and not the number shown: 2.4 and 3 both read "3", but only
    /// 2.4 is red. Below zero the text is empty, so no colour is checked.
    /// </summary>
    [Theory]
    [InlineData(2.4f, "3", "danger")]
    [InlineData(3f, "3", "text")]
    [InlineData(14.2f, "15", "text")]
    [InlineData(-0.1f, "", null)]
    public void The_windows_time_is_taken_up_to_the_whole_second_and_red_below_three(float seconds, string text, string? colour)
    {
        var host = Host(20);
        var box = PlayAgainBox.AddTo(new Quillon.Engine.Objects.SceneObject("Screen", host.Engine));

        box.SetTimeText(seconds);

        Assert.Equal(text, box.timeText!.Text);
        if (colour != null) Assert.Equal(Quillon.Game.App.Startup.GameHost.Layouts.Theme.Colour(colour), box.timeText.Color);
    }

    /// <summary>
    /// Three teammates accept; the local player elects the greatest proposal and joins it. With all three in the party
    /// the loading screen opens 1 s after the third came; when one never comes, 5 s after the player joined plus 1 s.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0)]
    [InlineData(false, 6.0)]
    public void The_side_meets_in_the_elected_party_and_goes_to_the_next_match(bool allCome, double secondsToLoading)
    {
        using var rig = new MenuRig("Ann", wins: 20);
        var bee = rig.Peer("Bee");
        var cid = rig.Peer("Cid");
        // The peers address their answers to this id, so the backend's id is used here in place of
        // the fixed "ME".
        PlayerJSON.Instance.playFabResultId = PlayFabManagerId();
        PlayAgain.Initialize([Mate(PlayerJSON.Instance.playFabResultId), Mate(bee.Id), Mate(cid.Id)]);
        PlayAgain.StartTime = rig.Seconds;
        // Set before the menus open, so that they open on the results with the rematch box
        // showing.
        MainUiManager.currentScreen = MainUiScreen.GameResults;
        rig.Run.OpenMenus();
        var box = rig.Run.Driver.Engine.FindObjectOfType<PlayAgainBox>()!;
        Assert.True(box.SceneObject.ActiveInHierarchy);

        box.Play();
        // Play accepts for the local player and fills this slot with a proposal of its own, which
        // is read before the peers' codes arrive.
        string mine = PlayAgain.TeamIds[PlayAgain.LocalIndex];
        bee.Team.PlayAgain(PlayerJSON.Instance.playFabResultId, 1, "ZZZZZ");
        cid.Team.PlayAgain(PlayerJSON.Instance.playFabResultId, 1, "AAAAA");
        rig.RunUntil(() => rig.Team.ID == "ZZZZZ" && rig.Team.IsConnected, 6);
        // Shows that the player moved to a peer's party and did not simply stay with its own
        // proposal.
        Assert.NotEqual("ZZZZZ", mine);
        double joined = rig.Seconds;
        bee.Team.Join("ZZZZZ", 3, false);
        if (allCome) cid.Team.Join("ZZZZZ", 3, false);
        rig.RunUntil(() => rig.Team.Players.Count == (allCome ? 3 : 2), 6);
        // The two rows count from different moments: the third player's arrival, or the local
        // player's own connection when Cid stays away. The time spent waiting for Bee is therefore
        // part of the six seconds.
        double lastCame = allCome ? rig.Seconds : joined;

        rig.RunUntil(() => MainUiManager.currentScreen == MainUiScreen.LoadingGameplay, 10);

        // Allows 0.8 to 1.3 s when all come and 5.8 to 6.3 s when one does not.
        Assert.InRange(rig.Seconds - lastCame, secondsToLoading - 0.2, secondsToLoading + 0.3);
        Assert.True(box.Complete);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_rematch_box_stands_beside_the_result_and_the_statistics_not_over_them(int width, int height)
    {
        using var rig = new MenuRig("Ann", wins: 20);
        // The size is set before the menus open, and 40 frames run before any rectangle is read,
        // so the positions belong to this size.
        rig.Run.Driver.Engine.SetScreenSize(width, height);
        PlayerJSON.Instance.playFabResultId = PlayFabManagerId();
        PlayAgain.Initialize([Mate(PlayerJSON.Instance.playFabResultId), Mate(rig.Peer("Bee").Id)]);
        PlayAgain.StartTime = rig.Seconds;
        MainUiManager.currentScreen = MainUiScreen.GameResults;
        rig.Run.OpenMenus();
        rig.Run.Driver.StepFrames(40);
        var box = rig.Run.Driver.Engine.FindObjectOfType<PlayAgainBox>()!;
        var screen = box.SceneObject.Transform.Parent!.Owner;
        var panels = new[] { "Panel", "ResultsStats" }.Select(name => Quillon.Engine.Layouts.LayoutLibrary.Node(screen, name).RectTransform!.WorldRect).ToList();
        var rematch = box.SceneObject.RectTransform!.WorldRect;

        Assert.True(box.SceneObject.ActiveInHierarchy);
        // Edges may touch but not cross. With the next two checks this fixes the order from left
        // to right: screen edge, result, statistics, rematch box.
        Assert.All(panels, rect => Assert.True(rect.XMax <= rematch.X, rect + " reaches under the rematch box at " + rematch));
        Assert.True(panels[0].XMax <= panels[1].X, "the result and the statistics cover each other");
        Assert.All(panels, rect => Assert.True(rect.X >= 0f, rect + " leaves the screen"));
    }

    /// <summary>
    /// Instance is dereferenced unchecked, so call this only after the rig has been built.
    /// </summary>
    private static string PlayFabManagerId() => Quillon.Game.Backend.PlayFabManager.Instance!.PlayFabID;
}
