using Quillon.Engine.Objects;
using Quillon.Game.App.UI;
using Quillon.Engine;

namespace Quillon.Game.App.Startup;

/// <summary>A button that loads a scene directly, after an authored number of clicks.</summary>
public class SceneChanger : Component
{
    /// <summary>The scene the last change left.</summary>
    public static ref string prevScene => ref prevSceneRun.Value;
    private static readonly RunLocal<string> prevSceneRun = new(string.Empty);

    public int minClicks;
    public int numClicks;

    public void GoToScene(string sceneName)
    {
        numClicks++;
        if (numClicks < minClicks)
        {
            return;
        }

        prevScene = Engine.Scenes.ActiveSceneName;
        ClickSound.Play();
        Time.TimeScale = 1f;
        Engine.Scenes.LoadScene(sceneName);
    }

    protected override void OnEnable() => numClicks = 0;
}
