using Quillon.Engine.Core;
using Quillon.Game.App.Util;

namespace Zozaz;

/// <summary>
/// The match views' clips of the sound bank as ready-made picks, all made together the first time one is used:
/// a pick written at the call would be made the first time its own sound plays, in the middle of play.
/// </summary>
public static class MatchClips
{
    public static readonly Func<GameSounds, AudioClip?> BallDribble = s => s.ball_dribble;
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
}
