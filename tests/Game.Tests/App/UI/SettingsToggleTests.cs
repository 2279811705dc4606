/*
 * Drives the settings screen with simulated clicks and compares what a click changes in three
 * places: the screen, the live PlayerSettingsJSON.Instance and the text in storage. OpenSettings
 * starts a run and lets a test alter the settings before the menus open, and Stored parses the
 * saved text again. The sound tests also read the shared Sounds.Instance and the driver's record
 * of played sounds. Both instances are static, so a test starts its run before it touches them.
 */
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Settings;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The settings screen: each row changes its setting on a click, saves at once and applies what it must.</summary>
public sealed class SettingsToggleTests
{
    private const string Screen = "Canvas/Screens/Settings/";

    /// <summary>
    /// The setup acts on the live settings after the player exists and before the menus open, so
    /// the screen first shows the values a test asked for. The caller owns the run and disposes it.
    /// </summary>
    private static GameRun OpenSettings(Action<PlayerSettingsJSON>? setup = null)
    {
        var run = new GameRun();
        run.Player();
        setup?.Invoke(PlayerSettingsJSON.Instance);
        run.OpenMenus();
        MainUiManager.SetToScreen(MainUiScreen.Settings);
        run.Driver.StepFrames(12);
        return run;
    }

    /// <summary>
    /// Parsed afresh from the stored text, so a change that reached only the live instance does not
    /// pass for a saved one.
    /// </summary>
    private static PlayerSettingsJSON Stored(GameRun run) => PlayerSettingsJSON.LoadViaJsonString(run.Storage.GetString(PlayerSettingsJSON.playerPref));

    /// <summary>
    /// Joystick rows go up by ten and wrap, each within its own range: the size goes 110, 120, then
    /// 60, the distance 110, then 50. The frame rate alternates between 30 and 60, but a stored 45
    /// stays 45 through both clicks.
    /// </summary>
    [Theory]
    [InlineData("Right/JoystickSize", 0, new[] { 110, 120, 60, 70 })]
    [InlineData("Right/JoystickSize", 100, new[] { 110, 120, 60 })]
    [InlineData("Right/JoystickDistance", 0, new[] { 110, 50, 60 })]
    [InlineData("Left/Fps", 60, new[] { 30, 60 })]
    [InlineData("Left/Fps", 0, new[] { 30, 60 })]
    [InlineData("Left/Fps", 45, new[] { 45, 45 })]
    public void A_stepper_cycles_its_number_shows_it_and_saves_each_click(string row, int stored, int[] steps)
    {
        // One number goes into all three fields, so the setup need not know which row is under
        // test; only that row's field is checked later.
        using var run = OpenSettings(s => s.joystickSize = s.joystickDistanceFromCorner = s.fps = stored);
        // A stored value below 1 counts as unset and shows the default: 0 gives 60 for Fps and 100
        // for the joystick rows, while 45 is shown as it is.
        int shownFirst = stored < 1 ? (row.EndsWith("Fps", StringComparison.Ordinal) ? 60 : 100) : stored;
        Assert.Equal(shownFirst.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Driver.TextOf(Screen + row + "/Value"));

        foreach (int expected in steps)
        {
            run.Driver.Click(Screen + row);
            Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Driver.TextOf(Screen + row + "/Value"));
            var saved = Stored(run);
            // The last arm stands for the Fps row. A new stepper row needs its own arm, or it
            // would be compared with the frame rate.
            Assert.Equal(expected, row switch
            {
                "Right/JoystickSize" => saved.joystickSize,
                "Right/JoystickDistance" => saved.joystickDistanceFromCorner,
                _ => saved.fps,
            });
        }

        // One click sound for each step: four clicks on the size row must leave exactly four.
        Assert.Equal(steps.Length, run.Driver.SoundsPlayed.Count(s => s.Clip == "select" && s.Volume == ClickSound.Volume));
        if (row.EndsWith("Fps", StringComparison.Ordinal))
        {
            // Saving is not enough for the frame rate: the engine must also have taken the last
            // step's value.
            Assert.Equal(steps[^1], run.Driver.Engine.Time.TargetFrameRate);
        }
    }

    [Fact]
    public void A_steppers_default_is_shown_but_saved_only_with_the_next_click()
    {
        using var run = OpenSettings(s => s.joystickSize = 0);
        string before = run.Storage.GetString(PlayerSettingsJSON.playerPref);

        Assert.Equal(100, PlayerSettingsJSON.Instance.joystickSize);
        Assert.Equal(before, run.Storage.GetString(PlayerSettingsJSON.playerPref));
        // A click on an unrelated row saves the whole record, and the default of 100 goes into
        // storage with it.
        run.Driver.Click(Screen + "Left/Announcer");
        Assert.Equal(100, Stored(run).joystickSize);
    }

    public static TheoryData<string, Func<PlayerSettingsJSON, bool>, bool> Switches => new()
    {
        // row, the field it owns, whether the check shows while that field is true
        { "Left/Announcer", s => s.announcerOff, false },
        { "Left/Vibrations", s => s.vibrationsOff, false },
        { "Left/ScoresOff", s => s.scoresOff, false },
        { "Left/LargeDisplayNames", s => s.largeDisplayNames, true },
        { "Left/LowGraphics", s => s.lowGraphics, true },
        { "Right/ThirdPersonCamera", s => s.cameraThirdPerson, true },
        { "Right/OldMoveIndicator", s => s.oldMoveIndicator, true },
        { "Right/LockedMovement", s => s.lockedMovementControl, true },
        { "Right/LockedMovementStart", s => s.lockedMovementControlStartPos, true },
        { "Right/LockedShootStart", s => s.lockedShootControlStartPos, true },
        { "Right/AutoAim", s => s.autoAimShootAtMoveDirection, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_flips_its_field_shows_the_check_and_saves_at_once(string row, Func<PlayerSettingsJSON, bool> field, bool checkWhileTrue)
    {
        using var run = OpenSettings();
        // Looked up through the box's transform, which also reaches an inactive child; the check
        // is hidden at this point in about half of the cases.
        var check = run.Driver.Find(Screen + row + "/Box").Transform.Find("Check")!.Owner;
        Assert.False(field(PlayerSettingsJSON.Instance));
        // The fields start false, so the check starts opposite to checkWhileTrue: the announcer
        // row starts checked because announcerOff is false, the low graphics row unchecked.
        Assert.Equal(!checkWhileTrue, check.ActiveSelf);

        run.Driver.Click(Screen + row);

        Assert.True(field(PlayerSettingsJSON.Instance));
        Assert.True(field(Stored(run)));
        Assert.Equal(checkWhileTrue, check.ActiveSelf);
        Assert.Single(run.Driver.SoundsPlayed, s => s.Clip == "select");
    }

    [Fact]
    public void Aiming_at_the_move_direction_hides_the_shoot_start_row_and_a_fixed_movement_start_hides_the_fixed_movement_row()
    {
        using var run = OpenSettings();
        // Both rows must be showing first, or their absence after the clicks would prove nothing.
        Assert.True(run.Driver.IsShown(Screen + "Right/LockedShootStart"));
        Assert.True(run.Driver.IsShown(Screen + "Right/LockedMovement"));

        run.Driver.Click(Screen + "Right/AutoAim");
        run.Driver.Click(Screen + "Right/LockedMovementStart");

        Assert.False(run.Driver.IsShown(Screen + "Right/LockedShootStart"));
        Assert.False(run.Driver.IsShown(Screen + "Right/LockedMovement"));
    }

    [Fact]
    public void Music_off_stops_the_menu_music_and_on_starts_it_again_at_its_volume()
    {
        using var run = OpenSettings();
        var sounds = Sounds.Instance;
        // Starts the music directly, so there is a playing source for the switch to stop.
        sounds.PlayMusic(sounds.GM?.menuMusic, LoadApp.MenuMusicVolume);
        var source = sounds.gameMusic!.audioSource!;
        Assert.True(source.IsPlaying);

        run.Driver.Click(Screen + "Left/Music");
        Assert.True(PlayerSettingsJSON.Instance.musicOff);
        Assert.True(sounds.MusicOff);
        Assert.False(source.IsPlaying);

        // Forgets the start made above; the play found at the end can then only come from
        // switching the music on again.
        run.Driver.Audio.Clear();
        run.Driver.Click(Screen + "Left/Music");
        Assert.True(source.IsPlaying);
        Assert.Equal(LoadApp.MenuMusicVolume, source.Volume);
        Assert.Contains(run.Driver.SoundsPlayed, s => s.Clip == "menuMusic" && s.Volume == LoadApp.MenuMusicVolume && !s.OneShot);
    }

    [Fact]
    public void The_announcer_switch_takes_effect_at_once()
    {
        using var run = OpenSettings();
        var sounds = Sounds.Instance;
        Assert.NotNull(sounds.GA);
        // Counts over the whole record at each call, so the 1 at the end also shows that the first
        // attempt, made while the announcer was off, stayed silent.
        int Applause() => run.Driver.SoundsPlayed.Count(s => s.Clip == "applause");

        run.Driver.Click(Screen + "Left/Announcer");
        sounds.PlayAnnouncer(sounds.GS!.applause, 1f);
        Assert.Equal((true, 0), (sounds.announcerOff, Applause()));

        run.Driver.Click(Screen + "Left/Announcer");
        sounds.PlayAnnouncer(sounds.GS.applause, 1f);
        Assert.Equal((false, 1), (sounds.announcerOff, Applause()));
    }

    [Fact]
    public void Switching_sound_effects_off_is_silent_and_switching_them_on_clicks()
    {
        using var run = OpenSettings();

        run.Driver.Click(Screen + "Left/SoundEffects");
        Assert.True(PlayerSettingsJSON.Instance.soundOff);
        // Even the click that switches the effects off is silent, so the setting has to apply
        // before the click sound is played.
        Assert.DoesNotContain(run.Driver.SoundsPlayed, s => s.Clip == "select");
        run.Driver.Click(Screen + "Left/Announcer");
        Assert.DoesNotContain(run.Driver.SoundsPlayed, s => s.Clip == "select");

        run.Driver.Click(Screen + "Left/SoundEffects");
        // Of the three clicks in this test only the last is heard, which means that switching on
        // also applies before its own sound.
        Assert.Single(run.Driver.SoundsPlayed, s => s.Clip == "select");
    }
}
