/*
 * Checks the quick chat from the pressed button to the bubble over the sender. The
 * ChatMessageButtons panel holds at most one waiting code; the running match takes it and the
 * sender's overlay then shows it, while tests that never step the match take it themselves with
 * ConsumeChatMessage. Tests that use the pointer on a button first call WaitForIntro, since the
 * intro's match-up lies over the panel. Those about a slow connection replace the panel's
 * roundTripTime delegate and pass CheckLag a time of their own.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Overlays;

/// <summary>The quick-chat panel in a bot match shown as online: codes, teammates' names, the hold-and-slide selection, the lag message, tabs and the draw offer.</summary>
public sealed class QuickChatTests
{
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(92, true, false, false, false)]
    [InlineData(999, true, false, false, false)]
    [InlineData(1000, false, true, false, false)]
    [InlineData(1004, false, true, false, false)]
    [InlineData(1999, false, true, false, false)]
    [InlineData(2000, false, false, true, false)]
    [InlineData(2999, false, false, true, false)]
    [InlineData(3000, false, false, false, false)]
    [InlineData(9999, false, false, false, true)]
    public void Codes_sort_into_phrases_taunts_logos_and_the_draw_offer(int code, bool team, bool taunt, bool logo, bool draw)
    {
        // Phrases end at 999, taunts fill 1000 to 1999 and logos 2000 to 2999. Code 3000 belongs
        // to none of the four kinds, and 9999 is the draw offer alone.
        Assert.Equal(team, ChatMessageButtons.ChatMessageIsTeamMessage(code));
        Assert.Equal(taunt, ChatMessageButtons.ChatMessageIsTauntMessage(code));
        Assert.Equal(logo, ChatMessageButtons.ChatMessageIsLogo(code));
        Assert.Equal(draw, ChatMessageButtons.ChatMessageIsOfferDraw(code));
    }

    [Theory]
    [InlineData("Ann", "{teammate1}", "Ann")]
    [InlineData("Ann", "{teammate2)", "")]
    [InlineData("ABCDEFGHIJKLM", "{teammate1}", "ABCDEFGHIJK")]
    [InlineData("ABCDEFGHIJKL", "{teammate1}", "ABCDEFGHIJKL")]
    [InlineData("<bl>Ann</bl>", "{teammate1}", "Ann")]
    public void In_two_against_two_phrase_13_names_the_only_teammate_and_14_nobody(string teammate, string phrase, string shown)
    {
        using var match = new OverlayMatch();
        var teams = TeamInfo.Instance!;
        // Leaves exactly two names on the side. With "Me" passed as the player to leave out, one
        // teammate remains, so the first placeholder finds a name and the second gives an empty
        // text.
        teams.TeammateNames.Clear();
        teams.Add("Me", true, 0f, ChampionInfo.Character.Runner);
        teams.Add(teammate, true, 0f, ChampionInfo.Character.Runner);

        // A name of 12 letters stays whole, but one of 13 is cut to its first 11, so ABCDEFGHIJKLM
        // becomes ABCDEFGHIJK. Colour codes are dropped from the result.
        Assert.Equal(shown, ChatMessageButton.GetTruncatedTeammateName(phrase, "Me"));
    }

    [Fact]
    public void The_panel_shows_the_default_set_a_click_sends_it_and_the_senders_bubble_says_it()
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        Assert.Equal(Enumerable.Range(1, 12), panel.buttons.Select(b => b.messageNum));
        Assert.Null(match.Match.Driver.Engine.Find("Canvas/QuickChat/OfferDraw"));

        match.WaitForIntro();
        // The buttons are numbered from 1, so index 2 carries code 3, "Thanks!". The wait after it
        // gives the code time to pass through the match and reach the overlay.
        match.Match.Driver.ClickAt(Centre(panel.buttons[2]));
        match.Step(0.3);

        var overlay = match.Local.Overlay!;
        Assert.True(overlay.chatMessage!.ActiveSelf);
        Assert.Equal("Thanks!", overlay.chatMessageText!.PlainText);
        // The match has taken the code, so one click is not sent again.
        Assert.False(panel.MessageAvailable);
    }

    [Fact]
    public void Sliding_from_one_button_to_another_sends_only_the_second_and_a_later_code_replaces_a_queued_one()
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        // Without a round trip time the lag check queues nothing, so no connection message can mix
        // with the codes recorded below.
        panel.roundTripTime = () => null;
        match.WaitForIntro();
        var engine = match.Match.Driver.Engine;
        var overlay = match.Local.Overlay!;
        var shown = new List<int>();
        // Plays one frame and notes each new code the local overlay shows, in order of appearance.
        // Checking every frame catches a code that shows only briefly.
        void Frame()
        {
            match.Match.Driver.StepFrame();
            if (overlay.currentChatMessageNum > 0 && !shown.Contains(overlay.currentChatMessageNum)) shown.Add(overlay.currentChatMessageNum);
        }

        // The slide starts on the button with code 1 and ends on the one with code 4.
        Vector2 from = Centre(panel.buttons[0]), to = Centre(panel.buttons[3]);
        engine.Input.QueuePointerMove(from);
        engine.Input.QueuePointerDown(from);
        Frame();
        // Moves the pointer in sixths of the way, a frame apart, so the panel sees it travel
        // between the buttons instead of jumping.
        for (int i = 1; i <= 6; i++)
        {
            engine.Input.QueuePointerMove(Vector2.Lerp(from, to, i / 6f));
            Frame();
        }

        engine.Input.QueuePointerUp(to);
        // Gives the released code 20 frames to reach the overlay; a wrongly sent code 1 would be
        // recorded here as well.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal([4], shown);

        // No frame is played between these two calls, so the match cannot take the 5 first. The 7
        // overwrites it, and one consume empties the queue.
        panel.SendChatMessage(5);
        panel.SendChatMessage(7);
        Assert.Equal(7, panel.ConsumeChatMessage());
        Assert.False(panel.MessageAvailable);
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(399, false)]
    [InlineData(null, false)]
    public void A_slow_connection_sends_the_connection_message_every_interval_and_no_client_logs_nothing(int? ping, bool sends)
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        panel.roundTripTime = () => ping;
        // Empties the queue, so that MessageAvailable below speaks only of the lag check.
        panel.ConsumeChatMessage();
        var errors = Errors(match);

        // With the last check at 10, a call at 13.2 comes too early and one at 13.3 is due. The
        // next interval counts from 13.3, so 16.5 is again too early and 16.6 due. A ping of 400
        // is already slow, and null means that there is no client.
        panel.checkedLagTime = 10f;
        panel.CheckLag(13.2f);
        Assert.False(panel.MessageAvailable);
        panel.CheckLag(13.3f);
        Assert.Equal(sends, panel.MessageAvailable);
        // Takes the message out; left waiting, it would make the check at 16.5 fail.
        if (sends) Assert.Equal(ChatMessageButtons.CONNECTION_ISSUES, panel.ConsumeChatMessage());
        panel.CheckLag(16.5f);
        Assert.False(panel.MessageAvailable);
        panel.CheckLag(16.6f);
        Assert.Equal(sends, panel.MessageAvailable);
        Assert.Equal(errors, Errors(match));
    }

    [Fact]
    public void The_connection_message_waits_behind_a_phrase_the_player_queued_and_follows_it()
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        panel.roundTripTime = () => 500;
        panel.ConsumeChatMessage();
        panel.checkedLagTime = 10f;

        // The lag check falls due while the 5 is still waiting and must not replace it. It
        // succeeds at 13.35, only 0.05 s later, so a blocked check does not start a new interval.
        panel.SendChatMessage(5);
        panel.CheckLag(13.3f);
        Assert.Equal(5, panel.ConsumeChatMessage());
        panel.CheckLag(13.35f);
        Assert.Equal(ChatMessageButtons.CONNECTION_ISSUES, panel.ConsumeChatMessage());
    }

    [Fact]
    public void A_client_that_cannot_answer_is_logged_once_per_match()
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        // The exception must stay inside CheckLag, or the test itself would fail. Both calls come
        // long after the interval, so only the limit on logging keeps the count at one.
        panel.roundTripTime = () => throw new InvalidOperationException("not connected");
        int before = Errors(match);
        panel.CheckLag(100f);
        panel.CheckLag(200f);
        Assert.Equal(before + 1, Errors(match));
    }

    [Fact]
    public void Logo_buttons_are_numbered_by_place_among_the_champions_unlocked_logos()
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        var champion = PlayerJSON.Instance.currentChampion;
        // Each entry tests one condition: the champion's own logo, one that is not unlocked, one
        // of another champion, one for any champion, and an item of a different type.
        panel.cusItems = new CusItems
        {
            CusItemList =
            [
                new CusItem { Id = "logo-a", Type = CusItem.TypeEnum.logos, Character = champion },
                new CusItem { Id = "logo-locked", Type = CusItem.TypeEnum.logos, Character = champion },
                new CusItem { Id = "logo-other", Type = CusItem.TypeEnum.logos, Character = champion + 1 },
                new CusItem { Id = "logo-any", Type = CusItem.TypeEnum.logos, AnyCharacter = true },
                new CusItem { Id = "dance", Type = CusItem.TypeEnum.jubilations, AnyCharacter = true },
            ],
        };
        panel.playerCustomizationsJSON = new PlayerCustomizationsJSON
        {
            items = [Unlocked("logo-a", CusItem.TypeEnum.logos), Unlocked("logo-other", CusItem.TypeEnum.logos), Unlocked("logo-any", CusItem.TypeEnum.logos), Unlocked("dance", CusItem.TypeEnum.jubilations)],
        };

        panel.SetEmoteType(EmoteTabsBox.EmoteType.logos);
        // The numbers count places in the filtered list, not in the catalogue: "logo-any" is
        // fourth there but second here, so it gets 2000 + 1. "logo-other" is unlocked yet left out
        // because of its champion.
        Assert.Equal([2000, 2001], panel.buttons.Select(b => b.messageNum));
        Assert.Equal(["logo-a", "logo-any"], panel.buttons.Select(b => b.buttonText!.PlainText));

        panel.SetEmoteType(EmoteTabsBox.EmoteType.jubilations);
        Assert.Equal([3000], panel.buttons.Select(b => b.messageNum));
    }

    [Fact]
    public void A_taunt_without_the_VIP_pass_sends_nothing_and_says_why()
    {
        using var match = new OverlayMatch();
        // A vipPass of 4 against a trophyLbVer of 5 counts as having no pass. Both are set before
        // the tab and the taunt are clicked.
        PlayerJSON.Instance.trophyLbVer = 5;
        PlayerJSON.Instance.vipPass = 4;
        var panel = match.Panel!;
        match.WaitForIntro();
        match.Match.Driver.Click("Canvas/QuickChat/Tabs/Taunts");
        Assert.Equal(Enumerable.Range(1000, 5), panel.buttons.Select(b => b.messageNum));
        var tabs = match.Match.Driver.Engine.FindObjectOfType<EmoteTabsBox>()!;
        // These markers are on for tabs that are not selected, so the single false at index 1
        // stands for Taunts.
        Assert.Equal([true, false, true, true], tabs.notSelectedBoxes.Select(marker => marker!.ActiveSelf));

        match.Match.Driver.ClickAt(Centre(panel.buttons[0]));
        match.Step(0.2);
        Assert.NotEqual(1000, match.Local.Overlay!.currentChatMessageNum);
        // Single also requires that one click leaves exactly one message on the screen.
        var hover = Assert.Single(match.Match.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("VIP Pass is required to use Taunts.", hover.GetComponent<HoverMessage>()!.text!.PlainText);
    }

    [Theory]
    [InlineData(EmoteTabsBox.EmoteType.teamEmotes, 0.2, false)]
    [InlineData(EmoteTabsBox.EmoteType.teamEmotes, 0.3, true)]
    [InlineData(EmoteTabsBox.EmoteType.tauntEmotes, 0.3, true)]
    [InlineData(EmoteTabsBox.EmoteType.logos, 0.3, false)]
    public void Holding_a_phrase_or_taunt_a_quarter_second_previews_it_over_the_players_head(EmoteTabsBox.EmoteType tab, double held, bool preview)
    {
        using var match = new OverlayMatch();
        var panel = match.Panel!;
        // The logo tab needs an unlocked logo, or there would be no button to hold. The lists must
        // be in place before SetEmoteType builds the buttons.
        if (tab == EmoteTabsBox.EmoteType.logos)
        {
            panel.cusItems = new CusItems { CusItemList = [new CusItem { Id = "logo", Type = CusItem.TypeEnum.logos, AnyCharacter = true }] };
            panel.playerCustomizationsJSON = new PlayerCustomizationsJSON { items = [Unlocked("logo", CusItem.TypeEnum.logos)] };
        }

        panel.SetEmoteType(tab);
        match.WaitForIntro();
        var engine = match.Match.Driver.Engine;
        engine.Input.QueuePointerMove(Centre(panel.buttons[0]));
        engine.Input.QueuePointerDown(Centre(panel.buttons[0]));
        // The pointer stays down throughout the step. Holding for 0.2 s is below the quarter
        // second and 0.3 s is above it, while a logo gives no preview even at 0.3 s.
        match.Step(held);

        var overlay = match.Local.Overlay!;
        Assert.Equal(preview, overlay.showMessagePreview);
        Assert.Equal(preview, overlay.chatMessagePreview!.ActiveSelf);
        engine.Input.QueuePointerUp(Centre(panel.buttons[0]));
        match.Step(0.05);
    }

    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 0, true)]
    [InlineData(false, true, 0, true)]
    [InlineData(true, false, 1, false)]
    public void The_draw_offer_is_only_for_custom_games_and_tournaments_and_sends_9999(bool custom, bool tournament, int disabled, bool kept)
    {
        using var match = new OverlayMatch();
        GamePlaySetup.Instance.IsCustomGame = custom;
        GamePlaySetup.Instance.IsTournament = tournament;
        GameHost.Storage.SetInt(OfferDrawButton.DisabledPref, disabled);
        // The button is made by hand after the flags and the stored setting are written, so it
        // decides by them. Where it is not wanted it destroys its own object within the short
        // step; the stored 1 does this even in a custom game.
        var holder = new SceneObject("Draw", match.Match.Driver.Engine);
        var button = holder.AddComponent<OfferDrawButton>();
        button.chatMessageButtons = match.Panel;
        match.Step(0.05);

        Assert.Equal(kept, holder.IsAlive);
        if (!kept) return;
        button.OnClick();
        Assert.Equal(ChatMessageButtons.OFFER_DRAW, match.Panel!.ConsumeChatMessage());
    }

    [Fact]
    public void Practice_has_no_quick_chat_and_the_input_goes_on_without_it()
    {
        // Uses MatchDriver directly, since OverlayMatch waits for a panel with buttons and
        // practice has none.
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        match.Driver.StepSeconds(1);

        Assert.Null(match.Driver.Engine.Find("Canvas/QuickChat"));
        // The pattern also turns a panel that has been destroyed but is still referenced into
        // null.
        Assert.Null(InputControls.Instance!.ChatMessageButtons is { IsAlive: true } panel ? panel : null);
        // A verified tick that keeps rising shows that the match goes on taking input without a
        // panel, and the log check catches an exception that was logged instead of thrown.
        int frame = match.Session!.Verified.Number;
        match.Driver.StepSeconds(1);
        Assert.True(match.Session.Verified.Number > frame);
        Assert.DoesNotContain(match.Driver.LogMessages, line => line.Contains("Exception", StringComparison.Ordinal));
    }

    private static PlayerCustomizationsJSON.Item Unlocked(string id, CusItem.TypeEnum type) => new() { id = id, t = type, unlocked = true };

    /// <summary>
    /// Gives the point to click on a button. Layouts are rebuilt first, because a changed tab or
    /// window size would leave an old rectangle. The hit test then requires the topmost widget at
    /// that point to be the button or a child of it, so a covered button fails here by name and not
    /// later as a click without effect.
    /// </summary>
    private static Vector2 Centre(ChatMessageButton button)
    {
        button.Engine.Widgets.RebuildLayouts();
        var centre = button.SceneObject.RectTransform!.WorldRect.Center;
        var hit = button.Engine.Widgets.HitTest(centre);
        Assert.True(hit != null && hit.Transform.IsChildOf(button.Transform), "the button is covered by " + hit?.Transform.Path);
        return centre;
    }

    /// <summary>
    /// Counts the lag check's error lines in the whole log, so callers compare a count taken before
    /// with one taken after.
    /// </summary>
    private static int Errors(OverlayMatch match) =>
        match.Match.Driver.LogMessages.Count(l => l.Contains("ERROR: ChatMessageButtons.CheckLag()", StringComparison.Ordinal));

    /// <summary>
    /// The panel opens on its team tab, at the right edge, clear of the pre-match box, the match-up, the HUD's
    /// scores and the middle of the screen, in both editions and window sizes; folded away it stays folded.
    /// </summary>
    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 1920, 1080)]
    public void The_panel_opens_on_the_team_tab_at_the_edge_clear_of_the_intro_the_HUD_and_the_centre(bool basketball, int width, int height)
    {
        using var match = new OverlayMatch(basketball);
        var engine = match.Match.Driver.Engine;
        engine.SetScreenSize(width, height);
        var panel = match.Panel!;
        var tabs = engine.FindObjectOfType<EmoteTabsBox>()!;
        Assert.Equal(EmoteTabsBox.EmoteType.teamEmotes, panel.emoteType);
        Assert.Equal([false, true, true, true], tabs.notSelectedBoxes.Select(marker => marker!.ActiveSelf));

        var intro = engine.Find("Canvas/GamePlayIntro")!;
        // The intro and its parts are forced on, so the panel is compared with their places even
        // if the intro has already put them away.
        intro.SetActive(true);
        var covered = new List<(string Name, Quillon.Engine.Geometry.Rect Rect)>
        {
            ("directions", Shown(intro, "Directions")),
            ("match-up", Shown(intro, "Matchup")),
            ("scores", match.Match.Game!.GUI!.Find<Zozaz.GUI.GUIViewGameplay>()!.SceneObject.Transform.Find("Scoreboard")!.Owner.RectTransform!.WorldRect),
            ("centre", new Quillon.Engine.Geometry.Rect(width * 0.25f, height * 0.25f, width * 0.5f, height * 0.5f)),
        };
        match.Step(0.05);
        var chat = engine.Find("Canvas/QuickChat")!;
        // Keeps the parts that exist and are visible. OfferDraw is missing in this kind of match
        // and simply drops out.
        var parts = new[] { "Tabs", "Hide", "Panel", "OfferDraw" }
            .Select(name => chat.Transform.Find(name)?.Owner).Where(o => o is { ActiveInHierarchy: true })
            .Select(o => (o!.Name, o.RectTransform!.WorldRect)).ToList();
        // Guards the overlap check below, which would pass without meaning if no part had been
        // found.
        Assert.Contains(parts, p => p.Name == "Panel");
        // Pairs each visible part with each covered area. A pair counts only if the shared area
        // exceeds half a unit in both directions, so touching edges are allowed.
        var overlaps = from part in parts
                       from box in covered
                       let cut = part.WorldRect.Intersect(box.Rect)
                       where cut.Width > 0.5f && cut.Height > 0.5f
                       select part.Name + " over " + box.Name;
        Assert.Empty(overlaps);
        // Every part must begin in the right 30 percent of the window, from 896 on at a width of
        // 1280, and end inside it.
        Assert.True(parts.All(p => p.WorldRect.XMax <= width && p.WorldRect.X >= width * 0.7f), "the panel keeps to the right edge");

        // Its tabs are narrow: each word stays whole on one line in every language.
        engine.Widgets.FontMetrics = new Quillon.Game.Tests.App.UI.LayoutDataTests.WindowLikeMetrics();
        foreach (var language in new[] { "English", "Spanish", "French" })
        {
            engine.Localization.CurrentLanguage = language;
            // The step lets the labels take the new language before their overflow is measured.
            match.Step(0.05);
            var broken = engine.Widgets.LabelsShown()
                .Where(label => label.SceneObject.Transform.Path.StartsWith("Canvas/QuickChat/", StringComparison.Ordinal) && label.Overflows)
                .Select(label => language + ": " + label.SceneObject.Transform.Path + " \"" + label.PlainText + "\"");
            Assert.Empty(broken);
        }


        // Folds the panel away while the intro is still up, then plays past the intro and 3 s
        // more, so anything that would reopen it has had its chance.
        match.Match.Driver.Click("Canvas/QuickChat/Hide");
        match.WaitForIntro();
        match.Step(3);
        Assert.False(chat.Transform.Find("Panel")!.Owner.ActiveSelf);
        Assert.True(chat.Transform.Find("Show")!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Turns the named part on and returns its world rectangle. The part stays on afterwards, and a
    /// path that does not exist ends the test with an exception.
    /// </summary>
    private static Quillon.Engine.Geometry.Rect Shown(SceneObject parent, string path)
    {
        var node = parent.Transform.Find(path)!.Owner;
        node.SetActive(true);
        return node.RectTransform!.WorldRect;
    }
}
