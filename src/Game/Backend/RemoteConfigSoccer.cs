using System.Globalization;
using System.Text.Json;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Backend;

/// <summary>
/// The game's remote-configuration values with their defaults, read from the operator file
/// "remote-config.json" (a key that reads 0 or is missing takes the default).
/// </summary>
public class RemoteConfigSoccer
{
    public const string DataFile = "remote-config.json";

    private static RemoteConfigSoccer? _instance;
    private readonly Dictionary<string, JsonElement> _values;

    public RemoteConfigSoccer(IReadOnlyDictionary<string, JsonElement> values)
    {
        _values = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal);
    }

    public static RemoteConfigSoccer Instance
    {
        get => _instance ??= FromJson(GameHost.ReadData(DataFile));
        set => _instance = value;
    }

    public static RemoteConfigSoccer FromJson(string json)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)
            ?? throw new InvalidDataException("RemoteConfigSoccer.FromJson: the operator file holds no object");
        return new RemoteConfigSoccer(values);
    }

    /// <summary>The numeric reading of a key; a key that is missing or holds no number reads 0.</summary>
    public double GetValue(string key)
    {
        if (!_values.TryGetValue(key, out var value))
        {
            return 0;
        }

        return value.ValueKind switch
        {
            JsonValueKind.Number => value.GetDouble(),
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            JsonValueKind.True => 1,
            _ => 0,
        };
    }

    public string GetString(string key)
        => _values.TryGetValue(key, out var value) ? (value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.ToString()) : string.Empty;

    public int GetInt(string key) => (int)Math.Truncate(GetValue(key));

    public float GetMinWinPercentage()
    {
        float fraction = (float)(GetValue("min_win_percentage") / 100.0);
        return fraction > 0f && fraction < 1f ? fraction : 0.51f;
    }

    public int GetMinWinsForRealMatchmaking() => OrDefault(GetInt("min_wins_for_real_matchmaking"), 20);

    public int GetMinWinsForPvp() => OrDefault(GetInt("min_wins_for_pvp"), 2);

    public int GetRewAdTokens() => OrDefault(GetInt("rew_ad_tokens"), 15);

    public int GetGadsmeAudioAdsMinWins() => OrDefault(GetInt("gadsme_audio_ads_min_wins"), 9999999);

    public int GetFtueTimeout() => OrDefault(GetInt("ftue_timeout"), 5);

    public int GetLockedMovementControl() => GetInt("locked_movement_control");

    public int GetLockedMovementControlStartPos() => GetInt("locked_movement_control_start_pos");

    public int GetLockedShootControlStartPos() => GetInt("locked_shoot_control_start_pos");

    public int GetAutoAimShootAtMoveDirection() => GetInt("auto_aim_shoot_at_move_direction");

    public int GetCameraThirdPerson() => GetInt("camera_third_person");

    public int GetOldMoveIndicator() => GetInt("old_move_indicator");

    public int GetStartupTutorialDisabled() => GetInt("startup_tutorial_disabled");

    public int GetStartupPracticeGameDisabled() => GetInt("startup_practice_game_disabled");

    public int GetMinTrophiesForSpecialButton()
        => LoadApp.IS_BBALL || LoadApp.IS_BETA ? -9999 : GetInt("min_trophies_for_special_button");

    public int GetJoystickSize() => AtLeastOne(GetInt("joystick_size"), 100);

    public int GetJoystickDistanceFromCorner() => AtLeastOne(GetInt("joystick_distance_from_corner"), 100);

    public bool GetLowGraphics()
    {
        if (GetInt("low_graphics") == 1)
        {
            return true;
        }

        int memory = GameHost.Device.MemoryMegabytes;
        if (memory < 1)
        {
            return false;
        }

        return memory < OrDefault(GetInt("min_ram_for_high_graphics"), 2000);
    }

    private static int OrDefault(int value, int fallback) => value == 0 ? fallback : value;

    private static int AtLeastOne(int value, int fallback) => value <= 0 ? fallback : value;
}
