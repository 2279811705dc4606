namespace Zozaz.GUI;

/// <summary>The playback operations of a stored replay being watched, as the viewer's buttons call them.</summary>
public interface IReplayPlayback
{
    /// <summary>Plays the watched replay forward by this many seconds at once.</summary>
    void SkipSeconds(int seconds);

    /// <summary>Stops the playback, or goes on at the chosen speed.</summary>
    void TogglePause();

    /// <summary>Chooses the playback speed; a paused playback keeps still until it goes on.</summary>
    void ToggleSpeed(float speed);
}
