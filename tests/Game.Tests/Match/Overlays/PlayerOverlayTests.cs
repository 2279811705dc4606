/*
 * Checks what a PlayerOverlay shows over its figure and when it hides it. Most tests start an
 * OverlayMatch, take one figure's overlay, and either call its methods or write its clock
 * secondsAlive and the static Fps.lastFpsTotAverage, then step one frame so that its update
 * reacts. The name-tag test uses a ViewHarness instead, because the names must be changed in the
 * player records before the views are made.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Online.Friends;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Overlays;

/// <summary>What floats over the figures: tackled seconds, which chat codes show, the team register's names, the trophy box and the arrow, the low frame rate and party members replaced by bots.</summary>
[RunsLong]
public sealed class PlayerOverlayTests
{
    [Theory]
    [InlineData(2.04f, "2.0")]
    [InlineData(0.96f, "1.0")]
    [InlineData(10f, "10")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0f, null)]
    public void Tackled_seconds_show_to_a_tenth_and_zero_hides_the_timer(float seconds, string? shown)
    {
        using var match = new OverlayMatch();
        var overlay = match.Opponent.Overlay!;
        // Shows the timer first, so the zero row proves that it is hidden and not merely that it
        // never appeared. The other rows round to one decimal, as 0.96 to 1.0, while ten is
        // written without one.
        overlay.ShowTackledTime(3.3f);
        overlay.ShowTackledTime(seconds);

        Assert.Equal(shown != null, overlay.tackledTimer!.SceneObject.ActiveSelf);
        if (shown != null) Assert.Equal(shown, overlay.tackledTimer.PlainText);
    }

    [Theory]
    [InlineData("local", 3, false, true)]
    [InlineData("teammate", 3, false, true)]
    [InlineData("opponent", 3, false, false)]
    [InlineData("opponent", 3, true, true)]
    [InlineData("opponent", 1001, false, true)]
    [InlineData("opponent", 9999, false, true)]
    [InlineData("local", -1, false, false)]
    public void An_opponents_phrase_shows_only_when_asked_for_but_taunts_and_draw_offers_always(string who, int code, bool showOpponents, bool passes)
    {
        using var match = new OverlayMatch();
        PlayerSettingsJSON.Instance.showOppChatMsgs = showOpponents;
        var figure = who switch { "local" => match.Local, "teammate" => match.Teammate, _ => match.Opponent };

        // Code 3 is a phrase, 1001 a taunt and 9999 the draw offer. The setting decides only for
        // an opponent's phrase, and -1 is refused even for the local figure.
        Assert.Equal(passes, figure.Overlay!.PassesFilter(code));
    }

    [Theory]
    [InlineData(1.99f, true)]
    [InlineData(2.0f, false)]
    public void A_bubble_shows_while_the_message_is_younger_than_two_seconds(float age, bool shows)
    {
        using var match = new OverlayMatch();
        var overlay = match.Teammate.Overlay!;
        // Opens the bubble with a young message first, so the row with age 2.0 shows it closing.
        // The text is expected in both rows, since hiding the bubble does not empty it.
        overlay.ShowChatMessage(3, 0.5f);
        overlay.ShowChatMessage(3, age);

        Assert.Equal(shows, overlay.chatMessage!.ActiveSelf);
        Assert.Equal("Thanks!", overlay.chatMessageText!.PlainText);
    }

    [Theory]
    [InlineData(3, "Thanks!", false)]
    [InlineData(1001, "Goooaaaal!", true)]
    [InlineData(9999, "Offer draw", true)]
    public void Taunts_and_the_draw_offer_shout_in_the_red_burst_and_phrases_wear_the_players_own_bubble(int code, string text, bool shout)
    {
        using var match = new OverlayMatch();
        var overlay = match.Opponent.Overlay!;
        overlay.RenderChatMessage(code, overlay.chatMessage, overlay.chatMessageBubble, overlay.chatMessageText);

        Assert.True(overlay.chatMessage!.ActiveSelf);
        Assert.Equal(text, overlay.chatMessageText!.PlainText);
        // Comparing with shout in both directions also proves that a phrase has neither the burst
        // picture nor the taunt colour.
        Assert.Equal(shout, overlay.chatMessageBubble!.Picture!.Name == "ChatBubbleBurst");
        Assert.Equal(shout, overlay.chatMessageBubble.Color == PlayerOverlay.TauntBubbleColor);
    }

    [Fact]
    public void Names_already_on_a_side_are_made_unique()
    {
        using var match = new OverlayMatch();
        var teams = match.Match.Driver.Engine.FindObjectOfType<TeamInfo>()!;
        // Empties the side's list so that the numbering starts from a known state.
        teams.OpponentNames.Clear();
        var shown = new[] { "Bot", "Bot", "Bot", "Velisse", "Velisse" }.Select(name => teams.Add(name, false, 0f, ChampionInfo.Character.Runner)).ToList();

        // The first holder keeps the plain name and later ones get a Roman numeral. The short
        // "Bot" has a space before it, while "Velisse" takes it directly, as "VelisseI".
        Assert.Equal(["Bot", "Bot I", "Bot II", "Velisse", "VelisseI"], shown);
        // The other side is numbered separately. Its list was not cleared and may already hold a
        // Bot, so only the part before the space is compared.
        Assert.Equal("Bot", teams.Add("Bot", true, 0f, ChampionInfo.Character.Runner).Split(' ')[0]);
    }

    [Theory]
    [InlineData("fake pvp", false)]
    [InlineData("practice", false)]
    [InlineData("tutorial", false)]
    [InlineData("tournament", false)]
    [InlineData("online", true)]
    public void No_trophy_box_where_trophies_are_not_at_stake_and_then_the_arrow_sits_lower(string kind, bool box)
    {
        using var match = new OverlayMatch();
        var setup = GamePlaySetup.Instance;
        // All four flags are written in every row, so none stays set from elsewhere. The "online"
        // row matches none of them and is the only one that keeps the box.
        GameMatchmaking.IsFakePvp = kind == "fake pvp";
        setup.PracticeGame = kind == "practice";
        setup.GoToTutorial = kind == "tutorial";
        setup.IsTournament = kind == "tournament";
        var overlay = match.Local.Overlay!;
        // Starts the arrow at a known height, so the test can tell an arrow left in place from one
        // moved to ArrowWithoutTrophies.
        overlay.arrowIconHolder!.Transform.LocalPosition = new Vector3(0f, 116f, 0f);
        overlay.ShowTrophyCountOverlay();

        Assert.Equal(box, overlay.trophyCountOverlay!.SceneObject.ActiveSelf);
        Assert.Equal(box ? new Vector3(0f, 116f, 0f) : PlayerOverlay.ArrowWithoutTrophies, overlay.arrowIconHolder.Transform.LocalPosition);
    }

    [Fact]
    public void A_bubble_hides_the_arrow_and_the_trophy_box_at_once()
    {
        using var match = new OverlayMatch();
        var overlay = match.Local.Overlay!;
        // Winds the clock back and forces both marks on. The frame without a message shows that
        // the arrow would have stayed, so its going below is the bubble's doing.
        overlay.secondsAlive = 0f;
        overlay.arrowIconHolder!.SetActive(true);
        overlay.trophyCountOverlay!.SceneObject.SetActive(true);
        match.Match.Driver.StepFrame();
        Assert.True(overlay.arrowIconHolder.ActiveSelf);

        overlay.ShowChatMessage(3, 0.1f);
        match.Match.Driver.StepFrame();
        Assert.False(overlay.arrowIconHolder.ActiveSelf);
        Assert.False(overlay.trophyCountOverlay.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(20f, 29.5f, true)]
    [InlineData(20f, 30.5f, false)]
    [InlineData(30f, 30.5f, true)]
    [InlineData(0f, 30.5f, true)]
    public void Overlays_switch_off_after_30_seconds_below_25_frames_per_second(float fps, float alive, bool on)
    {
        using var match = new OverlayMatch();
        var overlay = match.Opponent.Overlay!;
        Fps.lastFpsTotAverage = fps;
        // Both conditions must hold: 20 frames per second at 30.5 s switches off, but at 29.5 s it
        // does not, nor does a rate of 30. A rate of 0 does not count as low.
        overlay.secondsAlive = alive;
        match.Match.Driver.StepFrame();
        // The average is static, so it is put back before the assertion; a failed assertion then
        // leaves no low rate for other tests.
        Fps.lastFpsTotAverage = 0f;

        Assert.Equal(on, overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void At_a_low_frame_rate_the_local_overlay_keeps_only_its_shooting_bar()
    {
        using var match = new OverlayMatch();
        var overlay = match.Local.Overlay!;
        Fps.lastFpsTotAverage = 20f;
        overlay.secondsAlive = 31f;
        match.Match.Driver.StepFrame();
        Fps.lastFpsTotAverage = 0f;
        // Asks for the bar after the cut-off has taken effect. ActiveInHierarchy also needs every
        // parent to be on, so the local overlay's root must have survived, unlike the opponent's
        // in the test above.
        overlay.ShootingBarShow(4f);
        overlay.ShowChatMessage(3, 0.1f);
        match.Match.Driver.StepFrame();

        Assert.True(overlay.shootingBar!.SceneObject.ActiveInHierarchy);
        Assert.False(overlay.displayName!.SceneObject.ActiveSelf);
        Assert.False(overlay.tackledTimer!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_custom_game_member_who_goes_shows_Bot_until_he_rejoins_even_across_a_rebuild()
    {
        using var match = new OverlayMatch();
        GamePlaySetup.Instance.IsCustomGame = true;
        var figure = match.Opponent;
        var overlay = figure.Overlay!;
        // Switching the overlay off and on runs its enabling again, now with IsCustomGame set,
        // before the status update arrives.
        overlay.SceneObject.SetActive(false);
        overlay.SceneObject.SetActive(true);

        OnlineFriends.OnStatusUpdate(figure.PlayFabId, 1, gotMessage: false, message: null);
        Assert.Equal("Bot", overlay.displayName!.PlainText);

        // Makes the next frame set the overlay up anew. "Bot" must then come from what is
        // remembered for the player's id, since a plain setup would write the figure's own name.
        overlay.ClearSetupFlag();
        match.Match.Driver.StepFrame();
        Assert.Equal("Bot", overlay.displayName.PlainText);

        overlay.MarkBot(false);
        Assert.Equal(figure.PlayerName, overlay.displayName.PlainText);
        Assert.False(PlayerOverlays.Instance!.bots[figure.PlayFabId]);
    }

    [Fact]
    public void A_hidden_figure_hides_its_overlay_and_showing_it_again_brings_the_arrow_back_for_five_seconds()
    {
        using var match = new OverlayMatch();
        var local = match.Local;
        var overlay = local.Overlay!;
        // Puts the clock well past the arrow's time and hides the arrow, so its return can only
        // come from the figure being shown again.
        overlay.secondsAlive = 20f;
        overlay.arrowIconHolder!.SetActive(false);

        local.SceneObject.SetActive(false);
        match.Match.Driver.StepFrame();
        Assert.False(overlay.visual!.Owner.ActiveSelf);

        local.SceneObject.SetActive(true);
        match.Match.Driver.StepFrame();
        Assert.True(overlay.visual.Owner.ActiveSelf);
        Assert.True(overlay.arrowIconHolder.ActiveSelf);
        Assert.Equal(PlayerOverlay.ArrowWithoutTrophies, overlay.arrowIconHolder.Transform.LocalPosition);
        // Showing the figure sets the clock back to about 6 s, not to zero; the small range leaves
        // room for the frame just played.
        Assert.InRange(overlay.secondsAlive, 6f, 6.2f);
    }

    [Fact]
    public void A_name_keeps_its_colour_codes_but_cannot_bring_other_tags_into_the_name_plate()
    {
        using var harness = new ViewHarness(record: (seat, player) =>
        {
            // Seat 1 carries a size tag, which must appear as literal text in PlainText because it
            // is not taken as markup. Seat 2 carries a colour code, which is taken as markup and
            // so vanishes from the plain text.
            player.PlayerName = seat switch { 1 => "<size=200>Big</size>", 2 => "<bl>Blue</bl>", _ => player.PlayerName };
            return player;
        });
        harness.Step(3);
        var names = Enumerable.Range(1, 2).Select(seat => harness.ViewOf(seat).Overlay!.displayName!.PlainText).ToList();

        Assert.Contains("<size=200>Big</size>", names);
        Assert.Contains("Blue", names);
    }
}
