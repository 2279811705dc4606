/*
 * Follows remote settings from a published JSON file to the values the game uses. RemoteRig holds
 * the service, clock, queue and host; FetchAndActivate makes the published numbers current, and
 * until then the RemoteConfigSoccer getters answer with defaults. The getters also clamp, truncate
 * or ignore values, and some depend on the edition or on device memory. Further tests cover the
 * debug label, the choice of a sale item and the start-up component that triggers the fetch.
 * RemoteConfig, MainUiManager and PlayerJSON are reached through static instances, so tests set
 * them up before calling a getter.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.AppPlatform;
using Quillon.Services.AppPlatform.InProcess;

namespace Quillon.Game.Tests.Backend;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Each row holds the key, the getter's name, the published number and the expected result.
    /// Percentages are divided by 100, so 45 gives 0.45, while 0, 100, 150 and -5 fall back to
    /// 0.51. Fractions are cut toward zero: 7.9 becomes 7 and -2.7 becomes -2. The special button
    /// threshold stays at -9999 whatever is published, because the rig runs the basketball edition
    /// unless told otherwise. The expected value is compared boxed, so it must have the getter's
    /// own return type, as in 0.45f.
    /// </summary>
    public static TheoryData<string, string, object, object> Getters => new()
    {
        { "min_win_percentage", "GetMinWinPercentage", 45, 0.45f },
        { "min_win_percentage", "GetMinWinPercentage", 0, 0.51f },
        { "min_win_percentage", "GetMinWinPercentage", 100, 0.51f },
        { "min_win_percentage", "GetMinWinPercentage", 150, 0.51f },
        { "min_win_percentage", "GetMinWinPercentage", -5, 0.51f },
        { "joystick_size", "GetJoystickSize", -10, 100 },
        { "joystick_size", "GetJoystickSize", 0, 100 },
        { "joystick_size", "GetJoystickSize", 130, 130 },
        { "joystick_distance_from_corner", "GetJoystickDistanceFromCorner", -1, 100 },
        { "joystick_distance_from_corner", "GetJoystickDistanceFromCorner", 40, 40 },
        { "rew_ad_tokens", "GetRewAdTokens", -3, -3 },
        { "rew_ad_tokens", "GetRewAdTokens", 0, 15 },
        { "rew_ad_tokens", "GetRewAdTokens", 25, 25 },
        { "min_wins_for_pvp", "GetMinWinsForPvp", 0, 2 },
        { "min_wins_for_pvp", "GetMinWinsForPvp", 7.9, 7 },
        { "min_wins_for_real_matchmaking", "GetMinWinsForRealMatchmaking", 0, 20 },
        { "min_wins_for_real_matchmaking", "GetMinWinsForRealMatchmaking", -2.7, -2 },
        { "gadsme_audio_ads_min_wins", "GetGadsmeAudioAdsMinWins", 0, 9999999 },
        { "gadsme_audio_ads_min_wins", "GetGadsmeAudioAdsMinWins", 12, 12 },
        { "ftue_timeout", "GetFtueTimeout", 0, 5 },
        { "ftue_timeout", "GetFtueTimeout", 9, 9 },
        { "locked_movement_control", "GetLockedMovementControl", 1, 1 },
        { "locked_movement_control_start_pos", "GetLockedMovementControlStartPos", 1, 1 },
        { "locked_shoot_control_start_pos", "GetLockedShootControlStartPos", 1, 1 },
        { "auto_aim_shoot_at_move_direction", "GetAutoAimShootAtMoveDirection", 1, 1 },
        { "camera_third_person", "GetCameraThirdPerson", 1, 1 },
        { "startup_tutorial_disabled", "GetStartupTutorialDisabled", 1, 1 },
        { "startup_practice_game_disabled", "GetStartupPracticeGameDisabled", 3, 3 },
        { "old_move_indicator", "GetOldMoveIndicator", 0, 0 },
        { "min_trophies_for_special_button", "GetMinTrophiesForSpecialButton", 500, -9999 },
        { "min_trophies_for_special_button", "GetMinTrophiesForSpecialButton", 0, -9999 },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void Each_getter_turns_the_fetched_number_into_its_game_value(string key, string getter, object published, object expected)
    {
        using var rig = new RemoteRig(published: RemoteRig.Json((key, published)));
        rig.FetchAndActivate();

        // The getter is found by name at run time, so renaming one breaks its rows here and not
        // the build.
        var value = typeof(RemoteConfigSoccer).GetMethod(getter)!.Invoke(rig.Soccer, null);

        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A published 0 is a real threshold in this edition and is not replaced by a default, unlike
    /// the 0 of many other settings.
    /// </summary>
    [Theory]
    [InlineData(500, 500)]
    [InlineData(0, 0)]
    public void In_the_soccer_edition_the_special_button_threshold_is_read(int published, int expected)
    {
        using var rig = new RemoteRig(basketball: false, published: RemoteRig.Json(("min_trophies_for_special_button", published)));
        rig.FetchAndActivate();

        Assert.Equal(expected, rig.Soccer.GetMinTrophiesForSpecialButton());
    }

    /// <summary>
    /// Only a switch of exactly 1 forces low graphics; 2 behaves like 0 and leaves the choice to
    /// memory. A threshold of 0 selects a built-in limit, which lies between the 1800 MB that
    /// counts as low and the 3000 MB that does not. A threshold of 4000 turns the same 3000 MB into
    /// low. Memory of 0 MB is not taken as low.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 8000, true)]
    [InlineData(0, 0, 1800, true)]
    [InlineData(0, 0, 3000, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 4000, 3000, true)]
    [InlineData(2, 0, 3000, false)]
    public void The_graphics_rule_reads_the_switch_then_the_device_memory(int low, int threshold, int memory, bool expected)
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("low_graphics", low), ("min_ram_for_high_graphics", threshold)));
        ((FixedDeviceInfo)rig.Host.Engine.Device).MemoryMegabytes = memory;
        rig.FetchAndActivate();

        Assert.Equal(expected, rig.Soccer.GetLowGraphics());
    }

    [Fact]
    public void Before_activation_the_defaults_hold_and_after_it_the_fetched_values()
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25), ("min_win_percentage", 40)));

        Assert.Equal(15, RemoteConfigSoccer.Instance.GetRewAdTokens());
        Assert.Equal(0.51f, RemoteConfigSoccer.Instance.GetMinWinPercentage());
        // The rig's reader is the shared one, so what the tests ask through rig.Soccer is what the
        // game gets through Instance.
        Assert.Same(rig.Soccer, RemoteConfigSoccer.Instance);

        rig.FetchAndActivate();

        Assert.Equal(25, RemoteConfigSoccer.Instance.GetRewAdTokens());
        Assert.Equal(0.40f, RemoteConfigSoccer.Instance.GetMinWinPercentage());
        Assert.True(rig.Remote.Activated);
    }

    [Fact]
    public void Without_a_registered_reader_every_getter_gives_its_default()
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25)));
        rig.FetchAndActivate();
        // The values were already activated when the reader is destroyed, so the defaults below
        // show that the getters need the registered component and keep no copy. The frame lets the
        // destruction take effect before Instance is checked.
        SceneObject.Destroy(rig.Remote.SceneObject);
        rig.Host.Frame();

        Assert.Null(RemoteConfig.Instance);
        var reader = new RemoteConfigSoccer();
        Assert.Equal((15, 20, 2, 100), (reader.GetRewAdTokens(), reader.GetMinWinsForRealMatchmaking(), reader.GetMinWinsForPvp(), reader.GetJoystickSize()));
    }

    [Fact]
    public void The_fetch_completes_off_the_main_thread_and_the_activation_answers_on_it()
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25)));
        // Taken on the test's own thread, which plays the main thread. The rig records the thread
        // of each log line, and the lines are looked up by their exact text, so rewording a
        // message breaks the lookup.
        int main = Environment.CurrentManagedThreadId;

        rig.FetchAndActivate();

        Assert.NotEqual(main, rig.Threads.ThreadOf("RemoteConfig fetch completed successfully!"));
        Assert.NotEqual(main, rig.Threads.ThreadOf("RemoteConfig activation requested."));
        Assert.Equal(main, rig.Threads.ThreadOf("Remote data loaded and ready"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_or_throttled_fetch_leaves_the_defaults(bool throttled)
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25)));
        // Both obstacles have to be in place before the fetch starts. The throttle is measured on
        // the rig's clock, not on real time, and the other case overwrites the published file with
        // text that does not parse.
        if (throttled)
        {
            rig.Service.ThrottleUntil(rig.Clock.UtcNow.AddMinutes(30));
        }
        else
        {
            File.WriteAllText(rig.FilePath, "{ not json");
        }

        rig.FetchAndActivate();

        Assert.Equal(15, rig.Soccer.GetRewAdTokens());
        Assert.False(rig.Remote.Activated);
        // Both cases end with the same defaults, so the log line is what tells a throttled fetch
        // from a failed one.
        Assert.Contains(rig.Threads.Lines, l => l.Message.StartsWith(throttled ? "RemoteConfig fetch throttled until" : "RemoteConfig fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_debug_label_lists_the_values_from_the_fifth_click()
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25), ("cus_item_sale_logo", "hat")));
        rig.FetchAndActivate();
        var holder = new SceneObject("RemoteConfigDebug", rig.Host.Engine);
        var label = holder.AddComponent<Label>();
        var debug = holder.AddComponent<RemoteConfigDebug>();

        // Four clicks must leave the label empty; the fifth, made separately below, fills it.
        for (int i = 0; i < 4; i++)
        {
            debug.OnClick();
        }

        Assert.Equal(string.Empty, label.Text);
        debug.OnClick();

        // Each entry shows the key, its value as a number and its text in braces. The text hat has
        // no number and shows as 0 {hat}, and an unpublished key shows as 0 {}.
        Assert.StartsWith("\ncus_item_sale_logo:0 {hat}\ngadsme_audio_ads_min_wins:0 {}\nrew_ad_tokens:25 ", label.Text);
        // Each entry begins with a line break, so the split yields one piece more than there are
        // entries: 21 pieces for 20 keys.
        Assert.Equal(20, label.Text.Split('\n').Length - 1);
        // Passing false leaves out the key names and line breaks, and the values run together in
        // the same order.
        Assert.StartsWith("0 {hat}0 {}25 ", RemoteConfigDebug.Describe(false));
    }

    [Fact]
    public void The_debug_label_says_so_without_a_registered_reader()
    {
        _ = new Quillon.Game.Tests.Support.AppTestHost();
        // Cleared by hand because the static could still hold a reader from another test.
        RemoteConfig.Instance = null;

        Assert.Equal("ERROR: RemoteConfig.Instance is null", RemoteConfigDebug.Describe(true));
    }

    /// <summary>
    /// Hat belongs to Kicker (0) and cap to Runner (1). Owned ids and ids missing from the
    /// catalogue, such as ghost, drop out first; only then does the current champion decide. So
    /// champion 1 gets cap from "hat,cap", but hat once cap is owned, and champion 5 still gets cap
    /// as the one candidate left. With no candidate the result is null.
    /// </summary>
    public static TheoryData<string, int, string[], string?> SaleCases => new()
    {
        // listed ids, current champion, owned ids, expected
        { "hat,cap", 1, ["hat", "cap"], null },
        { "hat,cap", 1, [], "cap" },
        { "hat,cap", 0, [], "hat" },
        { "ghost,cap", 5, [], "cap" },
        { "hat,cap", 1, ["cap"], "hat" },
        { "", 1, [], null },
    };

    [Theory]
    [MemberData(nameof(SaleCases))]
    public void The_sale_item_prefers_a_candidate_of_the_current_champion(string listed, int champion, string[] owned, string? expected)
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("cus_item_sale_logo", listed)));
        rig.FetchAndActivate();
        MainUiManager.Instance = new MainUiManager
        {
            cusItems = new CusItems
            {
                CusItemList =
                [
                    new CusItem { Id = "hat", Type = CusItem.TypeEnum.skins, Character = ChampionInfo.Character.Kicker },
                    new CusItem { Id = "cap", Type = CusItem.TypeEnum.logos, Character = ChampionInfo.Character.Runner },
                ],
            },
        };
        // The type number has to agree with the catalogue entry for the item to count as owned: 1
        // goes with the skin hat and 4 with the logo cap.
        string ownedJson = "{\"items\":[" + string.Join(",", owned.Select(id => "{\"id\":\"" + id + "\",\"unlocked\":true,\"type\":" + (id == "hat" ? 1 : 4) + "}")) + "]}";
        rig.Host.Storage.SetString(PlayerCustomizationsJSON.playerPref, ownedJson);
        PlayerJSON.Instance.currentChampion = (ChampionInfo.Character)champion;

        Assert.Equal(expected, rig.Soccer.GetCustomItemSaleLogo()?.Id);
    }

    [Fact]
    public void Without_a_candidate_of_the_current_champion_the_sale_item_is_one_of_the_candidates()
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("cus_item_sale_logo", "hat,cap")));
        rig.FetchAndActivate();
        MainUiManager.Instance = new MainUiManager
        {
            cusItems = new CusItems { CusItemList = [new CusItem { Id = "hat", Character = ChampionInfo.Character.Kicker }, new CusItem { Id = "cap", Character = ChampionInfo.Character.Runner }] },
        };
        PlayerJSON.Instance.currentChampion = ChampionInfo.Character.Skater;

        // The pick is random when neither item fits the champion. At even odds, 40 picks would
        // miss one of the two about twice in 10^12 runs. Comparing as sets ignores the order in
        // which they turned up.
        var seen = Enumerable.Range(0, 40).Select(_ => rig.Soccer.GetCustomItemSaleLogo()?.Id).ToHashSet();

        Assert.Equal(new HashSet<string?> { "hat", "cap" }, seen);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    public void The_app_platform_start_fetches_only_when_its_dependencies_are_available(DependencyStatus status, bool fetches)
    {
        using var rig = new RemoteRig(published: RemoteRig.Json(("rew_ad_tokens", 25)));
        var init = new SceneObject("CrashlyticsInit", rig.Host.Engine).AddComponent<CrashlyticsInit>();
        // Set before the first frame, because that frame runs Start, which uses the platform.
        init.AppPlatform = new InProcessAppPlatform(status);
        int main = Environment.CurrentManagedThreadId;

        rig.Host.Frame();
        Assert.Contains("Start() end", init.myLog);
        // One deadline in real time covers both waits, so a lost callback ends in a failed
        // assertion and not in a hang.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        // The dependency check answers on another thread, so the test sleeps and polls the log
        // instead of stepping frames.
        while (!init.myLog.Contains(fetches ? "App platform dependencies available" : "Could not resolve", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // Only an available platform leads to a fetch. The activation request is also logged off
        // the main thread, and pumping before it appears could find an empty queue.
        while (fetches && !rig.Threads.Lines.Any(l => l.Message == "RemoteConfig activation requested.") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        // Runs the queued activation answer on this thread; Activated and the fetched value are
        // checked only after it.
        rig.Queue.Pump();
        Assert.Equal(fetches, rig.Remote.Activated);
        Assert.Equal(fetches, init.App is not null);
        Assert.Equal(fetches ? 25 : 15, rig.Soccer.GetRewAdTokens());
        Assert.NotEqual(main, rig.Threads.ThreadOf("CrashlyticsInit.cs LOG: " + (fetches ? "App platform dependencies available" : "Could not resolve")));
        Assert.StartsWith("\nStart() begin", init.myLog);
    }
}
