/*
 * Checks the stored settings record through its singleton: defaults, the mirrored copy sent on
 * save, the indented text form, and recovery from text that does not read. Each test prepares the
 * host's storage or the record's fields, then compares what the record, the storage and the fake
 * backend hold. Stored text must be in place before the first read of Instance, because that read
 * loads it; later changes to storage need ReloadFromPlayerPrefs.
 */
using Quillon.Engine.Json;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Records;

public sealed class PlayerSettingsJSONTests
{
    private readonly AppTestHost _host = new();

    [Fact]
    public void A_new_install_has_shadows_on_and_every_other_value_off_or_zero()
    {
        var settings = PlayerSettingsJSON.Instance;
        Assert.True(settings.pellsShadowsOn);
        Assert.Equal(0, settings.joystickSize);
        Assert.Equal(0, settings.joystickDistanceFromCorner);
        Assert.Equal(0, settings.fps);
        // Walking the fields by reflection means a newly added setting is covered too: it fails
        // here if its default is true, nonzero or null.
        foreach (var field in FieldJson.FieldsOf(typeof(PlayerSettingsJSON)).Where(f => f.Name != "pellsShadowsOn"))
        {
            Assert.Contains(field.GetValue(settings), new object[] { false, 0, string.Empty });
        }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    public void Every_save_is_mirrored_privately_whatever_the_flags(bool submit, bool instant, bool clearing)
    {
        var backend = _host.AddLoggedInBackend();
        var settings = PlayerSettingsJSON.Instance;
        settings.musicOff = true;
        settings.SaveToPlayerPrefs(submit, instant, clearing);

        string json = settings.ToJson();
        Assert.Equal(json, PlayerSettingsJSON.GetJSON());
        // Single throws unless the save wrote exactly one entry, so a double write fails as well
        // as a missing one.
        Assert.Equal(("PLAYER_SETTINGS_JSON", json, PlayFabManager.UserDataPermission.Private), backend.UserData.Single());
    }

    [Fact]
    public void The_pretty_form_is_indented_and_reads_back_the_same_record()
    {
        var settings = PlayerSettingsJSON.Instance;
        // Each of these values differs from its default, so a field lost on the way would come
        // back as the default and break the comparison.
        settings.language = "Español";
        settings.joystickSize = 120;
        settings.pellsShadowsOn = false;
        string pretty = settings.GetJsonPretty();
        Assert.Contains("\n  \"largeDisplayNames\": false", pretty);
        var back = PlayerSettingsJSON.LoadViaJsonString(pretty);
        Assert.Equal(settings.ToJson(), back.ToJson());
    }

    [Fact]
    public void Settings_load_from_storage_and_an_unreadable_text_is_kept_aside()
    {
        _host.Storage.SetString("PLAYER_SETTINGS_JSON", "{\"soundOff\":true}");
        Assert.True(PlayerSettingsJSON.Instance.soundOff);
        Assert.True(PlayerSettingsJSON.Instance.pellsShadowsOn);

        _host.Storage.SetString("PLAYER_SETTINGS_JSON", "soundOff=true");
        PlayerSettingsJSON.ReloadFromPlayerPrefs();
        Assert.False(PlayerSettingsJSON.Instance.soundOff);
        Assert.Equal("soundOff=true", _host.Storage.GetString("PLAYER_SETTINGS_JSON_UNREADABLE_1"));
    }

    [Fact]
    public void Settings_with_a_value_reset_to_its_default_keep_their_original_text_aside()
    {
        // This is valid JSON, but 3 is no boolean: only that field falls back to true, soundOff is
        // still read, and the whole text is backed up.
        const string stored = "{\"soundOff\":true,\"pellsShadowsOn\":3}";
        _host.Storage.SetString("PLAYER_SETTINGS_JSON", stored);
        Assert.True(PlayerSettingsJSON.Instance.soundOff);
        Assert.True(PlayerSettingsJSON.Instance.pellsShadowsOn);
        Assert.Equal(stored, _host.Storage.GetString("PLAYER_SETTINGS_JSON_UNREADABLE_1"));
    }
}
