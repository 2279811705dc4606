using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>The stored-replay viewer's buttons: what each click asks of the playback, and that they exist only while one is watched.</summary>
public sealed class ReplayPlaybackTests
{
    private sealed class RecordingPlayback : IReplayPlayback
    {
        public List<string> Calls { get; } = new();

        public void SkipSeconds(int seconds) => Calls.Add("skip " + seconds);

        public void TogglePause() => Calls.Add("pause");

        /// <summary>
        /// The invariant culture keeps the decimal point, so 1.25 reads "speed 1.25" on any
        /// machine.
        /// </summary>
        public void ToggleSpeed(float speed) => Calls.Add("speed " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_speed_button_steps_through_its_speeds_and_the_others_skip_or_pause()
    {
        var host = new AppTestHost();
        // Marks a stored replay as being watched; it has to come before BuildPlayback, which
        // otherwise makes no controls, as the other test shows.
        _ = new GameWatchReplaySetup(true, "replays/trophy/x");
        var playback = new RecordingPlayback();
        var hud = SceneObject.CreateWidget("Hud", null, host.Engine);
        ReplayViews.BuildPlayback(hud, playback);
        host.Frame();
        var controls = host.Engine.FindObjectsOfType<GameReplaySkipControl>();
        var speed = controls.Single(c => c.isSpeedToggle);
        Assert.Equal("1x", speed.label!.Text);

        var shown = new List<string>();
        // Seven clicks go once round the seven speeds: up from 1x to 3x, over to 0.5x, and back to
        // 1x.
        for (int i = 0; i < 7; i++)
        {
            speed.OnClick();
            shown.Add(speed.label.Text);
        }

        controls.Single(c => c.skipSeconds == 5).OnClick();
        controls.Single(c => c.isPauseButton).OnClick();

        Assert.Equal(["1.25x", "1.5x", "2x", "3x", "0.5x", "0.75x", "1x"], shown);
        Assert.Equal(["speed 1.25", "speed 1.5", "speed 2", "speed 3", "speed 0.5", "speed 0.75", "speed 1", "skip 5", "pause"], playback.Calls);
    }

    [Fact]
    public void A_match_that_is_no_watched_replay_has_no_playback_buttons()
    {
        var host = new AppTestHost();
        var hud = SceneObject.CreateWidget("Hud", null, host.Engine);
        ReplayViews.BuildPlayback(hud, new RecordingPlayback());
        host.Frame();

        // Inactive objects are searched too, so buttons that were built but hidden would fail
        // this.
        Assert.Empty(host.Engine.FindObjectsOfType<GameReplaySkipControl>(includeInactive: true));
    }
}
