using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// A history row's way to watch the match again: present only when the stored replay is there and was written by
/// a build that plays the same matches. A click asks the match scene to play it, through the loading screen.
/// </summary>
public sealed class WatchReplayButton : Component
{
    public Label? replayDirectory;

    public string? ReplayDir { get; private set; }

    public void Setup(string? replayDir, int version)
    {
        ReplayDir = replayDir;
        if (replayDirectory != null) replayDirectory.Text = replayDir ?? string.Empty;
        if (string.IsNullOrEmpty(replayDir) || version != LoadApp.MULTIPLAYER_VERSION || !new GameReplayManager().ReplayFileExists(replayDir))
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void OnClick()
    {
        Log.Info("WatchReplayButton.OnClick() " + ReplayDir);
        _ = new GameWatchReplaySetup(true, ReplayDir);
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.None;
        MainUiManager.SetToScreen(MainUiScreen.LoadingGameplay);
    }
}
