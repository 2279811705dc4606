using Quillon.Engine.Audio;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.Util;

/// <summary>The match announcer's source; its lines are added with the match commentary. Kept for the run like the other holders.</summary>
public sealed class GameAnnouncer : Component
{
    public AudioSource? audioSource;

    protected override void OnCreate() => SceneObject.SurviveSceneLoads();
}
