using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Components;

/// <summary>Destroys its object once it has lived its seconds (none when the limit is 0).</summary>
public class GameObjectDestroyer : Component
{
    public float maxSecondsAlive;
    public float secondsAlive;

    protected override void OnFixedUpdate()
    {
        secondsAlive += Time.DeltaTime;
        if (maxSecondsAlive > 0f && secondsAlive >= maxSecondsAlive)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
