/*
 * Runs GameVibrations against an engine driver that records pulses instead of playing them. Each
 * test builds a fresh rig, sends moments to the component, then compares two records:
 * HapticsPlayed on the driver, for what the hand felt, and Calls on the component, for what it
 * took in. The two differ on purpose, because a moment can be taken in without giving a pulse.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>Which game moments the hand feels, through the recording haptics back end.</summary>
public sealed class HapticsTests
{
    /// <summary>
    /// The order matters: StartRun comes before the settings are touched, the switch is written
    /// before the component exists, and one frame is stepped so that the component has started
    /// before a test calls it.
    /// </summary>
    private static (EngineDriver Driver, GameVibrations Vibrations) Rig(bool vibrationsOff = false)
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        PlayerSettingsJSON.Instance.vibrationsOff = vibrationsOff;
        var vibrations = new SceneObject("GameVibrations", driver.Engine).AddComponent<GameVibrations>();
        driver.StepFrame();
        return (driver, vibrations);
    }

    /// <summary>
    /// Each key is a method name, a colon and whose moment it is. Only the ending "local" passes
    /// true; "other" passes false, and "any" marks methods that take no such argument.
    /// </summary>
    public static TheoryData<string, HapticKind[]> Moments => new()
    {
        { "SlideKickedBall:local", [HapticKind.ImpactHeavy] },
        { "SlideKickedBallLowPower:local", [HapticKind.ImpactMedium] },
        { "PassedBall:local", [HapticKind.ImpactLight] },
        { "Tackled:local", [HapticKind.DeviceVibration] },
        { "CollectedBall:local", [HapticKind.SelectionChange] },
        { "AimerCancelled:any", [HapticKind.SelectionChange] },
        // Other figures' moments and the ones with no pulse of their own are heard, never felt.
        { "SlideKickedBall:other", [] },
        { "PassedBall:other", [] },
        { "Tackled:other", [] },
        { "CollectedBall:other", [] },
        { "BallHitWall:any", [] },
        { "AimerShowed:any", [] },
        { "GoalScored:any", [] },
    };

    private static void Call(GameVibrations vibrations, string moment)
    {
        bool local = moment.EndsWith(":local", StringComparison.Ordinal);
        switch (moment[..moment.IndexOf(':')])
        {
            case "SlideKickedBall": vibrations.SlideKickedBall(local); break;
            case "SlideKickedBallLowPower": vibrations.SlideKickedBallLowPower(local); break;
            case "PassedBall": vibrations.PassedBall(local); break;
            case "Tackled": vibrations.Tackled(local); break;
            case "CollectedBall": vibrations.CollectedBall(local); break;
            case "AimerCancelled": vibrations.AimerCancelled(); break;
            case "BallHitWall": vibrations.BallHitWall(); break;
            case "AimerShowed": vibrations.AimerShowed(); break;
            case "GoalScored": vibrations.GoalScored(); break;
            // An unknown name throws, because a mistyped row that expects no pulse would otherwise
            // look like silence.
            default: throw new ArgumentException("no moment " + moment, nameof(moment));
        }
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void Only_the_local_players_own_moments_are_felt_each_with_its_kind(string moment, HapticKind[] felt)
    {
        var (driver, vibrations) = Rig();

        Call(vibrations, moment);

        Assert.Equal(felt, driver.HapticsPlayed);
        // The call is recorded once even when no pulse follows, so "Tackled:other" gives an empty
        // HapticsPlayed and one entry in Calls.
        Assert.Single(vibrations.Calls);
    }

    /// <summary>
    /// The rows hold Unpause to the state just before the latest Pause. PU returns to feeling, PPU
    /// returns to the silence of the first pause, and MPU returns to the mute. With vibrations off
    /// in the settings, neither U nor N brings the pulses back.
    /// </summary>
    [Theory]
    // Each step: M mute, P pause, U unpause, N un-mute; then a local pass shows whether the hand still feels.
    [InlineData(false, "", true)]
    [InlineData(false, "M", false)]
    [InlineData(false, "P", false)]
    [InlineData(false, "PU", true)]
    [InlineData(false, "PPU", false)]
    [InlineData(false, "MPU", false)]
    [InlineData(false, "MN", true)]
    [InlineData(true, "", false)]
    [InlineData(true, "PU", false)]
    [InlineData(true, "N", false)]
    public void Mute_and_pause_silence_the_hand_and_pauses_nest_one_level(bool vibrationsOff, string steps, bool felt)
    {
        var (driver, vibrations) = Rig(vibrationsOff);
        foreach (char step in steps)
        {
            if (step == 'M') vibrations.Mute();
            else if (step == 'P') vibrations.Pause();
            else if (step == 'U') vibrations.Unpause();
            else vibrations.UnMute();
        }

        vibrations.PassedBall(true);

        Assert.Equal(felt ? [HapticKind.ImpactLight] : Array.Empty<HapticKind>(), driver.HapticsPlayed);
        // A silenced call is not even recorded, unlike another figure's moment, which is recorded
        // without a pulse.
        Assert.Equal(felt ? 1 : 0, vibrations.Calls.Count);
    }
}
