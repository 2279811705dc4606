using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// The match's HUD as the instant replays see it. The scoreboard and the clock stay, as a broadcast keeps its score
/// over a replay; the big last-seconds countdown, the sticks, buttons and hint, and the quick-chat panel go while the
/// goal is shown again (nothing there can be pressed into a replay) and come back with the live game. The controls' own objects are left as
/// they are, so what the lesson hid stays hidden and a folded panel stays folded.
/// </summary>
public sealed class ReplayHud : IGameplayHud
{
    private readonly Quillon.Engine.GameEngine? _engine;

    /// <summary>A replay HUD for the match scene of <paramref name="engine"/>; without one only the controls are found.</summary>
    public ReplayHud(Quillon.Engine.GameEngine? engine = null) => _engine = engine;

    /// <summary>The team that scored last, as the gameplay HUD counted it.</summary>
    public int ScoringTeam => GUIViewGameplay.ScoringTeam;

    public void Close() => Show(false);

    public void Open() => Show(true);

    private void Show(bool shown)
    {
        _engine?.FindObjectOfType<GUIViewGameplay>(includeInactive: true)?.ShowingReplay(!shown);
        if (InputControls.Instance is not { } controls) return;
        if (controls.SceneObject.ActiveSelf != shown) controls.SceneObject.SetActive(shown);
        if (controls.ChatMessageButtons is not { IsAlive: true } chat) return;
        foreach (var part in chat.removedWithPanel)
        {
            if (part is { IsAlive: true } && part.ActiveSelf != shown) part.SetActive(shown);
        }
    }
}
