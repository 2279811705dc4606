/*
 * Exercises the record editor through its one action, SaveChanges, whose meaning depends on its
 * state. While locked, it takes the field's text as an unlock word, and a matching one loads a
 * record into the field. Once unlocked, it takes the text as that record's JSON and either stores
 * it or logs an error. Most tests therefore call it twice, with the field rewritten in between.
 * NewEditor supplies the editor together with its field and a recording backend, and results are
 * read from the record instances, the host's storage, the log and what the backend received.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Debug;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>The record editor of the debug panel: its unlock words, the three saves and a log that never shows a login id.</summary>
public sealed class PlayerJSONEditorTests
{
    /// <summary>
    /// Taken from the current settings, so the tests follow whichever words are configured.
    /// </summary>
    private static ShellSettings.UnlockWords Words => ShellSettings.Current.EditorUnlockWords;

    private static (AppTestHost Host, PlayerJSONEditor Editor, InputField Field, RecordingPlayFab Backend) NewEditor()
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        var field = SceneObject.CreateWidget("Field", null, host.Engine).AddComponent<InputField>();
        var editor = new SceneObject("Editor", host.Engine).AddComponent<PlayerJSONEditor>();
        editor.inputField = field;
        // The player is a shared instance, filled only after the host and its login exist. The two
        // ids are distinctive texts so that the logging test can search for them.
        var player = PlayerJSON.Instance;
        player.username = "Quinn";
        player.totalWins = 4;
        player.playFabLoginId = "login-3f9a";
        player.playFabRootId = "root-77c1";
        return (host, editor, field, backend);
    }

    /// <summary>
    /// A word that does not match, the empty one included, changes neither the lock nor the field,
    /// so the user can correct what was typed.
    /// </summary>
    [Theory]
    [InlineData("hello")]
    [InlineData("")]
    [InlineData("vaul")]
    public void A_wrong_word_leaves_the_editor_locked_and_the_field_as_it_was(string word)
    {
        var (_, editor, field, _) = NewEditor();
        field.Text = word;

        editor.SaveChanges();

        Assert.True(editor.locked);
        Assert.Equal(word, field.Text);
    }

    [Fact]
    public void The_player_word_in_any_case_shows_the_record_as_indented_json()
    {
        var (_, editor, field, _) = NewEditor();
        field.Text = Words.Player.ToUpperInvariant();

        editor.SaveChanges();

        Assert.False(editor.locked);
        Assert.Equal(PlayerJSON.Instance.GetJsonPretty(), field.Text);
        // The line break and two leading spaces pin the indented form; the next check shows that
        // this form can still be read back as a record.
        Assert.Contains("\n  \"username\": \"Quinn\"", field.Text);
        Assert.Equal("Quinn", PlayerJSON.LoadViaJsonString(field.Text).username);
    }

    /// <summary>
    /// The trophy count selects the statistic: 0 is submitted as a season score, whereas 20000 goes
    /// to CHEATERS. The count itself is sent unchanged in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, "NUM_TROPHIES_SEASON")]
    [InlineData(20000, "CHEATERS")]
    public void Saving_an_edited_record_replaces_it_saves_it_uploads_it_and_submits_its_trophies(int trophies, string statistic)
    {
        var (host, editor, field, backend) = NewEditor();
        field.Text = Words.Player;
        editor.SaveChanges();
        // Parsing yields a separate object, so these edits reach PlayerJSON.Instance only through
        // the text and the second SaveChanges. The changed checkSum2 does not stop the save.
        var edited = PlayerJSON.LoadViaJsonString(field.Text);
        edited.gold = 4321;
        edited.champ00_trophies = trophies;
        edited.checkSum2 = 5;
        field.Text = edited.GetJsonPretty();

        editor.SaveChanges();

        Assert.Equal(4321, PlayerJSON.Instance.gold);
        Assert.Equal(4321, PlayerJSON.LoadViaJsonString(host.Storage.GetString(PlayerJSON.playerPref)).gold);
        // The uploaded record is compact, with no space after the colon, although the field held
        // the indented form.
        Assert.Contains(backend.UserData, d => d.Key == PlayerJSON.playerPref && d.Value.Contains("\"gold\":4321", StringComparison.Ordinal));
        Assert.Contains((statistic, trophies), backend.Stats);
        Assert.Contains("PlayerJSONEditor.SaveChanges()", host.Log.Messages);
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Saved new JSON to player Prefs: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers both log lines that carry the record's text. The second SaveChanges logs a successful
    /// save, and the third gets JSON cut off after "gold", which cannot be parsed, so its ids have
    /// to be replaced in the raw text.
    /// </summary>
    [Fact]
    public void The_logged_record_carries_the_login_ids_as_redacted()
    {
        var (host, editor, field, _) = NewEditor();
        field.Text = Words.Player;
        editor.SaveChanges();

        editor.SaveChanges();
        field.Text = "{ \"playFabLoginId\": \"login-3f9a\", \"playFabRootId\" : \"root-77c1\", \"gold\": ";
        editor.SaveChanges();

        var lines = host.Log.Messages.Where(m => m.StartsWith("Saved new JSON", StringComparison.Ordinal) || m.StartsWith("Error loading", StringComparison.Ordinal)).ToList();
        // Exactly two lines: unlocking logs neither kind, which makes lines[0] the save and
        // lines[1] the failure.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.DoesNotContain("login-3f9a", line));
        Assert.All(lines, line => Assert.DoesNotContain("root-77c1", line));
        Assert.Contains("\"playFabLoginId\": \"[redacted]\"", lines[0]);
        // The space before the colon is kept, so the replacement must accept loose spacing and
        // alter the value alone.
        Assert.Contains("\"playFabRootId\" : \"[redacted]\"", lines[1]);
        // Only the logged copy is redacted; the record in memory keeps its real id.
        Assert.Equal("login-3f9a", PlayerJSON.Instance.playFabLoginId);
    }

    /// <summary>
    /// The cases are broken JSON, valid JSON of the wrong shape, and nothing at all. Each is logged
    /// with the text as typed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void Text_that_is_no_record_is_logged_and_the_record_stays(string text)
    {
        var (host, editor, field, _) = NewEditor();
        field.Text = Words.Player;
        editor.SaveChanges();
        var before = PlayerJSON.Instance;
        string stored = host.Storage.GetString(PlayerJSON.playerPref);

        field.Text = text;
        editor.SaveChanges();

        // Compares references: a failed load must not swap in a new record, not even one with
        // equal contents.
        Assert.Same(before, PlayerJSON.Instance);
        Assert.Equal(stored, host.Storage.GetString(PlayerJSON.playerPref));
        Assert.Contains("Error loading text into PlayerJSON: " + text, host.Log.Messages);
    }

    [Fact]
    public void The_settings_word_edits_the_settings_record()
    {
        var (host, editor, field, _) = NewEditor();
        field.Text = Words.Settings;
        editor.SaveChanges();
        // The unlock word sets this flag, which makes the next SaveChanges read the text as
        // settings and not as the player's record.
        Assert.True(editor.editPlayerSettings);
        Assert.Equal(PlayerSettingsJSON.Instance.GetJsonPretty(), field.Text);

        // Two fields are enough for a settings text; the record need not be written out in full.
        field.Text = "{ \"fps\": 45, \"language\": \"Spanish\" }";
        editor.SaveChanges();

        Assert.Equal((45, "Spanish"), (PlayerSettingsJSON.Instance.fps, PlayerSettingsJSON.Instance.language));
        Assert.Equal(45, PlayerSettingsJSON.LoadViaJsonString(host.Storage.GetString(PlayerSettingsJSON.playerPref)).fps);
        Assert.Contains("Saved new JSON to player Prefs: " + field.Text, host.Log.Messages);
    }

    [Fact]
    public void The_customizations_word_edits_the_stored_items_and_mirrors_them_publicly()
    {
        var (host, editor, field, backend) = NewEditor();
        // The editor shows what is stored, so the items are seeded before the word is entered.
        host.Storage.SetString(PlayerCustomizationsJSON.PREF, "[]");
        field.Text = Words.Customizations;
        editor.SaveChanges();
        Assert.Equal("[]", field.Text);

        field.Text = "[{\"id\":\"hat\",\"unlocked\":true,\"t\":1,\"c\":null}]";
        editor.SaveChanges();

        // The items are stored and uploaded exactly as typed, not rewritten from a parsed form,
        // and the upload carries the public permission.
        Assert.Equal(field.Text, host.Storage.GetString(PlayerCustomizationsJSON.playerPref));
        Assert.Contains((PlayerCustomizationsJSON.playerPref, field.Text, PlayFabManager.UserDataPermission.Public), backend.UserData);
    }

    /// <summary>
    /// An array is the right outer form, as the previous test shows, but [1, 2] is refused because
    /// its elements are numbers and not items. A single space is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"items\": 7}")]
    [InlineData(" ")]
    public void Customisation_text_that_is_no_record_is_refused_with_a_message_and_nothing_is_stored_or_mirrored(string text)
    {
        var (host, editor, field, backend) = NewEditor();
        host.Storage.SetString(PlayerCustomizationsJSON.PREF, "[]");
        field.Text = Words.Customizations;
        editor.SaveChanges();

        field.Text = text;
        editor.SaveChanges();

        Assert.Equal("[]", host.Storage.GetString(PlayerCustomizationsJSON.PREF));
        // Checking the text must come before both writes, or a bad text could reach the backend
        // even though the local copy was kept.
        Assert.DoesNotContain(backend.UserData, d => d.Key == PlayerCustomizationsJSON.playerPref);
        Assert.Contains(host.Log.Messages, m => m.StartsWith("Error loading text into PlayerCustomizationsJSON", StringComparison.Ordinal));
    }

    /// <summary>
    /// This word only displays. Since the editor stays locked, the next SaveChanges would again
    /// take the field's text as an unlock word and not as something to store.
    /// </summary>
    [Fact]
    public void The_collectibles_word_shows_the_last_answer_and_the_editor_stays_locked()
    {
        var (host, editor, field, _) = NewEditor();
        host.Storage.SetString(PlayerJSONEditor.CollectiblesAnswerKey, "{\"owned\":[]}");
        field.Text = Words.Collectibles;

        editor.SaveChanges();

        Assert.True(editor.locked);
        Assert.Equal("{\"owned\":[]}", field.Text);
    }

    /// <summary>
    /// Each case spoils one setting: a capital in the player word, a longer collectibles word, or
    /// an empty list of zoom levels. The message has to name the setting without repeating the
    /// word, because the words unlock the editor.
    /// </summary>
    [Theory]
    [InlineData("{ \"editorUnlockWords\": { \"settings\": \"dialknob\", \"player\": \"Vault\", \"customizations\": \"wardrobe\", \"collectibles\": \"gem\" }, \"zoomLevels\": [1] }", "player unlock word")]
    [InlineData("{ \"editorUnlockWords\": { \"settings\": \"dialknob\", \"player\": \"vault\", \"customizations\": \"wardrobe\", \"collectibles\": \"gems\" }, \"zoomLevels\": [1] }", "collectibles unlock word")]
    [InlineData("{ \"editorUnlockWords\": { \"settings\": \"dialknob\", \"player\": \"vault\", \"customizations\": \"wardrobe\", \"collectibles\": \"gem\" }, \"zoomLevels\": [] }", "zoomLevels")]
    public void Settings_with_a_word_of_the_wrong_form_are_refused_without_quoting_it(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(json));

        Assert.Contains(named, error.Message);
        Assert.DoesNotContain("Vault", error.Message);
    }
}
