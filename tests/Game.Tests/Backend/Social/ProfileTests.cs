/*
 * Checks how another player's record is downloaded and shown in the profile modal, how the own
 * stats screen shows the player's own, and what happens when there is no record. Other players and
 * their records are set up in SocialWorlds before the session starts. The first test goes through
 * a leaderboard row, the second calls the loader directly, and both then read texts from the
 * scene.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Tests.Backend.Support;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The profile modal opened from a leaderboard row, and the own stats screen.</summary>
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// The same card layout also appears on the own stats screen under another root, so the paths
    /// after this prefix are valid for both.
    /// </summary>
    private const string Card = "Canvas/Modals/Stats/Panel/Card/Card";
    private readonly SocialWorlds _worlds = new();

    public void Dispose() => _worlds.Dispose();

    [Fact]
    public void A_row_opens_the_players_downloaded_profile_with_his_career_rank_and_support_id()
    {
        var riley = _worlds.Player("Riley", 800, record: record =>
        {
            record.totalWins = 12;
            record.totalLosses = 3;
            record.totalTies = 5;
            record.totalSecondsDefending = 7500;
            record.totalLegacyTrophies = 0;
            record.clanName = "Hoop Owls";
        });
        // Quinn gets 2 wins against Riley's 12, so that a mix-up of the two records would show.
        using var game = new SocialRun(_worlds, "profile").Start("Quinn", 40, record => record.totalWins = 2);
        game.Show(MainUiScreen.Leaderboards);
        var row = MainUiManager.Live!.GetScreen(MainUiScreen.Leaderboards)!.GetComponentsInChildren<LeaderboardEntry>().Single(r => r.playFabId == riley.Id && !r.isCurrentUser);

        row.button!.Press();
        game.Frames(4);

        var driver = game.Run.Driver;
        Assert.Equal(MainUiModal.Stats, MainUiManager.currentModal);
        Assert.Equal(riley.Id, MainUiManager.currentPlayerJson!.playFabId);
        Assert.Equal("Riley", driver.TextOf(Card + "/Head/Name"));
        Assert.Equal("Hoop Owls", driver.TextOf(Card + "/Head/Club"));
        Assert.Equal(riley.Id, driver.TextOf(Card + "/Head/Support/Id"));
        Assert.Equal("12-3-5", driver.TextOf(Card + "/Career/Record/Value"));
        // 7500 seconds are 2 hours (7200) and 5 minutes (300).
        Assert.Equal("2h 5m", driver.TextOf(Card + "/Career/Defending/Value"));
        Assert.Equal(("#1", "800"), (driver.TextOf(Card + "/Ranks/SeasonTrophies/Rank"), driver.TextOf(Card + "/Ranks/SeasonTrophies/Value")));
        // Riley was given no tournament points, and a missing value shows as a dash, not as 0.
        Assert.Equal(("-", "-"), (driver.TextOf(Card + "/Ranks/TournamentPoints/Rank"), driver.TextOf(Card + "/Ranks/TournamentPoints/Value")));
        Assert.Equal("800", driver.TextOf(Card + "/Ranks/Trophies/Total/Value"));
        // With 0 legacy trophies the legacy value is hidden and the total equals the season's 800.
        Assert.False(driver.IsShown(Card + "/Ranks/Trophies/Legacy/Holder/Value"));
        // The downloaded record must not replace the player's own, which still has its 2 wins.
        Assert.Equal(2, PlayerJSON.Instance.totalWins);

        // The own stats screen shows the player's own record, rank asked for with an empty id.
        MainUiManager.Live!.ShowModal(MainUiModal.None);
        game.Show(MainUiScreen.Stats);
        const string own = "Canvas/Screens/Stats/Panel/Card/Card";
        Assert.Equal("Quinn", driver.TextOf(own + "/Head/Name"));
        Assert.Equal(game.Id, driver.TextOf(own + "/Head/Support/Id"));
        // Quinn's 40 trophies stand behind Riley's 800, hence second place.
        Assert.Equal(("#2", "40"), (driver.TextOf(own + "/Ranks/SeasonTrophies/Rank"), driver.TextOf(own + "/Ranks/SeasonTrophies/Value")));
        Assert.Contains(game.Backend.Requests<Quillon.Services.Backend.GetLeaderboardAroundPlayerRequest>("GetLeaderboardAroundPlayer"), r => string.IsNullOrEmpty(r.PlayFabId));
    }

    [Fact]
    public void A_player_without_a_record_cannot_be_viewed_the_message_goes_after_2_seconds_and_no_modal_opens()
    {
        var hidden = _worlds.Player("Ghost", 10);
        // Setting the data to null removes the record but leaves Ghost as a player on the backend.
        _worlds.Operator.SetUserData(hidden.Id, PlayerJSON.playerPref, null);
        using var game = new SocialRun(_worlds, "no-record").Start();
        // The loader is added by hand, so no row or modal takes part in this path.
        var loader = game.Run.Driver.Engine.Find("MainUIManager")!.AddComponent<ViewProfile>();

        loader.GetUserData(hidden.Id);
        game.Frames(2);

        var status = MainUiManager.Live!.status!;
        Assert.Equal("Player profile cannot be viewed", game.Run.Driver.TextOf("Canvas/Status/Panel/Text"));
        // The button is disabled, so the message can only go by its timer.
        Assert.False(MainUiManager.Live.statusOkay!.Interactable);
        // The two checks enclose the 2 seconds: still shown after 1.9, gone after 2.1.
        game.Seconds(1.9);
        Assert.True(status.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(status.ActiveSelf);
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
    }
}
