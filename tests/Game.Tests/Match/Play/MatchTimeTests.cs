using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>The clock's text and colours, and the HUD's handling of the shown second: warnings, countdown, overtime and the end.</summary>
public sealed class MatchTimeTests
{
    private static Clock NewClock(bool dontFormatTime = false, bool bigOverlay = false)
    {
        var driver = new EngineDriver();
        var face = SceneObject.CreateWidget("Clock", null, driver.Engine);
        var clock = face.AddComponent<Clock>();
        clock.timeText = SceneObject.CreateWidget("Time", face).AddComponent<Label>();
        clock.dontFormatTime = dontFormatTime;
        clock.isBigOverlay = bigOverlay;
        clock.shrunkFontSize = 120;
        clock.winningColor = Color.Green;
        clock.losingColor = Color.Red;
        clock.tieColor = Color.White;
        return clock;
    }

    /// <summary>Whole seconds rounded half to even, minutes and seconds, hours from an hour on, never below zero.</summary>
    [Theory]
    [InlineData(65.5f, false, "1:06")]
    [InlineData(64.5f, false, "1:04")]
    [InlineData(65f, false, "1:05")]
    [InlineData(3600f, false, "1:00:00")]
    [InlineData(3725f, false, "1:02:05")]
    [InlineData(-3f, false, "0:00")]
    [InlineData(9.7f, true, "9")]
    [InlineData(-2f, true, "0")]
    public void The_clock_shows_the_seconds_it_is_given(float seconds, bool dontFormatTime, string shown)
    {
        var clock = NewClock(dontFormatTime);

        clock.UpdateTime(seconds, false, false, false);

        Assert.Equal(shown, clock.timeText!.Text);
    }

    /// <summary>The large countdown shrinks its figure while the score is level in regular time; a leader or overtime shows it plain.</summary>
    [Theory]
    [InlineData(false, false, false, "<size=120>9</size>", "tie")]
    [InlineData(true, false, false, "9", "winning")]
    [InlineData(false, true, false, "9", "losing")]
    [InlineData(false, false, true, "9", "tie")]
    public void The_large_countdown_wraps_a_level_regular_time_in_its_size_tag(bool winning, bool losing, bool overtime, string text, string colour)
    {
        var clock = NewClock(dontFormatTime: true, bigOverlay: true);

        clock.UpdateTime(9f, winning, losing, overtime);

        Assert.Equal(text, clock.timeText!.Text);
        Assert.Equal(colour switch { "winning" => Color.Green, "losing" => Color.Red, _ => Color.White }, clock.timeText.Color);
    }

    /// <summary>In regular time 30 and 20 are announced once each however long they show; in overtime neither is.</summary>
    [Theory]
    [InlineData(false, new[] { "ThirtySecondsToPlay", "TwentySecondsToPlay" })]
    [InlineData(true, new string[0])]
    public void The_thirty_and_twenty_second_warnings_come_once_each_in_regular_time(bool overtime, string[] heard)
    {
        using var rig = new HudRig();
        if (overtime) rig.Remaining(0, 40);
        Assert.Equal(overtime, rig.Hud.inOvertime);

        foreach (int second in new[] { 31, 30, 30, 29, 21, 20, 20, 19 })
        {
            if (overtime) rig.Remaining(0, second, frames: 3);
            else rig.Remaining(second, 0, frames: 3);
        }

        Assert.Equal(heard, rig.Heard.Where(h => h.EndsWith("SecondsToPlay", StringComparison.Ordinal)));
    }

    /// <summary>The countdown appears at 15, not 16, counts in whole seconds, and goes again when the second rises above 15.</summary>
    [Fact]
    public void The_countdown_shows_from_fifteen_and_goes_above_it()
    {
        using var rig = new HudRig();
        var shown = new List<bool>();

        foreach (int second in new[] { 17, 16, 15, 14, 16 })
        {
            rig.Remaining(second);
            shown.Add(rig.CountdownShown);
        }

        Assert.Equal([false, false, true, true, false], shown);
        var countdown = rig.Hud._clockSecondsCountdown!;
        Assert.Equal("<size=" + countdown.shrunkFontSize + ">14</size>", countdown.timeText!.Text);
    }

    /// <summary>
    /// Regular time over: with 2 s of overtime or more the next goal wins (in basketball the next basket) with the chime; a single second left starts none, and with none left the match is over, once, with the whistle.
    /// </summary>
    [Theory]
    [InlineData(true, "English", 2, "Next Basket Wins!", 1, 0)]
    [InlineData(true, "Spanish", 30, "¡La próxima canasta gana!", 1, 0)]
    [InlineData(true, "French", 30, "Le prochain panier gagne !", 1, 0)]
    [InlineData(false, "English", 30, "Next Goal Wins", 1, 0)]
    [InlineData(false, "Spanish", 30, "El próximo gol gana", 1, 0)]
    [InlineData(true, "English", 1, null, 0, 0)]
    [InlineData(true, "English", 0, "Match Over", 0, 1)]
    [InlineData(false, "Spanish", 0, "Fin del partido", 0, 1)]
    public void When_regular_time_ends_overtime_begins_from_two_seconds_on(bool basketball, string language, int overtime, string? message, int chimes, int whistles)
    {
        using var rig = new HudRig(basketball, before: () => GameHost.Engine.Localization.CurrentLanguage = language);
        rig.Remaining(1, overtime);

        rig.Remaining(0, overtime, frames: 5);

        Assert.Equal(message, rig.Message);
        Assert.Equal(overtime >= 2, rig.Hud.inOvertime);
        Assert.Equal((chimes, whistles), (rig.Sounds("ascend_chime_bright"), rig.Sounds("whistle_02")));
        Assert.Equal((chimes, whistles), (rig.Heard.Count(h => h == "NextGoalWins"), rig.Heard.Count(h => h == "OutOfTime")));
    }

    [Theory]
    [InlineData(true, "Winning Basket!")]
    [InlineData(false, "Winning Goal!")]
    public void A_match_ending_goal_shows_winning_goal_and_no_match_over_follows(bool basketball, string winning)
    {
        using var rig = new HudRig(basketball);
        rig.Remaining(12);
        Assert.True(rig.CountdownShown);

        rig.Gameplay.GameOver = true;
        rig.Remaining(12);
        Assert.Equal((winning, false), (rig.Message, rig.CountdownShown));
        rig.Remaining(0, 0, frames: 5);

        Assert.Equal(winning, rig.Message);
        Assert.Equal(1, rig.Sounds("whistle_02"));
        Assert.DoesNotContain("OutOfTime", rig.Heard);
    }

    [Fact]
    public void The_match_over_message_shows_for_three_seconds_once()
    {
        using var rig = new HudRig();
        rig.Remaining(1);
        rig.Remaining(0, 0, frames: 60);
        Assert.Equal("Match Over", rig.Message);

        rig.Match.Step(150);
        rig.Remaining(2);
        rig.Remaining(0, 0, frames: 5);

        Assert.Null(rig.Message);
        Assert.Equal(1, rig.Sounds("whistle_02"));
    }

    [Fact]
    public void A_later_centre_message_keeps_its_own_three_seconds_whatever_an_earlier_ones_timer_says()
    {
        using var rig = new HudRig();
        rig.Hud.ShowGamePlayMessage("First");
        rig.Match.Step(120);
        rig.Hud.ShowGamePlayMessage("Second");

        rig.Match.Step(90);
        Assert.Equal("Second", rig.Message);
        rig.Match.Step(100);
        Assert.Null(rig.Message);
    }

    /// <summary>Messages switched off: no countdown, no centre message, no end whistle; the clock and the warnings still run.</summary>
    [Fact]
    public void With_gameplay_messages_switched_off_only_the_clock_and_the_warnings_remain()
    {
        using var rig = new HudRig(before: () => GameHost.Storage.SetInt("DONT_SHOW_GAMEPLAY_MESSAGES", 1));

        foreach (int second in new[] { 31, 30, 10, 1, 0 }) rig.Remaining(second, frames: 2);

        Assert.True(rig.Hud.dontShowGameplayMessages);
        Assert.Equal((null, false), (rig.Message, rig.CountdownShown));
        Assert.Equal("0:00", rig.Hud._clock!.timeText!.Text);
        Assert.Equal(["ThirtySecondsToPlay"], rig.Heard.Where(h => h.EndsWith("ToPlay", StringComparison.Ordinal) || h == "OutOfTime"));
        Assert.Equal(0, rig.Sounds("whistle_02"));
    }

    /// <summary>The clock runs with no party and in a party with limits; only an endless party's clock stands (it reads "∞").</summary>
    [Theory]
    [InlineData("none", "0:45")]
    [InlineData("limited", "0:45")]
    [InlineData("endless", "∞")]
    public void The_clock_runs_unless_an_endless_party_plays(string party, string shown)
    {
        using var rig = new HudRig(before: () =>
        {
            if (party == "none") return;
            var team = new SceneObject("Party", GameHost.Engine).AddComponent<PartyStandIn>();
            team.Endless = party == "endless";
            Darevev.Services.Team = team;
        });
        rig.Remaining(45);

        Assert.Equal(shown, rig.Hud._clock!.timeText!.Text);
    }
}
