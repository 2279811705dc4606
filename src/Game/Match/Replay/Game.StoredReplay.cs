using System.Globalization;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Lockstep.Sessions;
using Zozaz.GUI;

namespace Zozaz;

// Watching a stored replay: the record's checksums are compared as it plays, and a replay that leaves its match
// (or cannot be read at all) sends the player back to the history with a word; a record that ends before its
// match did still reaches the results.
public sealed partial class Game
{
    public const string ReplayFailedTerm = "Replay could not be played";

    /// <summary>Seconds after the record's last tick before the results are reached without the match's own end.</summary>
    public const float StoredReplayEndSeconds = 2f;

    private bool _storedReplayEnded;

    /// <summary>The stored replay being watched, when this match is one.</summary>
    public ReplaySession? StoredReplay => _gameContext?.Info?.ReplayFile != null ? _gameContext.Runner?.Session as ReplaySession : null;

    /// <summary>Back to the match history with "Replay could not be played"; the reason goes to the log.</summary>
    public void LeaveStoredReplay(string reason)
    {
        GameLog.Error("Game.LeaveStoredReplay(): " + reason);
        StopGame();
        GameWatchReplaySetup.Clear();
        MainUiManager.currentScreen = MainUiScreen.MatchHistory;
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.None;
        MainUiManager.currentMessage = GameHost.Localization.Translate(ReplayFailedTerm);
        SceneLoader.LoadSceneLoader();
    }

    private void WatchStoredReplay()
    {
        _storedReplayEnded = false;
        if (StoredReplay is { } replay) replay.ChecksumMismatch += OnStoredReplayMismatch;
    }

    // Raised inside the session's step: the way out waits for the frame to finish.
    private void OnStoredReplayMismatch(ReplayMismatch mismatch) =>
        CallLater(() => LeaveStoredReplay(string.Format(CultureInfo.InvariantCulture, "the replay left its match at tick {0}", mismatch.Tick)), 0f);

    private void TickStoredReplay()
    {
        if (_storedReplayEnded || StoredReplay is not { IsFinished: true, Mismatch: null }) return;
        _storedReplayEnded = true;
        CallLater(() =>
        {
            if (_gameContext != null) Engine.FindObjectOfType<GUIViewGameOver>(includeInactive: true)?.ExitTheGame();
        }, StoredReplayEndSeconds);
    }
}
