using Quillon.Engine.Audio;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.Audio;

/// <summary>
/// A holder of clips kept for the whole run. A holder gives way (destroys its own object) when an object named
/// exactly like the holder is already there, so a scene that still places one never doubles the sounds; the
/// copies <see cref="Sounds"/> makes are named "...(Clone)", so they survive every later scene change. The rule
/// is applied when the holder is created rather than at its first start, so a holder made in the frame before
/// a scene change (a click that plays the select sound and changes scene) is not lost with that scene.
/// </summary>
public abstract class SoundHolder : Component
{
    public AudioSource? audioSource;

    protected abstract string HolderName { get; }

    protected override void OnCreate()
    {
        if (Engine.Find(HolderName) is not null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.SurviveSceneLoads();
    }
}
