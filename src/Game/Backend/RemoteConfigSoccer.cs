using System.Globalization;
using System.Text.Json;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The game's remote tuning values with their defaults. Values are read through the registered
/// <see cref="RemoteConfig"/> (every getter gives its default when none is registered), or, for tools and tests,
/// from a fixed table of values in the operator file's form.
/// </summary>
public class RemoteConfigSoccer : Component
{
    public const string DataFile = "remote-config.json";

    /// <summary>The edition's own operator values, read after <see cref="DataFile"/> and winning over it when present.</summary>
    public static string EditionFile(bool basketball) => basketball ? "remote-config.basketball.json" : "remote-config.soccer.json";

    public const string cus_item_sale_logo = "cus_item_sale_logo";
    public const string gadsme_audio_ads_min_wins = "gadsme_audio_ads_min_wins";
    public const string rew_ad_tokens = "rew_ad_tokens";
    public const string min_wins_for_pvp = "min_wins_for_pvp";
    public const string min_wins_for_real_matchmaking = "min_wins_for_real_matchmaking";
    public const string min_win_percentage = "min_win_percentage";
    public const string locked_movement_control = "locked_movement_control";
    public const string locked_movement_control_start_pos = "locked_movement_control_start_pos";
    public const string locked_shoot_control_start_pos = "locked_shoot_control_start_pos";
    public const string auto_aim_shoot_at_move_direction = "auto_aim_shoot_at_move_direction";
    public const string camera_third_person = "camera_third_person";
    public const string startup_tutorial_disabled = "startup_tutorial_disabled";
    public const string startup_practice_game_disabled = "startup_practice_game_disabled";
    public const string min_trophies_for_special_button = "min_trophies_for_special_button";
    public const string joystick_size = "joystick_size";
    public const string joystick_distance_from_corner = "joystick_distance_from_corner";
    public const string old_move_indicator = "old_move_indicator";
    public const string low_graphics = "low_graphics";
    public const string min_ram_for_high_graphics = "min_ram_for_high_graphics";
    public const string ftue_timeout = "ftue_timeout";

    /// <summary>Every key, in the order the debug label lists them.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        cus_item_sale_logo, gadsme_audio_ads_min_wins, rew_ad_tokens, min_wins_for_pvp, min_wins_for_real_matchmaking,
        min_win_percentage, locked_movement_control, locked_movement_control_start_pos, locked_shoot_control_start_pos,
        auto_aim_shoot_at_move_direction, camera_third_person, startup_tutorial_disabled, startup_practice_game_disabled,
        min_trophies_for_special_button, joystick_size, joystick_distance_from_corner, old_move_indicator, low_graphics,
        min_ram_for_high_graphics, ftue_timeout,
    ];

    private static ref RemoteConfigSoccer? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<RemoteConfigSoccer?> _instanceRun = new();
    private readonly Dictionary<string, JsonElement>? _fixedValues;

    /// <summary>A reader of the registered <see cref="RemoteConfig"/>.</summary>
    public RemoteConfigSoccer()
    {
    }

    /// <summary>A reader of fixed values, each a number, a text or a truth value as the operator file writes them.</summary>
    public RemoteConfigSoccer(IReadOnlyDictionary<string, JsonElement> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        _fixedValues = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
    }

    /// <summary>The latest copy that woke; a reader of the registered <see cref="RemoteConfig"/> when none has.</summary>
    public static RemoteConfigSoccer Instance
    {
        get => _instance ??= new RemoteConfigSoccer();
        set => _instance = value;
    }

    public static RemoteConfigSoccer FromJson(string json, string? editionJson = null)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)
            ?? throw new InvalidDataException("RemoteConfigSoccer.FromJson: the text holds no object of keys to values");
        if (editionJson is not null)
        {
            var edition = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(editionJson)
                ?? throw new InvalidDataException("RemoteConfigSoccer.FromJson: the edition's text holds no object of keys to values");
            foreach (var (key, value) in edition)
            {
                values[key] = value;
            }
        }

        return new RemoteConfigSoccer(values);
    }

    /// <summary>A fixed reader of the authored operator values of this edition, as the in-process service publishes them.</summary>
    public static RemoteConfigSoccer FromAuthoredData()
    {
        string edition = Path.Combine(GameHost.DataRoot(), EditionFile(LoadApp.IS_BBALL));
        return FromJson(GameHost.ReadData(DataFile), File.Exists(edition) ? File.ReadAllText(edition) : null);
    }

    /// <summary>The numeric reading of a key; 0 for a key nobody publishes.</summary>
    public double GetValue(string key)
    {
        if (_fixedValues is null)
        {
            return RemoteConfig.Instance?.GetValue(key) ?? 0;
        }

        if (!_fixedValues.TryGetValue(key, out var value))
        {
            return 0;
        }

        return value.ValueKind switch
        {
            JsonValueKind.Number => value.GetDouble(),
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) && double.IsFinite(parsed) => parsed,
            JsonValueKind.True => 1,
            _ => 0,
        };
    }

    /// <summary>The text reading of a key; empty for a key nobody publishes.</summary>
    public string GetString(string key)
    {
        if (_fixedValues is null)
        {
            return RemoteConfig.Instance?.GetString(key) ?? string.Empty;
        }

        if (!_fixedValues.TryGetValue(key, out var value))
        {
            return string.Empty;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText();
    }

    /// <summary>The number truncated toward zero; out-of-range numbers are clamped rather than wrapped.</summary>
    public int GetInt(string key)
    {
        double number = Math.Truncate(GetValue(key));
        if (double.IsNaN(number))
        {
            return 0;
        }

        return number >= int.MaxValue ? int.MaxValue : number <= int.MinValue ? int.MinValue : (int)number;
    }

    /// <summary>
    /// The customisation item on sale: the first listed candidate for the current champion, else a random
    /// candidate. Candidates are catalogue items of unlocked champions that the player does not own yet.
    /// </summary>
    public CusItem? GetCustomItemSaleLogo()
    {
        try
        {
            string text = GetString(cus_item_sale_logo);
            if (string.IsNullOrEmpty(text))
            {
                return null;
            }

            var catalogue = MainUiManager.Instance?.cusItems;
            if (catalogue is null)
            {
                return null;
            }

            var player = PlayerJSON.Instance;
            var owned = new PlayerCustomizationsJSON();
            var candidates = new List<CusItem>();
            foreach (string id in text.Split(','))
            {
                var item = catalogue.Get(id);
                if (item is null || !player.IsUnlocked((int)item.Character) || owned.GetItem(item.Id, item.Type).unlocked)
                {
                    continue;
                }

                candidates.Add(item);
            }

            foreach (var candidate in candidates)
            {
                if (candidate.Character == player.currentChampion)
                {
                    return candidate;
                }
            }

            return candidates.Count == 0 ? null : candidates[GameHost.Random.Range(0, candidates.Count)];
        }
        catch (Exception error)
        {
            GameLog.Error("RemoteConfigSoccer.GetCustomItemSaleLogo() failed: " + error.Message);
            return null;
        }
    }

    public int GetGadsmeAudioAdsMinWins() => OrDefault(GetInt(gadsme_audio_ads_min_wins), 9999999);

    public int GetRewAdTokens() => OrDefault(GetInt(rew_ad_tokens), 15);

    public int GetMinWinsForPvp() => OrDefault(GetInt(min_wins_for_pvp), 2);

    public int GetMinWinsForRealMatchmaking() => OrDefault(GetInt(min_wins_for_real_matchmaking), 20);

    public float GetMinWinPercentage()
    {
        float fraction = (float)(GetValue(min_win_percentage) / 100.0);
        return fraction > 0f && fraction < 1f ? fraction : 0.51f;
    }

    public int GetLockedMovementControl() => GetInt(locked_movement_control);

    public int GetLockedMovementControlStartPos() => GetInt(locked_movement_control_start_pos);

    public int GetLockedShootControlStartPos() => GetInt(locked_shoot_control_start_pos);

    public int GetAutoAimShootAtMoveDirection() => GetInt(auto_aim_shoot_at_move_direction);

    public int GetCameraThirdPerson() => GetInt(camera_third_person);

    public int GetStartupTutorialDisabled() => GetInt(startup_tutorial_disabled);

    public int GetStartupPracticeGameDisabled() => GetInt(startup_practice_game_disabled);

    public int GetMinTrophiesForSpecialButton()
        => GameEdition.Current.IsBasketball || LoadApp.IS_BETA ? -9999 : GetInt(min_trophies_for_special_button);

    public int GetJoystickSize() => AboveZeroOr(GetInt(joystick_size), 100);

    public int GetJoystickDistanceFromCorner() => AboveZeroOr(GetInt(joystick_distance_from_corner), 100);

    public int GetOldMoveIndicator() => GetInt(old_move_indicator);

    /// <summary>Low graphics when the switch says 1, else when the device reports less memory than the threshold.</summary>
    public bool GetLowGraphics()
    {
        if (GetInt(low_graphics) == 1)
        {
            return true;
        }

        int memory = GameHost.Device.MemoryMegabytes;
        if (memory < 1)
        {
            return false;
        }

        return memory < OrDefault(GetInt(min_ram_for_high_graphics), 2000);
    }

    public int GetFtueTimeout() => OrDefault(GetInt(ftue_timeout), 5);

    protected override void OnCreate()
    {
        SceneObject.SurviveSceneLoads();
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static int OrDefault(int value, int fallback) => value == 0 ? fallback : value;

    private static int AboveZeroOr(int value, int fallback) => value <= 0 ? fallback : value;
}
