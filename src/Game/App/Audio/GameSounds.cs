/*
 * Keeps the sound-effect clips as public fields, which callers reach through Sounds.GS and pass to
 * Sounds.Play. SoundTemplates builds the object, adds this component and a non-looping audio
 * source, and then has the sound bank fill the fields. Sounds.Play sends the chosen clip to that
 * inherited source as a one-shot.
 */
using Quillon.Engine.Core;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The named sound-effect clips and the effect source. The clips come from the recipes of the same names
/// in data/sounds (see <see cref="GameSoundBank"/>); `ballKick` holds several takes of a ball contact.
/// </summary>
public sealed class GameSounds : SoundHolder
{
    /// <summary>
    /// The field name is the link to the recipe, so renaming a field means renaming its recipe too.
    /// A field left null is harmless to Sounds.Play, which returns without playing.
    /// </summary>
    public AudioClip? light_click;
    public AudioClip? light_click_2;
    public AudioClip? select;
    public AudioClip? tap;
    public AudioClip? tap_2;
    public AudioClip? trumpet_chime_2;
    public AudioClip? trumpet_chime_3;
    public AudioClip? whoose_sharp_whip;
    public AudioClip? whoose_tennis_hit;
    public AudioClip? whoose_tennis_hit_2;
    public AudioClip? whoose_tennis_racket;
    public AudioClip? pop;
    public AudioClip? chime_2_beeps;
    public AudioClip? chime_2_beeps_2;
    public AudioClip? ascend_chime_bright;
    public AudioClip? coin_glow;
    public AudioClip? coin_glow_2;
    public AudioClip? crowd_boo_01;
    public AudioClip? whistle_02;
    public AudioClip? pinball_beep;
    public AudioClip? applause;
    public AudioClip? quick_applause;
    public AudioClip? catch_ball;
    public AudioClip? rattling_hinge;
    public AudioClip? tackled_01;
    public AudioClip? tackled_04;
    public AudioClip? one_dribble;
    public AudioClip? thump_on_floor_2;
    public AudioClip? slap_deeper;
    public AudioClip? ascend_chime_low;
    public AudioClip? ascend_chime_bright_2;
    public AudioClip? chime_shimmer;
    public AudioClip? ended_chime;
    public AudioClip? boing_cartoony;
    public AudioClip? boing_muted;
    public AudioClip? boing_shortLoud;
    public AudioClip? trumpetRiff;
    public AudioClip? noAmmo_quick;
    public AudioClip? noAmmo_lazer;
    public AudioClip? noAmmo_highPitch;
    public AudioClip? boing_highPitchedTwangy;
    public AudioClip? deepDrop;
    public AudioClip? smallDrop;
    public AudioClip? noAmmo;
    /// <summary>
    /// Starts as an empty list rather than null, so code that picks a take must allow for a count
    /// of zero.
    /// </summary>
    public List<AudioClip> ballKick = new();
    public AudioClip? Chime_bellsAndString;
    public AudioClip? Chime_complete;
    public AudioClip? Whoosh_veryLow;
    public AudioClip? RubberBandWhip;
    public AudioClip? Grunt_heuuuh;
    public AudioClip? Grunt_hiiyaaah;
    public AudioClip? Grunt_waaahhhhh;
    public AudioClip? Chime_bung;
    public AudioClip? Chime_alien;
    public AudioClip? Chime_simmering;
    public AudioClip? GroovenBeat;
    public AudioClip? camera_shutterDelayed;
    public AudioClip? spray;
    public AudioClip? swoosh;
    public AudioClip? quickJump;
    public AudioClip? ball_dribble;

    /// <summary>The arena's loops: the crowd's murmur and the floor's squeaks.</summary>
    public AudioClip? crowd_loop;
    public AudioClip? floor_squeaks;

    /// <summary>
    /// SoundHolder.OnCreate looks for an object with this exact name. It is the same constant the
    /// template is registered and built under, so the two must change together.
    /// </summary>
    protected override string HolderName => Sounds.GameSoundsTemplate;
}
