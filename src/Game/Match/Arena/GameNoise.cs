using System.Collections;
using Quillon.Engine.Audio;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>
/// The arena's background: the crowd's murmur, which fades in half a second after the match starts (never while
/// the sound setting is off), and the floor's squeaks. The match controller switches the object on at the start.
/// </summary>
public class GameNoise : Component
{
    public AudioSource? backgroundSqueaks;
    public AudioSource? backgroundCrowd;
    public float originalCrowdVolume;
    public bool isFadingCrowdIn;
    public float fadeInSpeed = 0.03f;

    protected override void OnStart()
    {
        if (backgroundSqueaks != null) backgroundSqueaks.Loop = true;
        if (backgroundCrowd != null)
        {
            backgroundCrowd.Loop = true;
            originalCrowdVolume = backgroundCrowd.Volume;
        }

        StartRoutine(PlayBackgroundCrowd());
        // A gym floor squeaks under the players' shoes; grass does not.
        if (Quillon.Game.App.Records.GameEdition.Of(Engine).IsBasketball && !PlayerSettingsJSON.Instance.soundOff) StartRoutine(PlayBgSqueaks());
    }

    public virtual IEnumerator PlayBackgroundCrowd()
    {
        yield return new WaitSeconds(0.5f);
        if (PlayerSettingsJSON.Instance.soundOff || backgroundCrowd == null) yield break;
        backgroundCrowd.Volume = 0f;
        isFadingCrowdIn = true;
        backgroundCrowd.Play();
    }

    public virtual void PauseBackgroundCrowd() => backgroundCrowd?.Pause();

    public virtual void ResumeBackgroundCrowd() => backgroundCrowd?.UnPause();

    public virtual IEnumerator PlayBgSqueaks()
    {
        yield return new WaitSeconds(3f);
        backgroundSqueaks?.Play();
    }

    public virtual void PauseBgSqueaks() => backgroundSqueaks?.Pause();

    protected override void OnFixedUpdate()
    {
        if (!isFadingCrowdIn || backgroundCrowd == null) return;
        float next = backgroundCrowd.Volume + fadeInSpeed * Time.DeltaTime;
        if (next >= originalCrowdVolume)
        {
            backgroundCrowd.Volume = originalCrowdVolume;
            isFadingCrowdIn = false;
        }
        else
        {
            backgroundCrowd.Volume = next;
        }
    }
}
