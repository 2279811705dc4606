/*
 * Exercises party codes and the party menus from the player's side: clicks and typing go through
 * the rig's driver to canvas paths, and results are read from shown texts, log lines, the
 * clipboard and the party state. Peers stand for other players, so a test can also check what
 * another device sees. Work is spread over game time, so a test triggers something, lets time pass
 * with Step or RunUntil, and then checks. The plain text and code checks need only an AppTestHost,
 * while the launch-link test builds its own GameRun because the link is given at construction.
 */
using Darevev;
using Quillon.Engine.Core;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Online.Parties;
using Quillon.Game.Tests.Online.Support;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Online.Menus;

/// <summary>Party codes, sharing, joining by code or link, the custom-game lobby and the region button, on the whole game.</summary>
public sealed class PartyCodesTests
{
    /// <summary>
    /// The class in the pattern counts 8 (A-H) + 5 (J-N) + 1 (P) + 9 (R-Z) + 8 (2-9) = 31
    /// characters, which leaves out I, O, Q, 0 and 1.
    /// </summary>
    [Fact]
    public void Codes_are_five_characters_of_the_alphabet_without_look_alikes()
    {
        var host = new AppTestHost();
        // 2000 codes of five characters give 10000 draws, so a character of the alphabet missing
        // by chance is practically impossible and the exact count of 31 below is stable.
        var codes = Enumerable.Range(0, 2000).Select(_ => VxUtils.GetRandomString(PartyManager.partyCodeLength)).ToList();

        Assert.All(codes, code => Assert.Matches("^[A-HJ-NPR-Z2-9]{5}$", code));
        Assert.All(codes, code => Assert.True(PartyManager.IsPartyCode(code)));
        Assert.Equal(31, codes.SelectMany(code => code).Distinct().Count());
        Assert.NotNull(host);
    }

    /// <summary>
    /// The first party is sized by edition, 2 for basketball and 3 for soccer, while the custom
    /// game made afterwards has 6 places in both.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void A_party_made_by_the_share_button_holds_half_a_match_and_a_custom_game_six(bool basketball, int size)
    {
        using var rig = new MenuRig(basketball: basketball);
        rig.Menus.ShowModal(MainUiModal.InviteToParty);
        rig.Step(0.2);
        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Share");
        rig.RunUntil(() => rig.Team.IsConnected, 6);

        Assert.Equal(size, rig.Team.MaxPlayers);
        Assert.Matches("^[A-HJ-NPR-Z2-9]{5}$", rig.Team.ID);
        // The code is also kept in the player record, so it has to equal the ID of the party just
        // made.
        Assert.Equal(rig.Team.ID, Quillon.Game.App.Records.PlayerJSON.Instance.latestPartyCode);

        // The first party is left and the modal closed before the custom game is made, because the
        // button clicked next sits on the home screen.
        rig.Team.Leave();
        rig.Menus.ShowModal(MainUiModal.None);
        rig.Step(0.3);
        rig.Run.Driver.Click("Canvas/Screens/Home/Party/Team/Header/CustomGame");
        // IsCustomGame is part of the condition so that a connection to an ordinary party cannot
        // end the wait.
        rig.RunUntil(() => rig.Team.IsConnected && rig.Team.IsCustomGame, 6);
        Assert.Equal(6, rig.Team.MaxPlayers);
    }

    [Theory]
    [InlineData(true, "English", false, "Team up with Ann in Quillon using code QX7KP")]
    [InlineData(true, "English", true, "Practice with Ann in Quillon using code QX7KP")]
    [InlineData(true, "Spanish", false, "Juega a Quillon conmigo con el código: QX7KP")]
    [InlineData(false, "English", false, "Team up with Ann in Kelvora Soccer using code QX7KP https://play.quillon.games/?id=QX7KP&t=p")]
    [InlineData(false, "Spanish", true, "Entrena a Kelvora conmigo con el código: QX7KP https://play.quillon.games/?id=QX7KP&t=p")]
    [InlineData(false, "French", false, "Joue à Kelvora avec moi avec le code : QX7KP https://play.quillon.games/?id=QX7KP&t=p")]
    public void The_share_text_names_the_player_the_title_and_the_code_and_the_soccer_edition_adds_the_link(bool basketball, string language, bool custom, string text)
    {
        var host = new AppTestHost(basketball);
        host.UseTranslations(language);

        // Only the English soccer row contains the whole phrase "Kelvora Soccer", so only there is
        // the title taken from LoadApp.TITLE_NAME; the other rows are compared as written.
        Assert.Equal(text.Replace("Kelvora Soccer", LoadApp.TITLE_NAME, StringComparison.Ordinal), SharePartyCodeButton.ShareText("QX7KP", "Ann", custom));
    }

    [Fact]
    public void Sharing_copies_the_text_to_the_clipboard_shows_it_and_logs_it()
    {
        using var rig = new MenuRig();
        rig.Team.Create("SHAR3", 2, false);
        rig.RunUntil(() => rig.Team.IsConnected, 6);
        rig.Menus.ShowModal(MainUiModal.InviteToParty);
        rig.Step(0.3);

        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Share");

        var clipboard = (RecordingClipboard)rig.Run.Driver.Engine.Clipboard;
        // The whole list is compared, so a second copy made by the same click would fail here even
        // with the same text.
        Assert.Equal(["Team up with Ann in Quillon using code SHAR3"], clipboard.Written);
        Assert.Contains("text: Team up with Ann in Quillon using code SHAR3", rig.Run.Driver.LogMessages);
        Assert.Contains("Team up with Ann in Quillon using code SHAR3", rig.Run.Driver.TextsShown());
    }

    [Fact]
    public void A_typed_code_is_joined_in_capitals_and_one_that_names_no_party_says_so_and_leaves_it()
    {
        using var rig = new MenuRig();
        CodeModalBesideParty(rig, "REAL5");

        // Typed in small letters on purpose: the message below must show NOPAR, which proves that
        // the capitals are made before the answer is given.
        rig.Run.Driver.TypeInto("Canvas/Modals/InviteToParty/Panel/Code/Input", "nopar");
        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Row/Join");
        rig.RunUntil(() => rig.Run.Driver.TextsShown().Contains("No team with code NOPAR"), 8);
        // The failed attempt must have let go of its party before the next code is typed, or the
        // second join would start from a half-joined state.
        rig.RunUntil(() => !rig.Team.IsValid, 2);
        Assert.Equal(MainUiModal.InviteToParty, MainUiManager.currentModal);

        // The refused code is still in the field, so five backspaces remove its five characters
        // before the new code goes in.
        rig.Run.Driver.TypeInto("Canvas/Modals/InviteToParty/Panel/Code/Input", "\b\b\b\b\breal5");
        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Row/Join");
        rig.RunUntil(() => MainUiManager.currentModal == MainUiModal.None, 8);
        // REAL5 is Bee's party, so this ID on the player's own side shows that he joined hers and
        // did not make a new one.
        Assert.Equal("REAL5", rig.Team.ID);
        Assert.True(rig.Team.IsConnected);
    }

    /// <summary>
    /// The eleventh code belongs to a real party with a free place, so the refusal can only come
    /// from the ten misses before it and not from the code.
    /// </summary>
    [Fact]
    public void After_ten_codes_that_named_no_party_the_eleventh_join_is_refused_and_the_modal_says_so()
    {
        using var rig = new MenuRig();
        var bee = CodeModalBesideParty(rig, "REAL5");

        for (var i = 0; i < 10; i++)
        {
            // Gives WRNGA for i = 0 up to WRNGK for i = 9, skipping I. Each code differs, so the
            // wait below cannot be satisfied by the message of the round before.
            var code = "WRNG" + "ABCDEFGHJK"[i];
            rig.Run.Driver.TypeInto("Canvas/Modals/InviteToParty/Panel/Code/Input", "\b\b\b\b\b" + code);
            rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Row/Join");
            rig.RunUntil(() => rig.Run.Driver.TextsShown().Contains("No team with code " + code), 8);
        }

        rig.Run.Driver.TypeInto("Canvas/Modals/InviteToParty/Panel/Code/Input", "\b\b\b\b\breal5");
        rig.Run.Driver.Click("Canvas/Modals/InviteToParty/Panel/Code/Row/Join");
        rig.RunUntil(() => rig.Run.Driver.TextsShown().Contains(JoinPartyWithCode.TooManyCodesTerm), 8);

        Assert.Equal(MainUiModal.InviteToParty, MainUiManager.currentModal);
        Assert.False(rig.Team.IsValid);
        // Checked on Bee's side as well: the refused player must not appear in her member list,
        // whatever his own state says.
        Assert.DoesNotContain(bee.Team.Players.All, player => player.UserID == rig.Team.UserID);
    }

    /// <summary>Another player's party of the code, and the party modal open to type a code.</summary>
    private static GamePeer CodeModalBesideParty(MenuRig rig, string code)
    {
        // The party has two places and Bee takes one, which leaves room for the player. The wait
        // makes sure the party exists before any code is typed.
        var peer = rig.Peer("Bee");
        peer.Team.Create(code, 2, false);
        rig.RunUntil(() => peer.Team.IsConnected, 6);
        rig.Menus.ShowModal(MainUiModal.InviteToParty);
        rig.Step(0.3);
        return peer;
    }

    /// <summary>
    /// A null row is a link that must be dropped: AB1DE holds a 1, which is outside the alphabet,
    /// ABCDEF is one character too long, and A%3CB decodes to A&lt;B. The first row shows that
    /// small letters are accepted and raised to capitals.
    /// </summary>
    [Theory]
    [InlineData("quillon://party?id=abcde&t=p", "ABCDE")]
    [InlineData("quillon://party?id=ABCDE&t=p", "ABCDE")]
    [InlineData("quillon://party?id=AB1DE&t=p", null)]
    [InlineData("quillon://party?id=ABCDEF&t=p", null)]
    [InlineData("quillon://party?id=A%3CB&t=p", null)]
    public void A_launch_link_joins_its_party_only_when_its_code_reads_as_one(string link, string? joined)
    {
        using var run = new GameRun(link: link);
        run.LogIn();
        run.Player("Ann", 3);
        run.OpenMenus();
        // Waits for a party to connect, but only up to the limit, which gives a dropped link time
        // to show that nothing is joined.
        run.RunWhile(() => Darevev.Services.Team is not { IsConnected: true }, 3);

        Assert.Equal(joined, Darevev.Services.Team!.IsValid ? Darevev.Services.Team.ID : null);
        // The log line must be there exactly when no party is expected, so a link dropped silently
        // fails as much as a good one reported as dropped.
        Assert.Equal(joined is null, run.Driver.LogMessages.Any(line => line.Contains("is not a code; it is dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_lobby_puts_slots_0_to_2_on_one_side_and_3_to_5_on_the_other_and_a_move_onto_a_taken_slot_swaps()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        var cid = rig.Peer("Cid");
        rig.Party("LOBBY", 6, true, bee, cid);
        rig.RunUntil(() => rig.Run.Driver.IsShown("Canvas/Screens/Home/CustomGame"), 2);
        var lobby = rig.Run.Driver.Find("Canvas/Screens/Home/CustomGame").GetComponent<CustomGameBox>()!;
        // The index in userTiles is the slot number: 0 to 2 carry team 0 and 3 to 5 carry team 1.
        Assert.Equal([0, 0, 0, 1, 1, 1], lobby.userTiles.Select(tile => tile!.team));
        rig.Step(1.2);

        // The leader taps Bee's tile (slot 1) and then the open tile of slot 4.
        rig.Run.Driver.Click("Canvas/Screens/Home/CustomGame/Home/Slot1/UserTile");
        rig.Run.Driver.Click("Canvas/Screens/Home/CustomGame/Away/Slot4/UserTile/Switch");
        // Read from Bee's own member list, so the wait ends only when the move has reached her
        // device and not just the leader's.
        rig.RunUntil(() => bee.Team.Players.Get(bee.Id)?.Slot == 4, 2);

        // Then Cid (slot 2) onto Bee's slot 4: the two swap.
        rig.Run.Driver.Click("Canvas/Screens/Home/CustomGame/Home/Slot2/UserTile");
        rig.Run.Driver.Click("Canvas/Screens/Home/CustomGame/Away/Slot4/UserTile/Switch");
        rig.RunUntil(() => cid.Team.Players.Get(cid.Id)?.Slot == 4, 2);
        // Bee went from slot 1 to 4, then Cid came from 2 to 4, so Bee must now hold 2, the slot
        // Cid left, and not her first slot 1.
        Assert.Equal(2, rig.Team.Players.Get(bee.Id)!.Slot);
        rig.Step(1.2);
        Assert.Contains("Cid", rig.Run.Driver.TextOf("Canvas/Screens/Home/CustomGame/Away/Slot4/UserTile/Mate/Box/Name"));
    }

    [Fact]
    public void Only_the_captain_turns_the_bots_on()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        // Bee makes the party and is therefore its captain; the player under test joins second and
        // has no right to the switch.
        bee.Team.Create("BOTS1", 6, true);
        rig.RunUntil(() => bee.Team.IsConnected, 6);
        rig.Team.Join("BOTS1", 6, true);
        rig.RunUntil(() => rig.Team.Players.Count == 2, 6);
        rig.RunUntil(() => rig.Run.Driver.IsShown("Canvas/Screens/Home/CustomGame/Switches/Bots"), 2);

        rig.Run.Driver.Click("Canvas/Screens/Home/CustomGame/Switches/Bots");
        rig.Step(0.5);
        Assert.Contains("Only the team captain can do that", rig.Run.Driver.TextsShown());
        // The message alone is not enough: the party's own flag must also have stayed off.
        Assert.False(rig.Team.BotsOn);

        bee.Team.SetIsBotsOn(true);
        // The captain's change has to travel to the other member, so it is read from the text of
        // the player's own button.
        rig.RunUntil(() => rig.Run.Driver.TextOf("Canvas/Screens/Home/CustomGame/Switches/Bots") == "ON", 2);
    }

    /// <summary>
    /// Statuses are compared letter for letter, including the mixed case of "Typing". HOME and a
    /// status without a text of its own, such as Tourney, hide the status box.
    /// </summary>
    [Theory]
    [InlineData("TYPING", "Typing")]
    [InlineData("IN_MENUS", "IN MENUS")]
    [InlineData("SELECTING_CHARACTER", "SELECTING BATTLER")]
    [InlineData("SELECTING_MODE", "SELECTING MODE")]
    [InlineData("GAME_RESULTS", "RESULT SCREEN")]
    [InlineData("OFFLINE", "GAME MINIMIZED")]
    [InlineData("READY", "READY")]
    [InlineData("PLAYING", "PLAYING")]
    [InlineData("HOME", null)]
    [InlineData("Tourney", null)]
    public void A_teammate_box_says_what_the_member_is_doing_under_his_name(string status, string? shown)
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        rig.Party("BOXES", 2, false, bee);
        const string box = "Canvas/Screens/Home/Party/Team/Mates/Mate1/Box/";

        bee.Publish(status);
        rig.Step(1.2);

        Assert.Equal("Bee", rig.Run.Driver.TextOf(box + "Name"));
        Assert.Equal(shown is not null, rig.Run.Driver.IsShown(box + "Status"));
        // The text is read only when the box is expected, since a hidden status has none to
        // compare.
        if (shown is not null)
        {
            Assert.Equal(shown, rig.Run.Driver.TextOf(box + "Status/Text"));
        }
    }

    [Fact]
    public void The_first_region_click_moves_to_the_second_entry_of_the_list()
    {
        using var rig = new MenuRig();
        rig.Run.Storage.SetString("PHOTON_REGIONS", "eu;us;asia");
        rig.RunUntil(() => Darevev.Services.Realtime?.Client?.Region is { Length: > 0 }, 10);
        var button = rig.Run.Driver.Find("Canvas/Screens/Home/Party/Region").GetComponent<ChangeServerButton>()!;
        // The list was stored after the rig was built, so the button is handed a freshly read one
        // before the click.
        button.photonRegions = ChangeServerButton.Regions();

        rig.Run.Driver.Click("Canvas/Screens/Home/Party/Region");
        rig.RunUntil(() => Darevev.Services.Realtime!.Client!.Region == "us", 12);
        rig.Step(0.2);

        Assert.Equal("NETWORK SERVER: US", rig.Run.Driver.TextOf("Canvas/Screens/Home/Party/Region"));
        // The index counts from zero: in eu;us;asia the first click lands on 1, which is us, and
        // eu at 0 is passed over.
        Assert.Equal(1, button.cur);
    }
}
