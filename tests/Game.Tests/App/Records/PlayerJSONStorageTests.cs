/*
 * Checks how the player record becomes JSON text, is read back and survives damaged text in
 * storage. Instance loads from storage when first read, so a test puts its text under
 * PlayerJSON.playerPref before touching it, and ReloadFromPlayerPrefs loads again later. Reading
 * lays the values found over a new record, so an absent or unusable value keeps its default. When
 * a load loses something, the text is first copied to a numbered backup key, because the next save
 * overwrites the main one.
 */
using System.Text.Json;
using Quillon.Engine.Json;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Records;

public sealed class PlayerJSONStorageTests
{
    private readonly AppTestHost _host = new();

    [Fact]
    public void Every_field_kind_round_trips_field_for_field_in_declared_order()
    {
        // The values are ones that a careless writer would lose. 0.1 + 0.2 is 0.30000000000000004
        // and needs all its digits, the name needs escaping, and champ00_unlocked is set against
        // its default of true, so a key left out would come back as true.
        var record = new PlayerJSON
        {
            totalWins = 12,
            trophyLbStartNew = true,
            username = "Ana \"Swish\" ü",
            loginStatus = PlayerJSON.LoginStatus.InProgress,
            loginMethod = PlayerJSON.LoginMethod.Email,
            currentChampion = ChampionInfo.Character.Skater,
            adRev = 0.1 + 0.2,
            champ17_trophies = -4,
            champ05_unlocked = true,
            champ00_unlocked = false,
        };
        record.customCountryFlag.index = 44;
        record.customCountryFlag.countryCode = "PT";

        string json = record.ToJson();
        var back = PlayerJSON.LoadViaJsonString(json);

        foreach (var field in FieldJson.FieldsOf(typeof(PlayerJSON)))
        {
            if (field.FieldType == typeof(Quillon.Game.App.UI.FlagHolder.FlagDetails))
            {
                // The flag is compared by its parts after the loop and not as a whole.
                continue;
            }

            Assert.Equal(field.GetValue(record), field.GetValue(back));
        }

        Assert.Equal(44, back.customCountryFlag.index);
        Assert.Equal("PT", back.customCountryFlag.countryCode);

        using var document = JsonDocument.Parse(json);
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The order of the keys is checked as well as their names. The last 72 are the champions'
        // fields, 18 champions with 4 each, so ^72 is the first of them and ^73 the last field
        // before them.
        Assert.Equal(FieldJson.FieldsOf(typeof(PlayerJSON)).Select(f => f.Name), keys);
        Assert.Equal("buildNumAtFirstLaunch", keys[0]);
        Assert.Equal("lastUsedPrizeCode", keys[^73]);
        Assert.Equal("champ00_trophies", keys[^72]);
        Assert.Equal("champ17_unlocked", keys[^1]);
        // Enums are written as their numbers, so renumbering one would change the meaning of
        // records already stored.
        Assert.Equal(2, document.RootElement.GetProperty("loginStatus").GetInt32());
        Assert.Equal(17, document.RootElement.GetProperty("currentChampion").GetInt32());
    }

    [Fact]
    public void A_fresh_install_starts_with_champion_0_unlocked_and_everything_else_empty()
    {
        var record = PlayerJSON.Instance;
        Assert.True(record.champ00_unlocked);
        foreach (var field in FieldJson.FieldsOf(typeof(PlayerJSON)))
        {
            object? value = field.GetValue(record);
            // Values of other types, such as the enums and the flag, match no case and pass
            // unchecked.
            switch (value)
            {
                case int number: Assert.Equal(0, number); break;
                case double real: Assert.Equal(0.0, real); break;
                case string text: Assert.Equal(string.Empty, text); break;
                case bool flag: Assert.Equal(field.Name == "champ00_unlocked", flag); break;
            }
        }

        Assert.Equal(0, record.availableTokens);
        // The whole list is compared, so any further line logged while loading fails here.
        Assert.Equal(new[] { "create new PlayerJSON()", "Loaded PlayerJSON: Sessions = 0" }, _host.Log.Messages);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_absent_keys_keep_their_defaults()
    {
        var record = PlayerJSON.LoadViaJsonString("{\"totalWins\":3,\"noSuchField\":[1,2],\"champ01_unlocked\":true}");
        Assert.Equal(3, record.totalWins);
        // The key is absent from the text, and true is this field's default, not the default of
        // bool.
        Assert.True(record.champ00_unlocked);
        Assert.True(record.champ01_unlocked);
        Assert.Equal(string.Empty, record.username);
    }

    [Fact]
    public void Mistyped_login_ids_keep_their_defaults_and_never_reach_the_log()
    {
        // An id of the wrong type must not be quoted in the message about it. Its line is a
        // general one, while for totalWins the log names the field.
        var record = PlayerJSON.LoadViaJsonString("{\"playFabLoginId\":987654321,\"playFabRootId\":[\"R00T-SECRET\"],\"totalWins\":\"x\"}");
        Assert.Equal(string.Empty, record.playFabLoginId);
        Assert.Equal(string.Empty, record.playFabRootId);
        var lines = string.Join("\n", _host.Log.Messages);
        Assert.DoesNotContain("987654321", lines);
        Assert.DoesNotContain("R00T-SECRET", lines);
        Assert.Contains("PlayerJSON: an unreadable login id kept its default", _host.Log.Messages);
        Assert.Contains(_host.Log.Messages, m => m.StartsWith("PlayerJSON: ", StringComparison.Ordinal) && m.Contains("totalWins", StringComparison.Ordinal));
    }

    [Fact]
    public void The_flag_picture_is_written_empty_and_ignored_on_reading()
    {
        // Only the index and the country code are kept: the icon given here is dropped on reading
        // and written as an empty string.
        var record = PlayerJSON.LoadViaJsonString("{\"customCountryFlag\":{\"index\":7,\"countryCode\":\"BR\",\"icon\":\"pictures/br.png\"}}");
        Assert.Equal(7, record.customCountryFlag.index);
        Assert.Equal("BR", record.customCountryFlag.countryCode);
        Assert.Equal(string.Empty, record.customCountryFlag.icon);
        Assert.Contains("\"customCountryFlag\":{\"index\":7,\"countryCode\":\"BR\",\"icon\":\"\"}", record.ToJson());
    }

    /// <summary>
    /// The first text is not JSON; the other two are valid JSON but not an object, and are treated
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("\"just text\"")]
    public void An_unreadable_record_starts_over_and_its_text_survives_later_saves(string stored)
    {
        _host.Storage.SetString(PlayerJSON.playerPref, stored);
        var record = PlayerJSON.Instance;
        Assert.Equal(0, record.totalWins);
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));
        Assert.Contains(_host.Log.Lines, l => l.Level == Quillon.Engine.Core.LogLevel.Error && l.Message.Contains("PLAYER_JSON_UNREADABLE_1", StringComparison.Ordinal));

        record.totalWins = 1;
        // This save overwrites the main key, so the old text lives on only because it was copied
        // to another key.
        record.SaveToPlayerPrefs(true, true, false);
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));

        // A second unreadable text later goes to a new backup and never replaces the first.
        _host.Storage.SetString(PlayerJSON.playerPref, "{broken again");
        // Number 1 is taken by a different text, so this one goes to number 2.
        PlayerJSON.ReloadFromPlayerPrefs();
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));
        Assert.Equal("{broken again", _host.Storage.GetString("PLAYER_JSON_UNREADABLE_2"));
    }

    /// <summary>
    /// Each row has one value that its field cannot hold, such as 2147483648, which is one above
    /// the largest int. Only that field falls back to its default, so totalWins stays 12, but the
    /// lost value is reason enough to keep the text.
    /// </summary>
    [Theory]
    [InlineData("{\"totalWins\":12,\"totalLosses\":1e400}")]
    [InlineData("{\"totalWins\":12,\"totalLosses\":2147483648}")]
    [InlineData("{\"totalWins\":12,\"totalLosses\":3.5}")]
    [InlineData("{\"totalWins\":12,\"username\":5}")]
    [InlineData("{\"totalWins\":12,\"customCountryFlag\":{\"index\":\"seven\"}}")]
    [InlineData("{\"totalWins\":12,\"currentChampion\":[3]}")]
    public void A_record_with_a_value_reset_to_its_default_keeps_its_original_text_aside_before_any_save(string stored)
    {
        _host.Storage.SetString(PlayerJSON.playerPref, stored);
        var record = PlayerJSON.Instance;
        Assert.Equal(12, record.totalWins);
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));
        Assert.Contains(_host.Log.Lines, l => l.Level == Quillon.Engine.Core.LogLevel.Error && l.Message.Contains("PLAYER_JSON_UNREADABLE_1", StringComparison.Ordinal));

        record.SaveToPlayerPrefs(true, true, false);
        // The save has put clean text in the main key, so loading it again finds nothing to set
        // aside and no second backup appears.
        PlayerJSON.ReloadFromPlayerPrefs();
        PlayerJSON.ReloadFromPlayerPrefs();
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));
        Assert.False(_host.Storage.HasKey("PLAYER_JSON_UNREADABLE_2"));
    }

    [Fact]
    public void A_partly_unreadable_text_loaded_twice_before_a_save_is_kept_once_and_a_clean_one_never()
    {
        // An unknown key alone does not count as a loss, so no backup is made.
        _host.Storage.SetString(PlayerJSON.playerPref, "{\"totalWins\":3,\"noSuchField\":[1,2]}");
        Assert.Equal(3, PlayerJSON.Instance.totalWins);
        Assert.False(_host.Storage.HasKey("PLAYER_JSON_UNREADABLE_1"));

        _host.Storage.SetString(PlayerJSON.playerPref, "{\"totalWins\":\"x\"}");
        PlayerJSON.ReloadFromPlayerPrefs();
        // The same damaged text is loaded again with no save between. It is already kept under
        // number 1 and must not fill a new key on each load.
        PlayerJSON.ReloadFromPlayerPrefs();
        Assert.Equal("{\"totalWins\":\"x\"}", _host.Storage.GetString("PLAYER_JSON_UNREADABLE_1"));
        Assert.False(_host.Storage.HasKey("PLAYER_JSON_UNREADABLE_2"));
    }

    [Fact]
    public void Reload_replaces_the_instance_from_storage()
    {
        var first = PlayerJSON.Instance;
        first.totalWins = 9;
        first.SaveToPlayerPrefs(false, false, false);
        // This change is never saved, so the reload must bring back 9. The old object is not
        // updated but replaced, so code that holds on to a reference has to read Instance again.
        first.totalWins = 100;
        PlayerJSON.ReloadFromPlayerPrefs();
        Assert.NotSame(first, PlayerJSON.Instance);
        Assert.Equal(9, PlayerJSON.Instance.totalWins);
        Assert.Equal(PlayerJSON.GetJSON(), PlayerJSON.Instance.ToJson());
    }
}
