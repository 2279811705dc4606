using Quillon.Engine.Audio;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.Util;

/// <summary>
/// A holder of clips kept for the whole run; it gives way when an object named exactly like it is already
/// there, so a scene that still places one never doubles the sounds.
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
