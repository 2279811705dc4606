/*
 * Holds one delegate per sound that the match views play, each reading one property of the sound
 * bank it is given. A caller hands a field to MatchSounds.Play, or to PlayRandom for the list of
 * takes, which runs the pick only when a bank is present and passes the result on to be played. No
 * field holds a clip itself, so the bank is read afresh at each play and a replaced bank needs no
 * change here. The lambdas capture nothing and the fields are readonly, so the class carries no
 * changing state.
 */
using Quillon.Engine.Core;
using Quillon.Game.App.Audio;

namespace Zozaz;

/// <summary>
/// The match views' clips of the sound bank as ready-made picks, all made together the first time one is used:
/// a pick written at the call would be made the first time its own sound plays, in the middle of play.
/// </summary>
public static class MatchClips
{
    /// <summary>
    /// The nullable result matters: a bank without this clip yields null, which MatchSounds.Play
    /// hands on unchecked to the sound player. Keep new single-clip picks nullable too.
    /// </summary>
    public static readonly Func<GameSounds, AudioClip?> BallDribble = s => s.ball_dribble;
    /// <summary>
    /// Yields a list of takes instead of one clip, so it fits PlayRandom and does not compile with
    /// Play. An empty list plays nothing, but the list itself must not be null, because PlayRandom
    /// reads its Count directly.
    /// </summary>
    public static readonly Func<GameSounds, IReadOnlyList<AudioClip>> BallKick = s => s.ballKick;
    public static readonly Func<GameSounds, AudioClip?> TackledHard = s => s.tackled_04;
    public static readonly Func<GameSounds, AudioClip?> TackledSoft = s => s.tackled_01;
    public static readonly Func<GameSounds, AudioClip?> ThumpOnFloor = s => s.thump_on_floor_2;
    public static readonly Func<GameSounds, AudioClip?> Tap = s => s.tap;
    public static readonly Func<GameSounds, AudioClip?> BoingMuted = s => s.boing_muted;
    public static readonly Func<GameSounds, AudioClip?> BoingShortLoud = s => s.boing_shortLoud;
    public static readonly Func<GameSounds, AudioClip?> BoingCartoony = s => s.boing_cartoony;
    public static readonly Func<GameSounds, AudioClip?> SlapDeeper = s => s.slap_deeper;
    public static readonly Func<GameSounds, AudioClip?> RattlingHinge = s => s.rattling_hinge;
    public static readonly Func<GameSounds, AudioClip?> LightClick = s => s.light_click;
    public static readonly Func<GameSounds, AudioClip?> Tap2 = s => s.tap_2;
    public static readonly Func<GameSounds, AudioClip?> SmallDrop = s => s.smallDrop;
    public static readonly Func<GameSounds, AudioClip?> DeepDrop = s => s.deepDrop;
    public static readonly Func<GameSounds, AudioClip?> WhooshVeryLow = s => s.Whoosh_veryLow;
    public static readonly Func<GameSounds, AudioClip?> TennisRacket = s => s.whoose_tennis_racket;
    public static readonly Func<GameSounds, AudioClip?> TennisHit2 = s => s.whoose_tennis_hit_2;
    public static readonly Func<GameSounds, AudioClip?> CrowdBoo = s => s.crowd_boo_01;
    public static readonly Func<GameSounds, AudioClip?> GruntHeuuuh = s => s.Grunt_heuuuh;
    public static readonly Func<GameSounds, AudioClip?> GruntHiiyaaah = s => s.Grunt_hiiyaaah;
    public static readonly Func<GameSounds, AudioClip?> GruntWaaah = s => s.Grunt_waaahhhhh;
    public static readonly Func<GameSounds, AudioClip?> RubberBandWhip = s => s.RubberBandWhip;
    public static readonly Func<GameSounds, AudioClip?> OneDribble = s => s.one_dribble;
    public static readonly Func<GameSounds, AudioClip?> QuickApplause = s => s.quick_applause;
    public static readonly Func<GameSounds, AudioClip?> GroovenBeat = s => s.GroovenBeat;
    public static readonly Func<GameSounds, AudioClip?> CameraShutter = s => s.camera_shutterDelayed;
    public static readonly Func<GameSounds, AudioClip?> Spray = s => s.spray;
    public static readonly Func<GameSounds, AudioClip?> Swoosh = s => s.swoosh;
    public static readonly Func<GameSounds, AudioClip?> AscendChimeBright2 = s => s.ascend_chime_bright_2;
    public static readonly Func<GameSounds, AudioClip?> Whistle = s => s.whistle_02;
}
