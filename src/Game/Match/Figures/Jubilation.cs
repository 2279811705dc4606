using Quillon.Engine.Routines;
using System.Collections;

namespace Zozaz;

/// <summary>One jubilation to play: its slot (code − 3000) and the animator parameter it switches on.</summary>
public sealed class Jubilation
{
    public Jubilation(int num, string animation)
    {
        this.num = num;
        Animation = animation;
    }

    public int num;

    public string Animation { get; }

    /// <summary>The same beat and camera clicks for every jubilation; a routine started on the figure view.</summary>
    public static IEnumerator PlaySounds()
    {
        MatchSounds.Play(MatchClips.GroovenBeat, 0.05f);
        MatchSounds.Play(MatchClips.CameraShutter, 0.2f);
        yield return new WaitSeconds(0.25f);
        MatchSounds.Play(MatchClips.CameraShutter, 0.12f);
        yield return new WaitSeconds(0.45f);
        MatchSounds.Play(MatchClips.CameraShutter, 0.15f);
        yield return new WaitSeconds(0.15f);
        MatchSounds.Play(MatchClips.CameraShutter, 0.21f);
        yield return new WaitSeconds(0.35f);
        MatchSounds.Play(MatchClips.CameraShutter, 0.15f);
    }
}
