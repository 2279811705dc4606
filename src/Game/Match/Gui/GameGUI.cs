using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Simulation.Match.Events;

namespace Zozaz.GUI;

/// <summary>
/// The match's view set. The HUD, the instant-replay overlay and the game-over view come with the match play, so
/// the set holds no views yet. When a match ends it leaves the match one frame later for the menus' home screen;
/// nothing of the result is booked yet.
/// </summary>
public sealed class GameGUI : Component
{
    private Game? _game;
    private GameContext? _context;

    public GameContext? Context => _context;

    public void Initialize(Game game) => _game = game;

    public void SetContext(GameContext context)
    {
        ClearContext();
        _context = context;
        if (!context.IsReplay) context.Events.Subscribe(OnGameplayFinished);
    }

    public void ClearContext()
    {
        if (_context == null) return;
        if (_context.Events.IsAlive) _context.Events.Unsubscribe(OnGameplayFinished);
        _context = null;
    }

    public void Tick()
    {
    }

    private void OnGameplayFinished(EventGameplayFinished e) => StartRoutine(LeaveMatch());

    private IEnumerator LeaveMatch()
    {
        yield return null;
        _game?.StopGame();
        MainUiManager.currentScreen = MainUiScreen.Home;
        SceneLoader.LoadSceneLoader();
    }
}
