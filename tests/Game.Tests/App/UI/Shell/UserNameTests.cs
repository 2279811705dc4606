/*
 * Checks how a player's name is typed, cleaned, stored and shown, and how a team box lists its
 * members. Tests on an AppTestHost build just the widgets that the component under test needs and
 * advance the clock by hand with Frame. Tests on a GameRun open the full menus and reach widgets
 * by their scene paths. The editor writes to the shared PlayerJSON.Instance and the assertions
 * read it back, so the host or run is created before that record is touched.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Names;
using Quillon.Game.App.UI.Widgets;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>The user-name editor's keyboard, practice page and cancel, and the widgets that show names and champions.</summary>
public sealed class UserNameTests
{
    /// <summary>
    /// The two frames bracket the delay: nothing has focus at 0.05 s, and by 0.15 s the field has
    /// it if it is going to. The reinstall row and the beta box row both end without focus, but by
    /// different routes, which the log assertion at the end tells apart.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void The_keyboard_opens_a_moment_after_the_editor_unless_after_a_reinstall_or_behind_the_beta_box(int reinstalled, bool betaBoxShown, bool focused)
    {
        var host = new AppTestHost();
        host.Storage.SetInt(EditUsername.ReinstalledKey, reinstalled);
        var screen = SceneObject.CreateWidget("Screen", null, host.Engine);
        // The screen stays off while its fields are wired, so that the later SetActive(true) is
        // the opening from which the delay runs, with the reinstall flag, the field and the beta
        // box already in place.
        screen.SetActive(false);
        var field = SceneObject.CreateWidget("Name", screen, host.Engine).AddComponent<InputField>();
        var editor = screen.AddComponent<EditUsername>();
        editor.inputField = field;
        var beta = SceneObject.CreateWidget("Beta", screen, host.Engine);
        editor.betaUnlockBox = beta.AddComponent<BetaUnlockBox>();
        editor.betaUnlockBox.display = SceneObject.CreateWidget("Display", beta, host.Engine);
        beta.SetActive(betaBoxShown);

        screen.SetActive(true);
        host.Frame(0.05);
        Assert.False(field.IsFocused);
        host.Frame(0.1);

        Assert.Equal(focused, field.IsFocused);
        // The log line depends on the reinstall flag alone. With the beta box up, the focus step
        // is still reached and logged but leaves the field unfocused; after a reinstall it is not
        // reached at all.
        Assert.Equal(reinstalled == 0, host.Log.Messages.Contains("EditUsername.FocusInputField()"));
    }

    [Fact]
    public void A_first_name_opens_the_practice_page_of_the_screen_when_it_has_one()
    {
        var host = new AppTestHost();
        var screen = SceneObject.CreateWidget("Screen", null, host.Engine);
        var page = SceneObject.CreateWidget("Practice", null, host.Engine);
        page.SetActive(false);
        var editor = screen.AddComponent<EditUsername>();
        editor.Screen_PlayPracticeGame = page;
        host.Frame();

        // A name of the bot form is altered on its way into the record: "Bot 6" is stored in
        // capitals with an exclamation mark. Taking a first name leaves the change count at 0.
        editor.SaveUsername("Bot 6");

        Assert.True(page.ActiveSelf);
        Assert.Equal(("BOT 6!", 0), (PlayerJSON.Instance.username, PlayerJSON.Instance.usernameNumChanges));
        Assert.Contains("SET_USERNAME", host.EventNames);
    }

    /// <summary>
    /// The comparison is made on the cleaned name, not on the typed one. "Quinn" followed by U+202E
    /// cleans to "Quinn", equals the stored name and counts 0 changes, while "Rex" with U+202D
    /// cleans to a different name and counts 1. With an empty name before, the new one is a first
    /// name and counts 0. The control character U+0007 is dropped just like the direction marks.
    /// </summary>
    [Theory]
    [InlineData("", "Ann\u202Eeve", "Anneve", 0)]
    [InlineData("", "\u2067Bo\u0007b", "Bob", 0)]
    [InlineData("BOT 3!", "Bot 3", "BOT 3!", 0)]
    [InlineData("Quinn", "Quinn\u202E", "Quinn", 0)]
    [InlineData("Quinn", "Rex\u202D", "Rex", 1)]
    public void A_typed_name_is_stored_without_unsafe_characters_and_only_a_different_stored_name_is_a_change(string before, string typed, string stored, int changes)
    {
        var host = new AppTestHost();
        PlayerJSON.Instance.username = before;
        var screen = SceneObject.CreateWidget("Screen", null, host.Engine);
        var editor = screen.AddComponent<EditUsername>();
        editor.inputField = SceneObject.CreateWidget("Name", screen, host.Engine).AddComponent<InputField>();
        host.Frame();
        editor.inputField.Text = typed;

        // A name that awaits confirmation is left in newUsername, so an empty newUsername means
        // there is no question to answer.
        editor.FinishedEditing();
        // The question needs the menus' pop-ups; answering it is what its yes does.
        if (editor.newUsername.Length > 0) editor.DialogOkOnClick();

        Assert.Equal((stored, changes), (PlayerJSON.Instance.username, PlayerJSON.Instance.usernameNumChanges));
    }

    [Fact]
    public void Cancelling_a_rename_keeps_the_name_and_closes_the_question()
    {
        using var run = new GameRun();
        run.Player("Quinn", wins: 3);
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/Home/Player/Rename");
        // The frames let the screen opened by the click come up before its field and button are
        // looked up; the same wait after Confirm lets the dialog appear.
        run.Driver.StepFrames(12);
        const string panel = "Canvas/Screens/EditUsername/Panel/";
        run.Driver.Find(panel + "Name").GetComponent<InputField>()!.Text = "Rex";
        run.Driver.Click(panel + "Confirm");
        run.Driver.StepFrames(12);

        run.Driver.Click("Canvas/Icons/Popups/Dialog(Clone)/Panel/Buttons/Cancel");

        Assert.Equal(("Quinn", 0), (PlayerJSON.Instance.username, PlayerJSON.Instance.usernameNumChanges));
        Assert.Null(run.Driver.Engine.Find("Canvas/Icons/Popups/Dialog(Clone)"));
        // Cancel closes the question but not the editor, so the player is still on the screen
        // where another name can be typed.
        Assert.Equal(MainUiScreen.EditUsername, MainUiManager.currentScreen);
    }

    /// <summary>
    /// On rich text a space becomes a transparent full stop and the short colour tag becomes a full
    /// colour tag; on plain text the short tag is dropped. Another player's name loses other markup
    /// first: from "&lt;size=90&gt;" just the opening "&lt;size=" goes, which leaves "90&gt;" in
    /// view, while the short colour tag survives to be coloured. The player's own "&lt;b&gt;" is
    /// kept. The masked row is plain text, so its space stays a space.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string> Names => new()
    {
        // name, another player's, rich text, statistics open -> shown
        { "Quinn Hoops", false, true, false, "Quinn<color=#00000000>.</color>Hoops" },
        { "<ye>Rex</ye>", false, true, false, "<color=#fffc00>Rex</color>" },
        { "<ye>Rex</ye>", false, false, false, "Rex" },
        { "<size=90><ye>Rex</ye></size>", true, true, true, "90><color=#fffc00>Rex</color>" },
        { "<b>Rex</b>", true, true, true, "Rex" },
        { "<b>Rex</b>", false, true, false, "<b>Rex</b>" },
        { "shit head", true, false, true, "**** head" },
        { "Ann\u202Eeve", true, true, true, "Anneve" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_shows_in_colour_on_rich_text_and_another_players_loses_its_markup_first(string name, bool foreign, bool richText, bool statisticsOpen, string shown)
    {
        _ = new AppTestHost();
        // The player's own record is the shared instance, and a separate PlayerJSON stands for
        // somebody else. In the table the rows for another player have the statistics open and the
        // own rows have them closed.
        var record = foreign ? new PlayerJSON { username = name } : PlayerJSON.Instance;
        record.username = name;

        Assert.Equal(shown, UsernameText.Shown(record, richText, statisticsOpen));
    }

    [Fact]
    public void The_name_text_shows_the_record_on_display_when_enabled()
    {
        using var run = new GameRun();
        run.Player("<ye>Quinn</ye>");
        run.OpenMenus();
        var label = run.Driver.Find("Canvas/Screens/Home/Player/Identity/Name").GetComponent<Label>()!;
        Assert.Equal("<color=#fffc00>Quinn</color>", label.Text);

        MainUiManager.currentPlayerJson = new PlayerJSON { username = "<size=200>Velisse</size>" };
        MainUiManager.Live!.ShowModal(MainUiModal.Stats);
        // The text is refreshed when the label is enabled, so after the record on display changes
        // the label has to be switched off and on to pick up the new name.
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);

        Assert.Equal("200>Velisse", label.Text);
    }

    /// <summary>
    /// Three players and one placeholder show the two limits: the box lists just its own team, and
    /// it makes no more icons than it has placeholders. Ann was added first and takes the single
    /// slot, while Bo appears in the lists but gets no icon.
    /// </summary>
    [Fact]
    public void A_team_box_puts_one_icon_per_placeholder_with_the_teams_names_and_champions()
    {
        var host = new AppTestHost();
        var kicker = new Picture("Kicker", 4, 4);
        var runner = new Picture("Runner", 4, 4);
        var template = host.Engine.Resources.RegisterTemplate("UI/UserIcon", engine =>
        {
            var root = SceneObject.CreateWidget("UserIcon", null, engine);
            var icon = root.AddComponent<UserIcon>();
            icon.characterIcon = SceneObject.CreateWidget("Champion", root, engine).AddComponent<Image>();
            icon.username = SceneObject.CreateWidget("Name", root, engine).AddComponent<Label>();
            // The order matters: the picture follows the champion, and Ann's Runner is expected to
            // show the second entry.
            icon.icons = [kicker, runner];
            return root;
        });
        var teams = new SceneObject("TeamInfo", host.Engine).AddComponent<Zozaz.TeamInfo>();
        teams.Add("<bl>Ann</bl>", true, 0f, ChampionInfo.Character.Runner);
        teams.Add("Bo", true, 0f, ChampionInfo.Character.Kicker);
        teams.Add("Cy", false, 0f, ChampionInfo.Character.Runner);
        var boxObject = SceneObject.CreateWidget("Team", null, host.Engine);
        var box = boxObject.AddComponent<UserIconsBox>();
        box.isLocalTeam = true;
        box.userIcon_Prefab = template;
        box.placeHolders = [SceneObject.CreateWidget("Slot0", boxObject, host.Engine).Transform];

        host.Frame();

        // The name list returns names as they were added, markup included; the colour tag is
        // converted only for the icon's label.
        Assert.Equal(["<bl>Ann</bl>", "Bo"], box.GetPlayerNames());
        Assert.Equal([ChampionInfo.Character.Runner, ChampionInfo.Character.Kicker], box.GetPlayerChampions());
        var icon = Assert.Single(boxObject.GetComponentsInChildren<UserIcon>());
        Assert.Equal("<color=#55BBF0>Ann</color>", icon.username!.Text);
        Assert.Same(runner, icon.characterIcon!.Picture);
        // No frame runs after this switch, so both lists must be worked out from the team data at
        // the time of the call and not kept from the earlier frame.
        box.isLocalTeam = false;
        Assert.Equal(["Cy"], box.GetPlayerNames());
        Assert.Equal([ChampionInfo.Character.Runner], box.GetPlayerChampions());
    }
}
